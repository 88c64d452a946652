using TALMOR;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Game.Tests.Services;

/// <summary>
/// An ad network the test drives: loads stay pending until the test ends them (or end at once when told to), shows
/// succeed or fail as set, and every report is delivered on the next tick, as the real one does.
/// </summary>
internal sealed class FakeAdNetwork : IAdNetwork, IFrameService
{
    private readonly Func<double> _clock;
    private readonly List<AdEvent> _queue = new();
    private readonly HashSet<AdFormat> _ready = new();

    public FakeAdNetwork(Func<double> clock) => _clock = clock;

    public event Action? Initialized;
    public event Action<AdEvent>? AdReported;

    /// <summary>When set, every load reports its outcome on the next tick.</summary>
    public bool? LoadsSucceed { get; set; }

    public bool DisplayFails { get; set; }

    public List<(AdFormat Format, double Time)> Loads { get; } = new();

    public List<AdFormat> Shown { get; } = new();

    public bool BannerShown { get; private set; }

    public string? Key { get; private set; }

    public void SetSdkKey(string key) => Key = key;

    public void Initialize() => Initialized?.Invoke();

    public void CreateBanner(string adUnitId, Color background, float width) { }

    public void ShowBanner(string adUnitId) => BannerShown = true;

    public void Load(AdFormat format, string adUnitId)
    {
        Loads.Add((format, _clock()));
        if (LoadsSucceed is { } ok) Finish(format, ok);
    }

    /// <summary>Ends the pending load of <paramref name="format"/>.</summary>
    public void Finish(AdFormat format, bool loaded)
    {
        if (loaded) _ready.Add(format);
        _queue.Add(new AdEvent(format, loaded ? AdEventKind.Loaded : AdEventKind.LoadFailed, Unit(format)));
    }

    public void MakeReady(AdFormat format) => _ready.Add(format);

    public bool IsReady(AdFormat format, string adUnitId) => _ready.Contains(format);

    public void Show(AdFormat format, string adUnitId)
    {
        _ready.Remove(format);
        if (DisplayFails)
        {
            _queue.Add(new AdEvent(format, AdEventKind.DisplayFailed, adUnitId));
            return;
        }
        Shown.Add(format);
        _queue.Add(new AdEvent(format, AdEventKind.Displayed, adUnitId));
    }

    /// <summary>The player closes the ad on screen, having watched it to the end or not.</summary>
    public void Close(AdFormat format, bool watched)
    {
        if (watched && format == AdFormat.Rewarded) _queue.Add(new AdEvent(format, AdEventKind.RewardReceived, Unit(format)));
        _queue.Add(new AdEvent(format, AdEventKind.Hidden, Unit(format)));
    }

    public void ShowMediationDebugger() { }

    public void Tick(float realSeconds)
    {
        var events = _queue.ToArray();
        _queue.Clear();
        foreach (var e in events) AdReported?.Invoke(e);
    }

    private static string Unit(AdFormat format) => format switch
    {
        AdFormat.Interstitial => BuildSettings.Placeholder.InterstitialAdUnitId,
        AdFormat.Rewarded => BuildSettings.Placeholder.RewardedAdUnitId,
        _ => BuildSettings.Placeholder.BannerAdUnitId,
    };
}
