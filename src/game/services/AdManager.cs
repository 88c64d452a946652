using System.Collections;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Services;
using TALMOR;
using TALMOR.Duskhand;

/// <summary>
/// The game's one door to the ad network, alive for the whole run: it initialises the network, shows the permanent
/// banner, keeps one interstitial and one rewarded ad loaded (a failed load is retried after 2, 4, 8 … 64 seconds,
/// 64 from then on, until one succeeds), lets an interstitial show only when more than 15 s of game time have passed
/// since the last full-screen ad (interstitial or rewarded) closed, leaves the sound as the setting has it after each,
/// navigates when an interstitial closes, and pays the reward that a watched rewarded ad
/// earned. It also runs the store review request. A later copy in another scene removes itself.
/// </summary>
public partial class AdManager : Behaviour
{
    public const float InterstitialGapSeconds = 15f;
    public const float RewardDelaySeconds = 0.25f;
    public const float BannerWidth = 320f;
    public const int MaxRetryExponent = 6;
    public const string NotAvailable = "AD IS NOT AVAILABLE";

    private static AdManager? _instance;

    static AdManager() => StaticResets.Register(static () => _instance = null);

    /// <summary>Reward kind of the rewarded ad shown most recently.</summary>
    public RewardID SelectedID;

    /// <summary>Where to go when the interstitial shown most recently closes.</summary>
    public InterstitialID SelectedInterstitialID;

    // Set in the scene; empty ones take the ad unit identifiers supplied with the build.
    public string bannerAdUnitId = "";
    public string InterstitialadUnitId = "";
    public string RewardedadUnitId = "";

    [NonSerialized] public int InterstitialretryAttempt;
    [NonSerialized] public int RewardedretryAttempt;

    /// <summary>Game seconds since the last full-screen ad closed (since this manager was created, before the first).</summary>
    [NonSerialized] public float Timevar;

    [NonSerialized] private IAdNetwork? _network;
    [NonSerialized] private bool _fullScreenShowing;
    [NonSerialized] private bool _rewardPending;
    [NonSerialized] private WaitSeconds? _rewardWait;

    /// <summary>The one ad manager; made on an object of its own when a scene has none.</summary>
    public static AdManager Instance
    {
        get
        {
            if (_instance.IsLive()) return _instance;
            _instance = Objects.FindFirst<AdManager>();
            if (!_instance.IsLive()) _instance = new SceneObject(nameof(AdManager)).Add<AdManager>();
            return _instance;
        }
    }

    /// <summary>A full-screen ad is on screen, or a reward is about to be paid: end-screen buttons wait.</summary>
    public bool IsBusy => _fullScreenShowing || _rewardPending;

    private IAdNetwork Network => _network ??= PlatformServices.Of(Engine.Require).Ads;

    protected override void OnCreate()
    {
        if (!PersistentService.Claim(ref _instance, this)) return;
        var settings = BuildSettings.Of(Engine.Require);
        if (string.IsNullOrEmpty(bannerAdUnitId)) bannerAdUnitId = settings.BannerAdUnitId;
        if (string.IsNullOrEmpty(InterstitialadUnitId)) InterstitialadUnitId = settings.InterstitialAdUnitId;
        if (string.IsNullOrEmpty(RewardedadUnitId)) RewardedadUnitId = settings.RewardedAdUnitId;
    }

    protected override void OnFirstFrame()
    {
        if (!ReferenceEquals(_instance, this)) return;
        var network = Network;
        network.Initialized += OnSdkInitialized;
        network.AdReported += OnAdReported;
        network.SetSdkKey(BuildSettings.Of(Engine.Require).AdSdkKey);
        network.Initialize();
    }

    protected override void OnDestroyed()
    {
        if (_network is null) return;
        _network.Initialized -= OnSdkInitialized;
        _network.AdReported -= OnAdReported;
    }

    protected override void OnFrame() => Timevar += GameTime.DeltaTime;

