using Duskhand.Platform.UI;
using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// Shows short animated text alerts ("AD IS NOT AVAILABLE", "NOT ENOUGH DIAMONDS"), all in capitals, one row below
/// another while several show, and recycles the alert objects: the one shown longest ago is reused once its animation
/// has ended, and a new one is made while it still plays. Lives for the whole run on its own canvas; a later copy
/// removes itself.
/// </summary>
public class AlertManager : Behaviour
{
    public const string animName = "Alert";

    private static AlertManager? _instance;

    static AlertManager() => StaticResets.Register(static () => _instance = null);

    /// <summary>Most rows of alerts showing at once; more start again in the last row.</summary>
    public const int MaxRows = 4;

    // Set in the scene.
    internal LegacyAnimation? alertPrefab;
    internal Transform? spawnPoint;
    /// <summary>Canvas units between the rows of alerts showing at the same time, the first at the spawn point.</summary>
    internal float rowSpacing = 170f;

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
        // Every alert speaks in the same capitals, whoever raised it.
        message = message.ToUpperInvariant();
        Log.Info($"Alert: {message}");
        if (!alertPrefab.IsLive())
        {
            Log.Warning($"Alert \"{message}\" can't be shown: the alert manager has no alert template.");
            return;
        }
        if (alerts.Count == 0 || !alerts.Peek().IsLive() || alerts.Peek().IsPlaying)
        {
            if (alerts.Count > 0 && !alerts.Peek().IsLive()) alerts.Dequeue();
            var row = FreeRow();
            var copy = Objects.Instantiate(alertPrefab, spawnPoint);
            SetText(copy, message);
            PlaceInRow(copy, row);
            alerts.Enqueue(copy);
            return;
        }
        var alert = alerts.Dequeue();
        var reusedRow = FreeRow();
        alert.Owner.SetActive(true);
        SetText(alert, message);
        PlaceInRow(alert, reusedRow);
        if (alert[animName] is { } state)
        {
            state.Speed = 1;
            state.Time = 0;
        }
        alert.Play();
        alerts.Enqueue(alert);
    }

    // Below the lowest alert still showing, so alerts raised close together stack instead of covering each other; the
    // first row again once all have gone.
    private int FreeRow()
    {
        var row = 0;
        foreach (var shown in alerts)
        {
            if (!shown.IsLive() || !shown.Owner.ActiveInHierarchy || !shown.IsPlaying) continue;
            if (shown.Owner.Get<Alert>() is { } text) row = Math.Max(row, text.Row + 1);
        }
        return Math.Min(row, MaxRows - 1);
    }

    private void PlaceInRow(LegacyAnimation alert, int row)
    {
        if (alert.Owner.Get<Alert>() is { } text) text.Row = row;
        if (alert.Owner.Get<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0, -row * rowSpacing);
    }

    private static void SetText(LegacyAnimation alert, string message)
    {
        if (alert.Owner.Get<Alert>() is { } text) text.AlertMessage = message;
    }
}
