namespace Duskhand.Platform.Services;

/// <summary>The three kinds of advertisement an ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>What an ad network reports about one of its ads.</summary>
public enum AdEventKind
{
    Loaded,
    LoadFailed,
    Displayed,
    DisplayFailed,
    Clicked,
    RevenuePaid,
    Hidden,
    RewardReceived,
}

/// <summary>One report of an ad network, delivered on the main thread.</summary>
public readonly record struct AdEvent(AdFormat Format, AdEventKind Kind, string AdUnitId);

/// <summary>
/// An ad mediation network: it is given its key, initialises, shows a banner and keeps full-screen ads that the game
/// loads, asks about and shows. Every report (<see cref="Initialized"/>, <see cref="AdReported"/>) arrives on the main
/// thread during a frame, never inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once initialisation has finished.</summary>
    event Action? Initialized;

    /// <summary>Raised for every load, display, click, close and reward of a full-screen ad.</summary>
    event Action<AdEvent>? AdReported;

    void SetSdkKey(string key);

    void Initialize();

    /// <summary>Creates the banner of <paramref name="adUnitId"/> at the bottom centre, <paramref name="width"/> network units wide.</summary>
    void CreateBanner(string adUnitId, Color background, float width);

    void ShowBanner(string adUnitId);

    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows a loaded ad; one that isn't ready reports <see cref="AdEventKind.DisplayFailed"/>.</summary>
    void Show(AdFormat format, string adUnitId);

    /// <summary>Opens the network's own screen for checking its set-up.</summary>
    void ShowMediationDebugger();
}

/// <summary>Where a banner sits: the host lays the game area out above the strip it needs.</summary>
public readonly record struct BannerView(bool Shown, float Width, Color Background, string Title, string Line)
{
    /// <summary>Canvas units per network width unit (a 1080-unit-wide portrait screen is 360 units across).</summary>
    public const float CanvasUnitsPerNetworkUnit = 3f;

    /// <summary>Height of a banner in network units.</summary>
    public const float NetworkHeight = 50f;

    /// <summary>The strip kept free below the game area, in canvas units; 0 while no banner shows.</summary>
    public float StripHeight => Shown ? NetworkHeight * CanvasUnitsPerNetworkUnit : 0f;

    public float CanvasWidth => Width * CanvasUnitsPerNetworkUnit;
}

/// <summary>An ad network whose banner the host draws itself.</summary>
public interface IBannerSource
{
    BannerView Banner { get; }
}
