using Duskhand.Platform.Audio;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// What the game controller's boss-fight and victory sequences act on: the "BOSS" and "FIGHT" banners with their show
/// points, and on the level-complete screen the reward row the coins leave from, the coin template, the claim button
/// for the extra reward, the confetti and where it bursts, and the coin sound on the controller's own object (where
/// its rising pitch is heard). Layout is in canvas units (1080 × 1920, y up from the anchor).
/// </summary>
internal static class VictoryContent
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 BannerSize = new(760, 230);

    public static void Banners(SceneObject canvas, GameController controller)
    {
        (controller._boss, controller._bossPosition) = Banner(canvas, "Boss", "BOSS", ContentAssets.BossBanner, new Vector2(-1100, 420), new Vector2(0, 420));
        (controller._fight, controller._fightPosition) = Banner(canvas, "Fight", "FIGHT", ContentAssets.FightBanner, new Vector2(1100, 160), new Vector2(0, 160));
    }

    private static (Image Banner, SceneObject ShowAt) Banner(SceneObject canvas, string name, string text, string picture, Vector2 resting, Vector2 shown)
    {
        var image = UiFactory.CreateImage(canvas, name + " Banner", BannerSize, ContentAssets.Picture(picture));
        image.RectTransform!.Place(Middle, BannerSize, resting);
        image.BlocksPointer = false;
        var label = UiFactory.CreateLabel(image.Owner, "Text", BannerSize, text, 170);
        label.RectTransform!.Stretch();
        label.BlocksPointer = false;
        var showAt = UiFactory.CreateRect(canvas, name + " Banner Position", BannerSize);
        showAt.Place(Middle, BannerSize, shown);
        image.Owner.SetActive(false);
        return (image, showAt.Owner);
    }

    /// <summary>Furnishes the level-complete screen and points the controller's reward fields at it.</summary>
    public static void RewardScreen(SceneObject screen, GameController controller, Button home, SceneObject playerCamera, EndScreenAds ads)
    {
        // Lighter than the game-over page, so the confetti over the level shows through.
        if (screen.Get<Image>() is { } page) page.Color = new Color(0.03f, 0.02f, 0.06f, 0.45f);

        var row = UiFactory.CreateRect(screen, "Reward", new Vector2(400, 110));
        // Under the title, top to bottom: the reward, NEXT LEVEL, the extra reward, the way home; the unlock progress
        // keeps the foot of the screen.
        row.Place(Middle, new Vector2(400, 110), new Vector2(0, 235));
        var icon = UiFactory.CreateImage(row.Owner, "Reward Diamond", new Vector2(96, 96), ContentAssets.Picture(ContentAssets.Diamond));
        icon.PreserveAspect = true;
        icon.BlocksPointer = false;
        icon.RectTransform!.Place(Middle, new Vector2(96, 96), new Vector2(-70, 0));
        var amount = UiFactory.CreateLabel(row.Owner, "Reward Amount", new Vector2(200, 100), "+50", 80);
        amount.RectTransform!.Place(Middle, new Vector2(200, 100), new Vector2(80, 0));
        amount.Color = new Color(0.6f, 0.9f, 1f);

        var claim = HudBuilder.ScreenButton(screen, "Claim", "CLAIM +100", new Vector2(0, -100), ContentAssets.Picture(ContentAssets.ClaimButton));
        // NEXT LEVEL, the claim and the way home in one column: once the claim is used, HOME closes up under NEXT LEVEL.
        var column = screen.Add<ButtonColumn>();
        column.top = 80;
        column.spacing = 180;
        column.buttons = [.. new[] { screen.Transform.Find("Next")?.Owner.Get<RectTransform>(), claim.Owner.Get<RectTransform>(), home.Owner.Get<RectTransform>() }.OfType<RectTransform>()];
        // The claim asks for the rewarded advertisement; its reward pays the extra 100.
        claim.OnClick.Add(ads, nameof(EndScreenAds.ExtraRewards));
        claim.Owner.SetActive(false);

        var coin = SceneObject.Template("Coin");
        var coinRect = coin.Add<RectTransform>();
        coinRect.Place(Middle, new Vector2(80, 80), Vector2.Zero);
        var coinImage = coin.Add<Image>();
        coinImage.Sprite = ContentAssets.Picture(ContentAssets.Diamond);
        coinImage.PreserveAspect = true;
        coinImage.BlocksPointer = false;

        var burst = new SceneObject("Confetti Spawn", playerCamera);
        burst.Transform.LocalPosition = new Vector3(0, 0.4f, 4f);

        controller.origin = icon.Owner;
        controller.currencyVFX = coin;
        controller.claimRewardsButton = claim;
        controller.homeButton = home;
        controller.confettiParticles = Assets.Load<SceneObject>(ConfettiContent.Blast);
        controller.confettiSpawnLocation = burst;
        var ping = controller.Owner.Add<AudioSource>();
        ping.Clip = ContentAssets.Sound(ContentAssets.CoinPing);
        controller.coinSound = ping;
        new SceneObject("ParticleManager").Add<ParticleManager>();
    }
}
