/*
 * Ties each resource path to a factory that makes its picture or sound in code, so scenes can ask
 * for art by name. Register hands the factories to an engine's resource store, and
 * GameContent.Register calls it before the first scene loads. Picture and Sound then look a path
 * up through Assets with the type the caller needs. A new path constant therefore needs its own
 * line in Register before either lookup can find it.
 */
using Duskhand.Platform.Audio;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;

namespace TALMOR.Duskhand;

/// <summary>The pictures and sounds the scenes refer to, by their paths in the resource store.</summary>
internal static class ContentAssets
{
    public const string Heart = "Pictures/Heart";
    public const string BrokenHeart = "Pictures/BrokenHeart";
    public const string Diamond = "Pictures/Diamond";
    public const string Button = "Pictures/Button";
    public const string Panel = "Pictures/Panel";
    public const string ClaimButton = "Pictures/ClaimButton";
    public const string BossBanner = "Pictures/BossBanner";
    public const string FightBanner = "Pictures/FightBanner";
    public const string Thud = "Sounds/Thud";
    public const string Hit = "Sounds/Hit";
    public const string CoinPing = "Sounds/CoinPing";
    public const string Unlock = "Sounds/Unlock";
    public const string Alert = "Sounds/Alert";
    public const string Hurt = "Sounds/Hurt";
    public const string Roar = "Sounds/Roar";
    public const string ReadyClick = "Sounds/ReadyClick";

    /// <summary>The game's own cards among the house advertisements.</summary>
    private static readonly HouseAd[] HouseCards =
    [
        new("TIP: LOOK AROUND", "Enemies only see what is in front of them.\nCome at them from the side.", new Color(0.6f, 0.85f, 0.5f), HouseAdPicture.Circle),
    ];

    private static readonly Color HeartRed = new(0.9f, 0.12f, 0.2f);
    private static readonly Color DiamondBlue = new(0.35f, 0.8f, 1f);

    public static void Register(ResourceStore resources)
    {
        resources.Register(Heart, static () => ProceduralPictures.Heart(128, HeartRed));
        // The same shape and size as the full heart with only the colour changed, so one can
        // replace the other without shifting the layout.
        resources.Register(BrokenHeart, static () => ProceduralPictures.Heart(128, Color.Gray));
        resources.Register(Diamond, static () => ProceduralPictures.Diamond(128, DiamondBlue));
        resources.Register(Button, static () => ProceduralPictures.RoundedPanel(420, 150, 40, new Color(1f, 0.78f, 0.2f), Color.White, 6));
        resources.Register(Panel, static () => ProceduralPictures.RoundedPanel(900, 360, 48, new Color(0, 0, 0, 0.7f)));
        // Size, corner, border colour and border width repeat those of Button; only the fill
        // differs. Change both together to keep them matching.
        resources.Register(ClaimButton, static () => ProceduralPictures.RoundedPanel(420, 150, 40, new Color(0.35f, 0.85f, 0.45f), Color.White, 6));
        resources.Register(BossBanner, static () => ProceduralPictures.Banner(760, 230, new Color(0.75f, 0.08f, 0.1f)));
        resources.Register(FightBanner, static () => ProceduralPictures.Banner(760, 230, new Color(0.95f, 0.62f, 0.1f)));
        resources.Register(Thud, static () => Sounds.Thud());
        resources.Register(Hit, static () => Sounds.Hit());
        resources.Register(CoinPing, static () => Sounds.CoinPing());
        // The key comes from HouseAdNetwork rather than from a constant here, and the factory
        // returns the one shared array, not a new copy.
        resources.Register(HouseAdNetwork.GameCardsPath, static () => HouseCards);
        resources.Register(Unlock, static () => Sounds.UnlockFanfare());
        resources.Register(Alert, static () => Sounds.Alert());
        resources.Register(Hurt, static () => Sounds.Hurt());
        resources.Register(Roar, static () => Sounds.Roar());
        resources.Register(ReadyClick, static () => Sounds.ReadyClick());
    }

    /// <summary>
    /// The path must be one registered with a picture. The null-forgiving mark checks nothing at
    /// run time, so a null result would reach the caller.
    /// </summary>
    public static Sprite Picture(string path) => Assets.Load<Sprite>(path)!;

    /// <summary>
    /// The counterpart of Picture for paths registered with a sound; the same rule on null holds.
    /// </summary>
    public static AudioClip Sound(string path) => Assets.Load<AudioClip>(path)!;
}
