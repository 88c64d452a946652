namespace Duskhand.Platform.Services;

/// <summary>How the house network behaves, so retries, failures and missing rewards can be seen on purpose.</summary>
public enum HouseAdMode
{
    /// <summary>Every load succeeds shortly after it is asked for.</summary>
    Ready,

    /// <summary>Loads succeed, but take several seconds.</summary>
    Slow,

    /// <summary>Every load fails.</summary>
    Fail,

    /// <summary>Loads fail half the time and displays now and then, by the seeded random numbers.</summary>
    Flaky,
}

/// <summary>The names of the house network's modes, as settings and the command line write them.</summary>
public static class HouseAdModes
{
    public const string Names = "ready, slow, fail, flaky";

    public static bool TryParse(string? text, out HouseAdMode mode)
    {
        mode = HouseAdMode.Ready;
        switch (text)
        {
            case "ready": return true;
            case "slow": mode = HouseAdMode.Slow; return true;
            case "fail": mode = HouseAdMode.Fail; return true;
            case "flaky": mode = HouseAdMode.Flaky; return true;
            default: return false;
        }
    }
}

/// <summary>One of the house's own advertisements: another game, or a tip.</summary>
public sealed record HouseAd(string Title, string Line, Color Accent, HouseAdPicture Picture);

/// <summary>The picture in the middle of a house card.</summary>
public enum HouseAdPicture
{
    Gem,
    Heart,
    Coin,
    Circle,
}

