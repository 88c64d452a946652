using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// The level timer: minutes and seconds spent in play, on the label of its own object. It starts switched off and
/// counts only while switched on; pausing freezes both the count and the text. Every scene load starts it from zero.
/// </summary>
public class Timer : Singleton<Timer>
{
    public const string TimerFormat = "{0:00} : {1:00}";

    private const int SecondsPerHour = 3600;

    // The text changes once a second; every reading of the hour is made once per process, so play allocates nothing.
    private static string[]? _readings;

    /// <summary>Seconds counted while running.</summary>
    internal float gameTimer;

    internal TextLabel? timerText;

    // Replaces the utility singleton's creation step, so neither persistence nor OnAwake applies to the timer.
    protected override void OnCreate()
    {
        timerText = Owner.Get<TextLabel>();
        _readings ??= Readings();
        Enabled = false;
    }

    protected override void OnFrame()
    {
        gameTimer += GameTime.DeltaTime;
        var minutes = (int)(gameTimer / 60) % 60;
        var seconds = (int)gameTimer % 60;
        if (timerText is not null) timerText.Text = _readings![minutes * 60 + seconds];
    }

    private static string[] Readings()
    {
        var readings = new string[SecondsPerHour];
        for (var i = 0; i < readings.Length; i++)
            readings[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, TimerFormat, i / 60, i % 60);
        return readings;
    }

    public void PauseTimer() => Enabled = false;

    public void ResumeTimer() => Enabled = true;
}
