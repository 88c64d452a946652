using System.Collections;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The game-over screen: each time it is shown the revive button is offered at once and the home button joins it after
/// 3 seconds, so a second game over after a revive offers a way off the screen again.
/// </summary>
public class GameOver : Behaviour
{
    private const float HomeButtonDelaySeconds = 3f;

    // Set in the scene, with their actions.
    internal Button? reviveButton;
    internal Button? homeButton;

    [NonSerialized] private WaitSeconds? _homeButtonWait;

    protected override void OnCreate()
    {
        if (reviveButton.IsLive()) reviveButton.Show();
        if (homeButton.IsLive()) homeButton.Hide();
    }

    // Hiding the screen stops the wait; showing it again starts a fresh one.
    protected override void OnEnabled()
    {
        if (reviveButton.IsLive()) reviveButton.Show();
        if (homeButton.IsLive()) homeButton.Hide();
        StartRoutine(OfferHomeButton());
    }

    private IEnumerator OfferHomeButton()
    {
        yield return _homeButtonWait ??= new WaitSeconds(HomeButtonDelaySeconds);
        if (homeButton.IsLive()) homeButton.Show();
    }
}
