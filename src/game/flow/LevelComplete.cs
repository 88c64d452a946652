using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The level-complete screen: the claim button is offered at once and the home button starts hidden (the victory's
/// reveal shows it 2 seconds after the win). Shown by name, the claim button punches and then keeps pulsing between
/// its size and 1.1 times it.
/// </summary>
public class LevelComplete : Behaviour
{
    // Set in the scene, with their actions.
    internal Button? _claimButton;
    internal Button? _homeButton;

    // The home button is hidden as the screen opens; the victory's reveal shows it 2 s after the win, and nothing here
    // shows it a second time.
    protected override void OnFirstFrame()
    {
        if (_claimButton.IsLive()) _claimButton.Show();
        if (_homeButton.IsLive()) _homeButton.Hide();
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
