using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// The level timer: minutes and seconds spent in play, on the label of its own object. It starts switched off and
/// counts only while switched on; pausing freezes both the count and the text. Every scene load starts it from zero.
/// </summary>
public class Timer : Singleton<Timer>
{
    public const string TimerFormat = "{0:00} : {1:00}";

    /// <summary>Seconds counted while running.</summary>
    internal float gameTimer;

    internal TextLabel? timerText;

    // Replaces the utility singleton's creation step, so neither persistence nor OnAwake applies to the timer.
    protected override void OnCreate()
    {
        timerText = Owner.Get<TextLabel>();
        Enabled = false;
    }

    protected override void OnFrame()
    {
        gameTimer += GameTime.DeltaTime;
        var minutes = (int)(gameTimer / 60) % 60;
        var seconds = (int)gameTimer % 60;
        timerText?.SetFormat(TimerFormat, minutes, seconds);
    }

    public void PauseTimer() => Enabled = false;

    public void ResumeTimer() => Enabled = true;
}
