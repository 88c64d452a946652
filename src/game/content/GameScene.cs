using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The game scene as its editor saved it: the lighting, the level sections built from their maps (inactive) with the
/// level controller, the game controller with its sounds, and the canvas with the in-play interface (hearts, level
/// number, timer, stick, turning pad, attack buttons), the currency counter, the hit flash, the tutorial, the start
/// screen with the weapon offers and PLAY, the end screens (the level-complete one with the unlock progress) and the transition curtain with the level manager.
/// Layout is in canvas units (1080 × 1920, y up from the anchor).
/// </summary>
internal static class GameScene
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Build(Scene scene)
    {
        var campaign = LevelCampaign.Current;
        var light = Lighting();
        var sections = Sections(light, campaign);
        var rig = PlayerRig.Build();

        var canvas = UiFactory.CreateCanvas("Canvas").Owner;

        var hud = UiFactory.CreateRect(canvas, "HUD", Vector2.Zero);
        hud.Stretch();
        var hearts = new SceneObject?[3];
        for (var i = 0; i < hearts.Length; i++)
            hearts[i] = Picture(hud.Owner, $"Heart {i}", ContentAssets.Heart, TopLeft, new Vector2(90, 90), new Vector2(80 + 100 * i, -100)).Owner;
        // Narrow enough to stay clear of the hearts and the diamonds on the narrowest (portrait) canvas.
        var levelText = Label(hud.Owner, "LevelText", "", 64, Top, new Vector2(400, 100), new Vector2(0, -100));
        HudBuilder.Crosshair(hud.Owner, rig.Controller);
        FightCuesContent.Build(canvas, hud.Owner, rig.Camera.Get<CameraFollow>());
        var controls = HudBuilder.Controls(hud.Owner);
        rig.Controller.buttons = controls.AttackButtons;
        for (var i = 0; i < controls.AttackButtons.Length; i++)
            controls.AttackButtons[i].OnClick.Add(rig.Controller, nameof(PlayerController.Attack), PlayerController.ATTACKS[i]);
        var super = SuperPowerButtonContent.Build(hud.Owner, rig.Controller);
        var superButton = super.Owner.Get<Button>()!;
        var devices = hud.Owner.Add<DeviceControls>();
        devices.joystick = controls.Joystick;
        devices.pad = controls.TurningPad;
        devices.touchButtons = [controls.AttackButtons[0], controls.AttackButtons[1], superButton];
        devices.prompts =
        [
            HudBuilder.Prompt(controls.AttackButtons[0], PromptedControl.Throw, rig.Controller),
            HudBuilder.Prompt(controls.AttackButtons[1], PromptedControl.SecondThrow, rig.Controller),
            HudBuilder.Prompt(superButton, PromptedControl.Super, rig.Controller, super),
        ];
        HudBuilder.LevelTimer(canvas);

        var currencyPanel = UiFactory.CreateRect(canvas, "Currency", new Vector2(300, 100));
        currencyPanel.Place(TopRight, new Vector2(300, 100), new Vector2(-180, -100));
        var diamond = Picture(currencyPanel.Owner, "Diamond", ContentAssets.Diamond, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(50, 0));
        var amount = Label(currencyPanel.Owner, "Amount", "0", 64, new Vector2(0, 0.5f), new Vector2(200, 90), new Vector2(200, 0));
        amount.Alignment = TextAlignment.Left;
        currencyPanel.Owner.Add<Currency>().coinsText = amount;

        var hit = UiFactory.CreateImage(canvas, "Hit", Vector2.Zero, color: new Color(0.85f, 0, 0, 0.35f));
        hit.RectTransform!.Stretch();
        hit.BlocksPointer = false;
        SwitchesOff(hit.Owner, 0.3f);

        // High in the sky under the timer and the gear, where no enemy stands, and above the crosshair.
        var tutorial = Picture(canvas, "Tutorial", ContentAssets.Panel, Top, new Vector2(980, 180), new Vector2(0, -415));
        tutorial.PreserveAspect = false;
        tutorial.BlocksPointer = false;
        var hintText = Label(tutorial.Owner, "Text", StartHint.TouchText, 37, Middle, new Vector2(940, 160), Vector2.Zero);
        tutorial.Owner.Add<StartHint>().label = hintText;

        var healthLoss = HealthLossTemplate();

        var controller = new SceneObject("GameController").Add<GameController>();
        controller.hud = hud.Owner;
        controller._hit = hit.Owner;
        controller._healthAnim = healthLoss;
        controller._health = hearts;
        controller.thudSounds = Sources(controller.Owner, "Thud", ContentAssets.Thud, 0.9f, 1f, 1.15f);
        controller.tutorialScreen = tutorial.Owner;
        controller.hitAudio = Sources(controller.Owner, "Hit", ContentAssets.Hit, 0.95f, 1.1f);
        controller.levelText = levelText;
        controller.coinSound = Sources(controller.Owner, "Coin", ContentAssets.CoinPing, 1f)[0];
        controller.target = diamond.Owner;

        var startScreen = StartScreen.Build(canvas, controller, rig).mainPanel!;

        var levels = new SceneObject("LevelController").Add<LevelController>();
        levels.levels = sections.Select(s => (SceneObject?)s.Root).ToArray();
        levels.spawnPoint = sections.Select(s => (SceneObject?)s.SpawnPoint).ToArray();
        levels.bossSections = Enumerable.Range(0, sections.Length).Select(campaign.IsBossLevel).ToArray();
        levels.indexKey = campaign.IndexKey;
        // The start screen (offers and PLAY) stays away while a boss level's camera flies in.
        levels._mainPanel = startScreen;

        BossHud.Attach(hud.Owner, sections.Select(s => s.Root));

        var manager = new SceneObject("LevelManager").Add<LevelManager>();
        var (complete, home) = EndScreens(canvas, controller, levels, manager, rig.Controller);
        VictoryContent.RewardScreen(complete, controller, home, rig.Camera, canvas.Get<EndScreenAds>()!);
        VictoryContent.Banners(canvas, controller);
        // At a win the diamond counter comes up over the end screens, so the reward's coins are seen landing in it.
        controller.OnVictory.Add(currencyPanel.Owner.Add<BringToFront>(), nameof(BringToFront.Raise));
        ServicesContent.Persistent();
        ServicesContent.Settings(canvas, startScreen, TopRight, new Vector2(-90, -250));
        manager.transition = TransitionOverlay.Build(canvas);

        hit.Owner.SetActive(false);
        tutorial.Owner.SetActive(false);
        LevelProblemsBoard.Build(campaign);
        UiFactory.CreateEventSystem("EventSystem");
    }

    private static DirectionalLight Lighting()
    {
        new SceneObject("Environment").Add<SceneEnvironment>().FogDensity = 0.02f;
        return new SceneObject("Directional Light").Add<DirectionalLight>();
    }

    // A level that fails its check is never built: the load fails with the problems in the log, and the menu takes over.
    private static SectionParts[] Sections(DirectionalLight light, LevelCampaign campaign)
    {
        var problems = new List<LevelProblem>();
        var maps = campaign.Maps(problems);
        if (maps is null)
        {
            campaign.Report(problems);
            throw new LevelCheckFailedException(problems);
        }
        var style = SectionStyle.Shipped(light);
        style.Music = MusicPlayer();
        var sections = new SectionParts[maps.Length];
        for (var i = 0; i < maps.Length; i++) sections[i] = SectionBuilder.Build(maps[i], i, style);
        return sections;
    }

    /// <summary>One looping player on the music channel; each level section's lighting preset gives it its loop.</summary>
    internal static AudioSource MusicPlayer()
    {
        var music = new SceneObject("Music").Add<AudioSource>();
        music.IsMusic = true;
        music.Loop = true;
        music.Volume = 0.8f;
        return music;
    }

    // The end screens' buttons go through the advertisements (see EndScreenAds).
    private static (SceneObject Complete, Button Home) EndScreens(SceneObject canvas, GameController controller, LevelController levels, LevelManager manager, PlayerController player)
    {
        var ads = canvas.Add<EndScreenAds>();
        var button = ContentAssets.Picture(ContentAssets.Button);
        var complete = HudBuilder.EndScreen(canvas, "LevelComplete", "LEVEL COMPLETE", new Color(1f, 0.84f, 0.35f));
        var next = HudBuilder.ScreenButton(complete, "Next", "NEXT LEVEL", new Vector2(0, -80), button, "Return");
        var home = HudBuilder.ScreenButton(complete, "Home", "HOME", new Vector2(0, -300), button);
        next.OnClick.Add(ads, nameof(EndScreenAds.Next));
        home.OnClick.Add(ads, nameof(EndScreenAds.Home));
        var completeScreen = complete.Add<LevelComplete>();
        completeScreen._claimButton = next;
        completeScreen._homeButton = home;
        home.Owner.SetActive(false);
        controller.OnVictory.Add(complete, "SetActive", true);
        UnlockPanel.Build(complete, controller, player.playerCam!.Owner);

        var over = HudBuilder.EndScreen(canvas, "GameOver", "GAME OVER", new Color(1f, 0.35f, 0.3f));
        var revive = HudBuilder.ScreenButton(over, "Revive", "REVIVE", new Vector2(0, -80), button, "Return");
        var restart = HudBuilder.ScreenButton(over, "Restart", "RESTART", new Vector2(0, -300), button);
        revive.OnClick.Add(ads, nameof(EndScreenAds.Revive));
        restart.OnClick.Add(ads, nameof(EndScreenAds.Restart));
        var overScreen = over.Add<GameOver>();
        overScreen.reviveButton = revive;
        overScreen.homeButton = restart;
        controller.OnGameOver.Add(over, "SetActive", true);
        controller.OnRevive.Add(over, "SetActive", false);
        return (complete, home);
    }

    /// <summary>A broken heart that shows for a moment where a life was lost, copied under the canvas and put away again.</summary>
    internal static SceneObject HealthLossTemplate()
    {
        var template = SceneObject.Template("HealthLoss");
        var rect = template.Add<RectTransform>();
        rect.Place(Middle, new Vector2(220, 220), new Vector2(0, 200));
        var image = template.Add<Image>();
        image.Sprite = ContentAssets.Picture(ContentAssets.BrokenHeart);
        image.BlocksPointer = false;
        var off = template.Add<SwitchOffAfter>();
        off.seconds = 0.8f;
        return template;
    }

    private static Image Picture(SceneObject parent, string name, string picture, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = UiFactory.CreateImage(parent, name, size, ContentAssets.Picture(picture));
        image.PreserveAspect = true;
        image.RectTransform!.Place(anchor, size, position);
        return image;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var label = UiFactory.CreateLabel(parent, name, size, text, fontSize);
        label.RectTransform!.Place(anchor, size, position);
        return label;
    }

    private static void SwitchesOff(SceneObject obj, float seconds) => obj.Add<SwitchOffAfter>().seconds = seconds;

    private static AudioSource?[] Sources(SceneObject parent, string name, string clip, params float[] pitches)
    {
        var sources = new AudioSource?[pitches.Length];
        for (var i = 0; i < pitches.Length; i++)
        {
            var source = new SceneObject($"{name} {i}", parent).Add<AudioSource>();
            source.Clip = ContentAssets.Sound(clip);
            source.Pitch = pitches[i];
            sources[i] = source;
        }
        return sources;
    }
}
