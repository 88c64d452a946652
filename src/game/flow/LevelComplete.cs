using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The level-complete screen: the claim button is offered at once, the home button after 5 seconds. Shown by name, the
/// claim button punches and then keeps pulsing between its size and 1.1 times it.
/// </summary>
public class LevelComplete : Behaviour
{
    private const float HomeButtonDelaySeconds = 5f;

    // Set in the scene, with their actions.
    internal Button? _claimButton;
    internal Button? _homeButton;

    protected override void OnFirstFrame()
    {
        if (_claimButton.IsLive()) _claimButton.Show();
        if (_homeButton.IsLive()) _homeButton.Hide();
        CallLater(nameof(ShowHomeButton), HomeButtonDelaySeconds);
    }

    [CalledByName]
    private void ShowHomeButton()
    {
        if (_homeButton.IsLive()) _homeButton.Show();
    }

    private void ShowClaimButton()
    {
        if (!_claimButton.IsLive()) return;
        _claimButton.Show();
        Tween.PunchScale(_claimButton.Owner, TweenArgs.Of(
            "x", 0.5f, "y", 0.5f, "time", 0.5f,
            "oncomplete", nameof(ScaleUpDownDelayed), "oncompletetarget", Owner));
    }

    [CalledByName]
    private void ScaleUpDownDelayed() => CallLater(nameof(ScaleUpDown), 0.1f);

    [CalledByName]
    private void ScaleUpDown()
    {
        if (!_claimButton.IsLive()) return;
        Tween.ScaleTo(_claimButton.Owner, TweenArgs.Of("x", 1.1f, "y", 1.1f, "time", 1f, "easetype", EaseType.Linear, "looptype", LoopType.PingPong));
    }
}
