/*
 * Builds the service objects and settings interface entirely in code, wiring buttons to their
 * handlers by method name. Persistent makes the run-long services, while Settings builds one
 * scene's panel and gear button under the canvas it is given. Settings then calls Developer for
 * the login and bar, and passes the resulting DeveloperOptions to HiddenArea, so that holding a
 * title can reach it. Creation order matters under the shared canvas, because later objects lie
 * over earlier ones. Panels are switched off only once they are built and wired.
 */
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The services every scene carries: the persistent ones (ad manager, analytics reporter, game timer, alerts), of which
/// the first scene's copies live on and later copies remove themselves, and the scene's own settings panel with its
/// gear button, the developer login and the developer bar.
/// </summary>
internal static class ServicesContent
{
    /// <summary>
    /// As the anchor, this makes the offsets count from the parent's centre, with positive y
    /// upwards.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.12f, 0.1f, 0.16f);

    /// <summary>The services that live for the whole run.</summary>
    public static void Persistent()
    {
        // No check for existing copies is made here: each call creates a full set, and the
        // duplicates are left to remove themselves.
        new SceneObject(nameof(AdManager)).Add<AdManager>();
        new SceneObject(nameof(FacebookAnalytics)).Add<FacebookAnalytics>();
        GameTimer();
        AlertContent.Build();
    }

    private static void GameTimer()
    {
        // One below the alerts' order, 949 against 950, so an alert is drawn over the timer.
        var canvas = UiFactory.CreateCanvas("Game Timer", AlertContent.SortOrder - 1);
        canvas.ReceivesPointer = false;
        var label = UiFactory.CreateLabel(canvas.Owner, "Seconds", new Vector2(240, 60), "0", 40, TextAlignment.Left);
        label.RectTransform!.Place(new Vector2(0, 1), new Vector2(240, 60), new Vector2(150, -190));
        // On a wide screen the level timer moves under the hearts, to this label's place: the label goes under it.
        ShapePlacement.Set(label.RectTransform!, new Vector2(0, 1), new Vector2(150, -190), new Vector2(0, 1), new Vector2(150, -270));
        label.Color = new Color(0.7f, 1f, 0.7f);
        var timer = canvas.Owner.Add<GameTimer>();
        timer._timerText = label;
        // The view sits on the canvas and only its target is the label, so switching the label off
        // leaves both the view and the timer active.
        canvas.Owner.Add<DeveloperModeView>().target = label.Owner;
    }