/// <summary>
/// An ad network that needs no outside service: its full-screen ads are the game's own cards, drawn with the engine's
/// user interface on a canvas over everything, and its banner is a strip the host draws below the game area. Loads
/// finish after a short delay of real time; how they end is chosen by <see cref="HouseAdMode"/>. Reports are queued
/// and delivered in the frame's after-frame hook, on the main thread. A rewarded card pays only when it is closed after
/// its countdown has run out.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IBannerSource, IFrameService
{
    public const float ReadyLoadSeconds = 0.5f;
    public const float SlowLoadSeconds = 6f;
    public const float RewardCountdownSeconds = 5f;
    public const float InterstitialCountdownSeconds = 2f;
    public const float FlakyLoadFailure = 0.5f;
    public const float FlakyDisplayFailure = 0.25f;

    public static readonly IReadOnlyList<HouseAd> Catalogue =
    [
        new("LANTERN ROW", "Light every lamp before the tide comes in.\nFree to play.", new Color(0.98f, 0.72f, 0.25f), HouseAdPicture.Circle),
        new("GEM FOUNDRY", "Melt, mould and polish a kingdom of jewels.", new Color(0.35f, 0.8f, 0.95f), HouseAdPicture.Gem),
        new("HEARTH & HOUND", "A cosy farm, a loyal dog and a long winter.", new Color(0.95f, 0.4f, 0.45f), HouseAdPicture.Heart),
        new("COPPER TIDE", "Dive for sunken coins in a sea of puzzles.", new Color(0.9f, 0.62f, 0.3f), HouseAdPicture.Coin),
    ];

    /// <summary>Where a game keeps its own cards (tips, say) in the resource store; they follow the catalogue.</summary>
    public const string GameCardsPath = "HouseAds/GameCards";

    private IReadOnlyList<HouseAd>? _rotation;

    /// <summary>The catalogue, then the game's own cards, read once from <see cref="GameCardsPath"/> when first needed.</summary>
    private IReadOnlyList<HouseAd> Rotation => _rotation ??=
        Engine.Current?.Resources.Load<HouseAd[]>(GameCardsPath) is { Length: > 0 } cards ? [.. Catalogue, .. cards] : Catalogue;

    private readonly Dictionary<(AdFormat, string), Slot> _slots = new();
    private readonly List<AdEvent> _queue = new();
    private readonly List<AdEvent> _delivering = new();
    private readonly Random _random;
    private bool _initializing;
    private bool _initializeReported;
    private int _nextAd;
    private HouseAdCard? _card;
    private string? _bannerUnit;
    private BannerView _banner;
    private float _bannerWait = -1;

    private sealed class Slot
    {
        public bool Loading;
        public bool Ready;
        public float Wait;
    }

    public HouseAdNetwork(HouseAdMode mode, int seed)
    {
        Mode = mode;
        _random = new Random(seed ^ 0x5EED_AD5);
    }

    public HouseAdMode Mode { get; set; }

    public event Action? Initialized;

    public event Action<AdEvent>? AdReported;

    public string? SdkKey { get; private set; }

    public BannerView Banner => _banner;

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? ShownCard => _card.IsLive() && _card.Owner.ActiveSelf ? _card : null;

    /// <summary>Loads asked for so far, each format apart (tests and the debug overlay read them).</summary>
    public int LoadRequests { get; private set; }

    public void SetSdkKey(string key) => SdkKey = key;

    public void Initialize() => _initializing = true;

    public void CreateBanner(string adUnitId, Color background, float width)
    {
        _bannerUnit = adUnitId;
        var ad = Catalogue[^1];
        _banner = new BannerView(false, width, background, ad.Title, ad.Line.Split('\n')[0]);
    }

    public void ShowBanner(string adUnitId)
    {
        if (_bannerUnit != adUnitId) return;
        _bannerWait = LoadSeconds;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var slot = SlotOf(format, adUnitId);
        if (slot.Loading || slot.Ready) return;
        LoadRequests++;
        slot.Loading = true;
        slot.Wait = LoadSeconds;
    }

    public bool IsReady(AdFormat format, string adUnitId) => _slots.TryGetValue((format, adUnitId), out var slot) && slot.Ready;

    public void Show(AdFormat format, string adUnitId)
    {
        var slot = SlotOf(format, adUnitId);
        if (!slot.Ready || ShownCard is not null || format == AdFormat.Banner)
        {
            Report(format, AdEventKind.DisplayFailed, adUnitId);
            return;
        }
        slot.Ready = false;
        if (Mode == HouseAdMode.Flaky && _random.NextSingle() < FlakyDisplayFailure)
        {
            Report(format, AdEventKind.DisplayFailed, adUnitId);
            return;
        }
        var ad = Rotation[_nextAd++ % Rotation.Count];
        Card().Present(ad, format, adUnitId, format == AdFormat.Rewarded ? RewardCountdownSeconds : InterstitialCountdownSeconds);
        Report(format, AdEventKind.Displayed, adUnitId);
    }

    public void ShowMediationDebugger() =>
        Log.Info($"House ad network: mode {Mode}, banner {(_banner.Shown ? "shown" : "not shown")}, {LoadRequests} loads asked for, " +
                 string.Join(", ", _slots.Select(s => $"{s.Key.Item1} {(s.Value.Ready ? "ready" : s.Value.Loading ? "loading" : "empty")}")));

    /// <summary>Called by the card when the player closes it.</summary>
    internal void CardClosed(AdFormat format, string adUnitId, bool rewardEarned)
    {
        if (rewardEarned) Report(format, AdEventKind.RewardReceived, adUnitId);
        Report(format, AdEventKind.Hidden, adUnitId);
    }

    internal void CardClicked(AdFormat format, string adUnitId) => Report(format, AdEventKind.Clicked, adUnitId);

    public void Tick(float realSeconds)
    {
        if (_initializing)
        {
            _initializing = false;
            _initializeReported = true;
            Initialized?.Invoke();
        }
        foreach (var ((format, unit), slot) in _slots)
        {
            if (!slot.Loading) continue;
            slot.Wait -= realSeconds;
            if (slot.Wait > 0) continue;
            slot.Loading = false;
            slot.Ready = !LoadFails();
            Report(format, slot.Ready ? AdEventKind.Loaded : AdEventKind.LoadFailed, unit);
        }
        if (_bannerWait >= 0)
        {
            _bannerWait -= realSeconds;
            if (_bannerWait < 0)
            {
                if (LoadFails()) _bannerWait = SlowLoadSeconds;
                else _banner = _banner with { Shown = true };
            }
        }
        if (_queue.Count == 0) return;
        _delivering.AddRange(_queue);
        _queue.Clear();
        foreach (var e in _delivering) AdReported?.Invoke(e);
        _delivering.Clear();
    }

    /// <summary>True once <see cref="Initialize"/> has been reported.</summary>
    public bool IsInitialized => _initializeReported;

    private float LoadSeconds => Mode == HouseAdMode.Slow ? SlowLoadSeconds : ReadyLoadSeconds;

    private bool LoadFails() => Mode switch
    {
        HouseAdMode.Fail => true,
        HouseAdMode.Flaky => _random.NextSingle() < FlakyLoadFailure,
        _ => false,
    };

    private Slot SlotOf(AdFormat format, string unit)
    {
        if (!_slots.TryGetValue((format, unit), out var slot)) _slots[(format, unit)] = slot = new Slot();
        return slot;
    }

    private void Report(AdFormat format, AdEventKind kind, string unit) => _queue.Add(new AdEvent(format, kind, unit));

    private HouseAdCard Card()
    {
        if (!_card.IsLive()) _card = HouseAdCard.Build(this);
        return _card;
    }
}