    private void OnSdkInitialized()
    {
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void InitializeBannerAds()
    {
        Network.CreateBanner(bannerAdUnitId, Color.White, BannerWidth);
        Network.ShowBanner(bannerAdUnitId);
    }

    public void InitializeInterstitialAds() => LoadInterstitial();

    public void InitializeRewardedAds() => LoadRewardedAd();

    [CalledByName]
    public void LoadInterstitial() => Network.Load(AdFormat.Interstitial, InterstitialadUnitId);

    [CalledByName]
    public void LoadRewardedAd() => Network.Load(AdFormat.Rewarded, RewardedadUnitId);

    /// <summary>Shows the interstitial when it is ready and more than 15 s have passed since the last one closed; otherwise nothing.</summary>
    public void ShowInterstitial(InterstitialID ID) => TryShowInterstitial(ID);

    /// <summary>As <see cref="ShowInterstitial"/>; true when the interstitial was asked to show.</summary>
    public bool TryShowInterstitial(InterstitialID ID)
    {
        if (!Network.IsReady(AdFormat.Interstitial, InterstitialadUnitId) || !(Timevar > InterstitialGapSeconds)) return false;
        SelectedInterstitialID = ID;
        _fullScreenShowing = true;
        Network.Show(AdFormat.Interstitial, InterstitialadUnitId);
        return true;
    }

    /// <summary>Shows the rewarded ad when it is ready; otherwise the alert "AD IS NOT AVAILABLE".</summary>
    public void ShowRewardedAd(RewardID ID) => TryShowRewardedAd(ID);

    /// <summary>As <see cref="ShowRewardedAd"/>; true when the rewarded ad was asked to show.</summary>
    public bool TryShowRewardedAd(RewardID ID)
    {
        if (!Network.IsReady(AdFormat.Rewarded, RewardedadUnitId))
        {
            AlertManager.Instance.Alert(NotAvailable);
            return false;
        }
        SelectedID = ID;
        _fullScreenShowing = true;
        Network.Show(AdFormat.Rewarded, RewardedadUnitId);
        return true;
    }

    public void ShowDebugger()
    {
        Log.Info("open debugger");
        Network.ShowMediationDebugger();
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempt));

    private void OnAdReported(AdEvent e)
    {
        if (e.Format == AdFormat.Interstitial && e.AdUnitId == InterstitialadUnitId) OnInterstitialEvent(e.Kind);
        else if (e.Format == AdFormat.Rewarded && e.AdUnitId == RewardedadUnitId) OnRewardedEvent(e.Kind);
    }

    private void OnInterstitialEvent(AdEventKind kind)
    {
        switch (kind)
        {
            case AdEventKind.Loaded:
                InterstitialretryAttempt = 0;
                break;
            case AdEventKind.LoadFailed:
                InterstitialretryAttempt++;
                CallLater(nameof(LoadInterstitial), RetryDelay(InterstitialretryAttempt));
                break;
            case AdEventKind.DisplayFailed:
                _fullScreenShowing = false;
                LoadInterstitial();
                break;
            case AdEventKind.Hidden:
                _fullScreenShowing = false;
                OnInterstitialHidden();
                break;
        }
    }

    private void OnRewardedEvent(AdEventKind kind)
    {
        switch (kind)
        {
            case AdEventKind.Loaded:
                RewardedretryAttempt = 0;
                break;
            case AdEventKind.LoadFailed:
                RewardedretryAttempt++;
                CallLater(nameof(LoadRewardedAd), RetryDelay(RewardedretryAttempt));
                break;
            case AdEventKind.DisplayFailed:
                _fullScreenShowing = false;
                LoadRewardedAd();
                break;
            case AdEventKind.Hidden:
                _fullScreenShowing = false;
                // Every full-screen ad counts for the pacing: no interstitial follows a rewarded one within the gap.
                Timevar = 0;
                RestoreSound();
                LoadRewardedAd();
                break;
            case AdEventKind.RewardReceived:
                _rewardPending = true;
                StartRoutine(GiveReward());
                break;
        }
    }

    private void OnInterstitialHidden()
    {
        Log.Info("Interstitial ad closed");
        Timevar = 0;
        LoadInterstitial();
        RestoreSound();
        Navigate(SelectedInterstitialID);
    }

    // An advertisement leaves the sound as the player's setting has it: the house cards never paused it, and a player
    // with sound off must not hear the game come back after each one.
    private static void RestoreSound() => AudioOutput.Paused = PlayerPrefs.GetBool(PlayerPrefsKey.SOUND, false);

    /// <summary>
    /// What closing an interstitial leads to: Restart reloads the scene, Next first advances the stored level, and Home
    /// goes to the menu, counting a won level first so that PLAY there starts the next one.
    /// </summary>
    public static void Navigate(InterstitialID id)
    {
        switch (id)
        {
            case InterstitialID.Home:
                Objects.FindFirst<GameController>()?.LeaveLevel(restarting: false);
                LevelManager.Instance.LoadMenuScene();
                break;
            case InterstitialID.Restart:
                LevelManager.Instance.RestartLevel();
                break;
            case InterstitialID.Next:
                if (Objects.FindFirst<LevelController>() is { } levels) levels.NextLevel();
                LevelManager.Instance.RestartLevel();
                break;
        }
    }

    private IEnumerator GiveReward()
    {
        _rewardPending = true;
        yield return _rewardWait ??= new WaitSeconds(RewardDelaySeconds);
        _rewardPending = false;
        RewardPayout.Pay(SelectedID);
    }
}
