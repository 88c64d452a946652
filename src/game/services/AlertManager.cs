using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// Shows short animated text alerts ("AD IS NOT AVAILABLE", "Not enough diamonds") and recycles the alert objects:
/// the one shown longest ago is reused once its animation has ended, and a new one is made while it still plays. Lives
/// for the whole run on its own canvas; a later copy removes itself.
/// </summary>
public class AlertManager : Behaviour
{
    public const string animName = "Alert";

    private static AlertManager? _instance;

    static AlertManager() => StaticResets.Register(static () => _instance = null);

    // Set in the scene.
    internal LegacyAnimation? alertPrefab;
    internal Transform? spawnPoint;

    [NonSerialized] internal Queue<LegacyAnimation> alerts = new();

    /// <summary>The alert manager; one with the game's own alert look is made when no scene has one.</summary>
    public static AlertManager Instance
    {
        get
        {
            if (_instance.IsLive()) return _instance;
            _instance = Objects.FindFirst<AlertManager>();
            if (!_instance.IsLive()) _instance = AlertContent.Build();
            return _instance;
        }
    }

    /// <summary>Alert objects made so far.</summary>
    public int AlertObjects => alerts.Count;

    protected override void OnCreate() => PersistentService.Claim(ref _instance, this);

    /// <summary>Shows one alert with <paramref name="message"/>.</summary>
    public void Alert(string message)
    {
        Log.Info($"Alert: {message}");
        if (!alertPrefab.IsLive())
        {
            Log.Warning($"Alert \"{message}\" can't be shown: the alert manager has no alert template.");
            return;
        }
        if (alerts.Count == 0 || !alerts.Peek().IsLive() || alerts.Peek().IsPlaying)
        {
            if (alerts.Count > 0 && !alerts.Peek().IsLive()) alerts.Dequeue();
            var copy = Objects.Instantiate(alertPrefab, spawnPoint);
            SetText(copy, message);
            alerts.Enqueue(copy);
            return;
        }
        var alert = alerts.Dequeue();
        alert.Owner.SetActive(true);
        SetText(alert, message);
        if (alert[animName] is { } state)
        {
            state.Speed = 1;
            state.Time = 0;
        }
        alert.Play();
        alerts.Enqueue(alert);
    }

    private static void SetText(LegacyAnimation alert, string message)
    {
        if (alert.Owner.Get<Alert>() is { } text) text.AlertMessage = message;
    }
}
