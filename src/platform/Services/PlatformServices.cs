namespace Duskhand.Platform.Services;

/// <summary>A service that needs a share of each frame (timers of loads, requests and cards), on the main thread.</summary>
public interface IFrameService
{
    void Tick(float realSeconds);
}

/// <summary>
/// The outside services the game reaches through the engine: the ad network, the two analytics services, the URL
/// opener, the share sheet, the clipboard and the store's review flow, and which platform this is. The host installs
/// its own before the first scene loads; whatever it leaves unset is the house stand-in (ads in ready mode, analytics
/// files in the data folder, or in memory without one, addresses recorded but not opened). Services that tick are ticked
/// after the routines of each frame; those that hold files are closed, with everything written, when the engine ends.
/// </summary>
public sealed class PlatformServices : EngineSystem
{
    private IAdNetwork? _ads;
    private IProgressionAnalytics? _progression;
    private IEventAnalytics? _events;
    private IUrlOpener? _urlOpener;
    private IClipboard? _clipboard;
    private IShareSheet? _shareSheet;
    private IReviewFlow? _review;
    private readonly List<object> _owned = new();

    public static PlatformServices Of(Engine engine) => engine.GetSystem<PlatformServices>();

    public IAdNetwork Ads
    {
        get => _ads ??= Own(new HouseAdNetwork(HouseAdMode.Ready, Engine.Options.Seed));
        set => _ads = Own(value);
    }

    public IProgressionAnalytics ProgressionAnalytics
    {
        get
        {
            if (_progression is null) InstallDefaultAnalytics();
            return _progression!;
        }
        set => _progression = Own(value);
    }

    public IEventAnalytics EventAnalytics
    {
        get
        {
            if (_events is null) InstallDefaultAnalytics();
            return _events!;
        }
        set => _events = Own(value);
    }

    public IUrlOpener UrlOpener
    {
        get => _urlOpener ??= new RecordingUrlOpener();
        set => _urlOpener = value;
    }

    public IClipboard Clipboard
    {
        get => _clipboard ??= new MemoryClipboard();
        set => _clipboard = value;
    }

    public IShareSheet ShareSheet
    {
        get => _shareSheet ??= new ClipboardShareSheet(Clipboard);
        set => _shareSheet = value;
    }

    /// <summary>The host's options screen; null where the host has none (headless runs, tests).</summary>
    public IOptionsScreen? Options { get; set; }

    public IReviewFlow Review
    {
        get => _review ??= Own(new HouseReviewFlow(() => StorePageAddress(), () => UrlOpener, () => UI.UiSystem.Of(Engine).CardsShowing > 0));
        set => _review = Own(value);
    }

    /// <summary>Asks the host to draw its debug overlay (developer mode's switch), as its own key does.</summary>
    public bool DebugOverlay { get; set; }

    /// <summary>The store page a rating card's button opens; none until the game names one.</summary>
    public Func<Uri?> StorePageAddress { get; set; } = static () => null;

    /// <summary>Which platform the store links are chosen for.</summary>
    public RuntimePlatform Platform { get; set; } = Detect();

    /// <summary>The store page for this platform: the Apple one on Apple platforms, the Android one elsewhere.</summary>
    public bool UsesAppleLinks => Platform is RuntimePlatform.MacOS or RuntimePlatform.IPhone;

    public static RuntimePlatform Detect() =>
        OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhone
        : RuntimePlatform.Editor;


    private void InstallDefaultAnalytics()
    {
        if (Engine.Options.DataDirectory is { } folder)
        {
            var files = Own(new AnalyticsFiles(folder));
            _progression ??= files;
            _events ??= files;
        }
        else
        {
            var memory = new MemoryAnalytics();
            _progression ??= memory;
            _events ??= memory;
        }
    }

    private T Own<T>(T service) where T : notnull
    {
        if (!_owned.Contains(service)) _owned.Add(service);
        return service;
    }

    protected internal override void OnAfterFrame(float deltaTime)
    {
        var real = Engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < _owned.Count; i++)
        {
            switch (_owned[i])
            {
                case IFrameService ticking: ticking.Tick(real); break;
                case AnalyticsFiles files: files.ReportFailures(); break;
            }
        }
    }

    protected internal override void OnShutdown()
    {
        foreach (var service in _owned)
            if (service is IDisposable disposable) disposable.Dispose();
        _owned.Clear();
    }
}