    /// <summary>
    /// The settings panel and the developer login under <paramref name="canvas"/>, the gear button that opens the panel
    /// under <paramref name="gearParent"/> at <paramref name="gearAnchor"/>, and <paramref name="titleArea"/>, when given,
    /// as a hidden area that opens the login when held.
    /// </summary>
    public static SettingsManager Settings(SceneObject canvas, SceneObject gearParent, Vector2 gearAnchor, Vector2 gearPosition, SceneObject? titleArea = null)
    {
        // Shared by the five option buttons; Close has a paler picture of its own.
        var button = ContentAssets.Picture(ContentAssets.Button);
        // Made before the panel, so the open panel lies over it.
        var gear = UiFactory.CreateButton(gearParent, "Settings Button", new Vector2(130), Gear());
        gear.Owner.Get<RectTransform>()!.Place(gearAnchor, new Vector2(130), gearPosition);
        var panel = UiFactory.CreateImage(canvas, "Settings", Vector2.Zero, color: new Color(0.03f, 0.02f, 0.06f, 0.8f));
        panel.RectTransform!.Stretch();
        // Fits a 1080-unit square, so it opens whole in a window of any shape.
        var card = UiFactory.CreateImage(panel.Owner, "Card", new Vector2(860, 1000), ProceduralPictures.RoundedPanel(172, 200, 14, new Color(0.16f, 0.13f, 0.22f), new Color(1f, 0.78f, 0.45f), 1.5f));
        card.RectTransform!.Place(Middle, new Vector2(860, 1000), Vector2.Zero);
        var title = UiFactory.CreateLabel(card.Owner, "Title", new Vector2(700, 130), "SETTINGS", 96);
        title.RectTransform!.Place(Middle, new Vector2(700, 130), new Vector2(0, 420));
        title.Color = new Color(1f, 0.78f, 0.45f);

        // On an object that is always active, so the stored sound setting applies as the scene starts.
        var settings = new SceneObject("Settings Manager", canvas).Add<SettingsManager>();
        settings.shareImage = SharePicture();
        // Both sound buttons take the same place at y 270, so only one should be visible at a
        // time. The manager gets references to both further down.
        var soundOn = PanelButton(card.Owner, "Sound On", "SOUND: ON", 270, button);
        var soundOff = PanelButton(card.Owner, "Sound Off", "SOUND: OFF", 270, button);
        soundOn.OnClick.Add(settings, nameof(SettingsManager.ToggleSound), true);
        soundOff.OnClick.Add(settings, nameof(SettingsManager.ToggleSound), false);
        settings.soundOnButton = soundOn;
        settings.soundOffButton = soundOff;
        // Rows step down by 140 units and the buttons are 120 high, which leaves gaps of 20: 270,
        // 130, -10, -150.
        PanelButton(card.Owner, "More Games", "MORE GAMES", 130, button).OnClick.Add(settings, nameof(SettingsManager.MoreGames));
        PanelButton(card.Owner, "Privacy Policy", "PRIVACY POLICY", -10, button).OnClick.Add(settings, nameof(SettingsManager.PrivacyPolicy));
        PanelButton(card.Owner, "Share", "SHARE", -150, button).OnClick.Add(settings, nameof(SettingsManager.Share));
        var close = PanelButton(card.Owner, "Close Settings", "CLOSE", -430, ProceduralPictures.RoundedPanel(420, 120, 40, new Color(0.85f, 0.85f, 0.9f)));
        // Closing only deactivates the panel. The settings manager lies outside it and stays
        // active.
        close.OnClick.Add(panel.Owner, "SetActive", false);

        // The sound state is registered ahead of the call that opens the panel. It can be reached
        // while the panel is closed because the manager isn't part of the panel.
        gear.OnClick.Add(settings, nameof(SettingsManager.ShowSoundState)).Add(panel.Owner, "SetActive", true);

        // Made after the settings panel on the same canvas, so the login lies over the panel when
        // it is opened from the title there.
        var developer = Developer(canvas);
        HiddenArea(title.Owner, developer);
        // Without a title area, the panel's own title is the only hidden way to the login.
        if (titleArea is not null) HiddenArea(titleArea, developer);
        panel.Owner.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Places a fixed-size button on the card's vertical centre line; y is the offset of its middle
    /// from the card's middle. The label is looked up even when inactive, and a button without one
    /// is left as it is.
    /// </summary>
    private static Button PanelButton(SceneObject parent, string name, string text, float y, Sprite picture)
    {
        var b = UiFactory.CreateButton(parent, name, new Vector2(640, 120), picture, text);
        b.Owner.Get<RectTransform>()!.Place(Middle, new Vector2(640, 120), new Vector2(0, y));
        if (b.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label) label.FontSize = 54;
        return b;
    }

    // Holding the area reaches the developer options through the area's own press and release.
    private static void HiddenArea(SceneObject area, DeveloperOptions developer)
    {
        // A graphic that lets the pointer through would never receive the hold, so blocking is
        // switched on for the area.
        if (area.Get<Graphic>() is { } graphic) graphic.BlocksPointer = true;
        // An existing button is reused, so its other listeners stay, but its transition is still
        // overwritten below.
        var hold = area.Get<Button>() ?? area.Add<Button>();
        // With no visual transition, a press doesn't give the area away.
        hold.Transition = SelectionTransition.None;
        // Press and release must be wired as a pair, since DeveloperOptions learns of a hold only
        // through these two calls. All areas of a scene report to the same instance.
        hold.OnPressed.Add(developer, nameof(DeveloperOptions.PressArea));
        hold.OnReleased.Add(developer, nameof(DeveloperOptions.ReleaseArea));
    }

    /// <summary>
    /// Builds the login dialog and the developer bar around one DeveloperOptions, which receives
    /// their events and holds references to both roots. It sits on its own object, so it stays
    /// active while they are hidden.
    /// </summary>
    private static DeveloperOptions Developer(SceneObject canvas)
    {
        var options = new SceneObject("Developer Options", canvas).Add<DeveloperOptions>();

        var login = UiFactory.CreateImage(canvas, "Developer Login", Vector2.Zero, color: new Color(0, 0, 0, 0.75f));
        login.RectTransform!.Stretch();
        var card = UiFactory.CreateImage(login.Owner, "Card", new Vector2(820, 640), ProceduralPictures.RoundedPanel(164, 128, 12, new Color(0.95f, 0.93f, 0.88f)));
        // Raised 200 units above the centre: the top edge is at 200 + 320 = 520, still within the
        // 540 of a 1080-unit square.
        card.RectTransform!.Place(Middle, new Vector2(820, 640), new Vector2(0, 200));
        var title = UiFactory.CreateLabel(card.Owner, "Title", new Vector2(760, 100), "DEVELOPER LOGIN", 68);
        title.RectTransform!.Place(Middle, new Vector2(760, 100), new Vector2(0, 220));
        title.Color = Ink;
        var field = UiFactory.CreateInputField(card.Owner, "Password", new Vector2(680, 120), "PASSWORD", masked: true);
        field.Owner.Get<RectTransform>()!.Place(Middle, new Vector2(680, 120), new Vector2(0, 60));
        field.CharacterLimit = 64;
        var loginButton = SmallButton(card.Owner, "Login", "LOGIN", new Vector2(-180, -160), new Color(1f, 0.78f, 0.2f));
        var cancel = SmallButton(card.Owner, "Cancel", "CANCEL", new Vector2(180, -160), new Color(0.85f, 0.85f, 0.9f));
        loginButton.OnClick.Add(options, nameof(DeveloperOptions.OnLoginButtonClick));
        // Submitting the field takes the same path as pressing LOGIN, so both ways of entering run
        // the same check.
        field.OnSubmit.Add(options, nameof(DeveloperOptions.OnLoginButtonClick));
        cancel.OnClick.Add(options, nameof(DeveloperOptions.OnCancelButtonClick));

        var bar = UiFactory.CreateImage(canvas, "Developer Mode", new Vector2(1000, 110), ProceduralPictures.RoundedPanel(200, 22, 8, new Color(0, 0, 0, 0.6f)));
        bar.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(1000, 110), new Vector2(0, -300));
        var fps = UiFactory.CreateLabel(bar.Owner, "FPS", new Vector2(260, 90), "", 48, TextAlignment.Left);
        fps.RectTransform!.Place(new Vector2(0, 0.5f), new Vector2(260, 90), new Vector2(160, 0));
        fps.Color = new Color(0.7f, 1f, 0.7f);
        fps.Owner.Add<FPSCounter>();
        // Added to the bar itself, so this view starts inactive along with it; the overlay button
        // calls it directly.
        var view = bar.Owner.Add<DeveloperModeView>();
        SmallButton(bar.Owner, "Debug Overlay", "OVERLAY", new Vector2(70, 0), new Color(0.6f, 0.85f, 1f), 90)
            .OnClick.Add(view, nameof(DeveloperModeView.ToggleDebugOverlay));
        SmallButton(bar.Owner, "Developer Mode Off", "DEV OFF", new Vector2(340, 0), new Color(1f, 0.55f, 0.5f), 90)
            .OnClick.Add(options, nameof(DeveloperOptions.SwitchOffDeveloperMode));

        options._loginPanel = login.Owner;
        // Despite the field's name, this is the whole bar with the frame counter and both buttons,
        // not just the DEV OFF button.
        options._devModeOffButton = bar.Owner;
        options._passwordInputField = field;
        // Hidden last, after the references are handed over, so the options can show them later
        // without searching for inactive objects.
        login.Owner.SetActive(false);
        bar.Owner.SetActive(false);
        return options;
    }

