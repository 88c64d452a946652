using System.Collections;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The game-over screen: the revive button is offered at once, the home button joins it after 3 seconds.</summary>
public class GameOver : Behaviour
{
    private const float HomeButtonDelaySeconds = 3f;

    // Set in the scene, with their actions.
    internal Button? reviveButton;
    internal Button? homeButton;

    protected override void OnCreate()
    {
        if (reviveButton.IsLive()) reviveButton.Show();
        if (homeButton.IsLive()) homeButton.Hide();
    }

    protected override void OnFirstFrame() => StartRoutine(OfferHomeButton());

    private IEnumerator OfferHomeButton()
    {
        yield return new WaitSeconds(HomeButtonDelaySeconds);
        if (homeButton.IsLive()) homeButton.Show();
    }
}
