namespace TALMOR.Duskhand;

public partial class GameController
{
    // The timer is optional: a scene without one neither gets one created nor fails.
    partial void PauseLevelTimer()
    {
        if (Objects.FindFirst<Timer>() is not null) Timer.Instance?.PauseTimer();
    }

    partial void ResumeLevelTimer()
    {
        if (Objects.FindFirst<Timer>() is not null) Timer.Instance?.ResumeTimer();
    }
}
