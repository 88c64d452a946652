using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>Seconds of game time since the run began, shown as whole seconds; lives for the whole run.</summary>
public class GameTimer : Behaviour
{
    public const float MAX_TIME_ALLOWED = 31f;

    private static GameTimer? _instance;

    static GameTimer() => StaticResets.Register(static () => _instance = null);

    // Set in the scene.
    internal TextLabel? _timerText;

    [NonSerialized] private float _timer;
    [NonSerialized] private int _shown = -1;

    public static GameTimer? Instance => _instance.IsLive() ? _instance : null;

    public float CurrentTime => _timer;

    /// <summary>True from 31 s on.</summary>
    public bool CanShowAd => _timer >= MAX_TIME_ALLOWED;

    public void ResetTimer() => _timer = 0;

    protected override void OnCreate() => PersistentService.Claim(ref _instance, this);

    protected override void OnFrame()
    {
        _timer += GameTime.DeltaTime;
        var whole = (int)_timer;
        // A label out of sight is brought up to date when it shows, so hidden it costs no new text each second.
        if (whole == _shown || !_timerText.IsLive() || !_timerText.Owner.ActiveInHierarchy) return;
        _shown = whole;
        _timerText.SetNumber(whole);
    }
}
