using System.Globalization;
using Duskhand.Platform;
using Duskhand.Platform.UI;

/// <summary>Shows the slider on its own object as a whole percentage of its maximum, without a percent sign.</summary>
public class CountPercentage : Behaviour
{
    // Set in the scene.
    internal TextLabel? _percentageText;

    [NonSerialized] internal Slider? _slider;

    protected override void OnCreate() => _slider = Get<Slider>();

    /// <summary>Bound in the scene to the slider's value change.</summary>
    public void RefreshPercentage()
    {
        if (!_slider.IsLive() || !_percentageText.IsLive()) return;
        var percentage = _slider.Value * 100f / _slider.MaxValue;
        _percentageText.SetNumber(float.IsFinite(percentage) ? (int)percentage : 0);
    }
}