    /// <summary>
    /// Picture and text follow the height: 120 gives a 150 by 60 picture and a font size of 50.4,
    /// 90 gives 150 by 45 and 37.8. The picture is half the button's size each way, which keeps its
    /// corners round.
    /// </summary>
    private static Button SmallButton(SceneObject parent, string name, string text, Vector2 position, Color color, float height = 120)
    {
        var size = new Vector2(300, height);
        var b = UiFactory.CreateButton(parent, name, size, ProceduralPictures.RoundedPanel(150, (int)(height / 2), 12, color), text);
        b.Owner.Get<RectTransform>()!.Place(Middle, size, position);
        if (b.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label) label.FontSize = height * 0.42f;
        return b;
    }

    /// <summary>
    /// Cached under the method's name, so that key must stay unique among cached pictures; the
    /// drawing runs only when the cache has no entry.
    /// </summary>
    private static Sprite Gear() => PictureCache.Once(nameof(Gear), static _ => DrawGear());

    private static Sprite DrawGear()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        var b = new PictureBuilder(size, size);
        var paint = new Paint(new Color(0.97f, 0.95f, 0.9f), new Color(0.8f, 0.78f, 0.75f));
        // The half-transparent dark disc fills the picture and must come first, or it would darken
        // the gear.
        b.Circle(c, size / 2f, new Color(0, 0, 0, 0.45f));
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Each starts 26 from the centre, inside the hub's
            // radius of 34, and runs out to 44, so no gap shows between tooth and hub.
            var angle = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            b.Capsule(c + dir * 26, c + dir * 44, 9, paint);
        }
        b.Circle(c, 34, paint);
        // Erasing stays on for whatever is drawn afterwards, so the centre hole has to be the last
        // shape.
        b.Erase = true;
        b.Circle(c, 13, Color.White);
        return b.ToSprite("Gear");
    }

    // The picture a share carries: the dusk sky of the game, a rising moon and a diamond.
    private static Sprite SharePicture() => PictureCache.Once(nameof(SharePicture), static _ => DrawSharePicture());

    private static Sprite DrawSharePicture()
    {
        const int size = 512;
        var b = new PictureBuilder(size, size);
        // A corner radius of 0 fills the full square, leaving no transparent corners in the shared
        // picture. The moon and diamond are painted over it.
        b.RoundedRect(0, 0, size, size, 0, new Paint(new Color(0.16f, 0.1f, 0.3f), new Color(0.95f, 0.55f, 0.3f)));
        b.Circle(new Vector2(360, 150), 70, new Color(1f, 0.93f, 0.75f));
        // The diamond is centred on x 256 and widest at y 300, which is 90 from one point and 140
        // from the other, giving a cut gem's uneven outline.
        b.Polygon([new Vector2(256, 210), new Vector2(356, 300), new Vector2(256, 440), new Vector2(156, 300)], new Color(0.35f, 0.8f, 1f));
        return b.ToSprite("Share Picture");
    }
}
