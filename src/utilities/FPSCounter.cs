using Duskhand.Platform.UI;

namespace TALMOR;

/// <summary>
/// Shows the frame rate as "{0} FPS", measured over periods of about half a second of real time: the frames of a period
/// divided by the time it really took, so a stall shows as the low rate it was rather than a burst of made-up ones.
/// </summary>
public class FPSCounter : Behaviour
{
    public const float fpsMeasurePeriod = 0.5f;
    public const string display = "{0} FPS";

    [NonSerialized] internal int m_FpsAccumulator;
    [NonSerialized] internal double m_FpsNextPeriod;
    [NonSerialized] internal int m_CurrentFps;
    [NonSerialized] private double _periodStart;
    [NonSerialized] private TextLabel? m_Text;

    public int CurrentFps => m_CurrentFps;

    protected override void OnFirstFrame()
    {
        _periodStart = GameTime.RealTimeSinceStartup;
        m_FpsNextPeriod = _periodStart + fpsMeasurePeriod;
        m_Text = Owner.Get<TextLabel>();
    }

    protected override void OnFrame()
    {
        m_FpsAccumulator++;
        var now = (double)GameTime.RealTimeSinceStartup;
        if (now <= m_FpsNextPeriod) return;
        m_CurrentFps = (int)Math.Round(m_FpsAccumulator / (now - _periodStart));
        m_FpsAccumulator = 0;
        _periodStart = now;
        m_FpsNextPeriod = now + fpsMeasurePeriod;
        if (m_Text.IsLive()) m_Text.SetFormat(display, m_CurrentFps);
    }
}
