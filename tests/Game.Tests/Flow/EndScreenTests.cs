/*
 * Checks when the game-over and level-complete screens offer their buttons, and how the claim
 * button is animated. Build makes a canvas with a hidden screen and two wired buttons, and a test
 * then activates the screen and steps time. The waits count from that activation, so the order of
 * showing, hiding and stepping is what each test is about.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class EndScreenTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The wire callback assigns the two buttons to whichever fields the screen type T uses. This
    /// happens before the screen is hidden and handed over, so a test only has to activate it.
    /// </summary>
    private (SceneObject Screen, Button First, Button Later) Build<T>(Action<T, Button, Button> wire) where T : Behaviour, new()
    {
        SceneObject screen = null!;
        Button first = null!, later = null!;
        _world.Load("ends", _ =>
        {
            var canvas = UiFactory.CreateCanvas().Owner;
            screen = UiFactory.CreateRect(canvas, "Screen", new Vector2(1080, 1920)).Owner;
            first = UiFactory.CreateButton(screen, "First", new Vector2(400, 150));
            later = UiFactory.CreateButton(screen, "Later", new Vector2(400, 150));
            wire(screen.Add<T>(), first, later);
            screen.SetActive(false);
        });
        _world.Runner.Seconds(2);
        return (screen, first, later);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_button_is_offered_at_once_and_home_only_after_its_delay(bool gameOver)
    {
        var (screen, first, home) = gameOver
            ? Build<GameOver>((s, a, b) => (s.reviveButton, s.homeButton) = (a, b))
            : Build<LevelComplete>((s, a, b) => (s._claimButton, s._homeButton) = (a, b));

        screen.SetActive(true);
        _world.Frames(1);
        Assert.True(first.Owner.ActiveSelf);
        Assert.False(home.Owner.ActiveSelf);

        // With the frame before it this stays just short of 3 s; the next step passes 6 s in all,
        // so a button that is still hidden then is not merely late.
        _world.Runner.Seconds(2.9);
        Assert.False(home.Owner.ActiveSelf);
        _world.Runner.Seconds(3.2);
        // The game-over screen shows its home button after 3 s; the level-complete screen leaves it to the victory's
        // reveal (2 s after the win, in the shipped scene) and never shows it itself.
        Assert.Equal(gameOver, home.Owner.ActiveSelf);
        Assert.True(first.Owner.ActiveSelf);
    }

    [Fact]
    public void After_a_revive_within_its_wait_a_second_game_over_still_offers_the_home_button_after_3_seconds()
    {
        var (screen, revive, home) = Build<GameOver>((s, a, b) => (s.reviveButton, s.homeButton) = (a, b));
        screen.SetActive(true);
        _world.Runner.Seconds(1);
        // The first wait is cut off after 1 s of its 3. The five seconds that follow would let a
        // leftover wait run out, yet the next showing must begin with the home button hidden and
        // count afresh.
        screen.SetActive(false);
        _world.Runner.Seconds(5);

        screen.SetActive(true);
        _world.Frames(1);
        Assert.True(revive.Owner.ActiveSelf);
        Assert.False(home.Owner.ActiveSelf);
        _world.Runner.Seconds(3.1);
        Assert.True(home.Owner.ActiveSelf);
    }

    [Fact]
    public void A_shown_claim_button_punches_then_pulses_between_its_size_and_a_tenth_more()
    {
        var (screen, claim, _) = Build<LevelComplete>((s, a, b) => (s._claimButton, s._homeButton) = (a, b));
        screen.SetActive(true);
        _world.Frames(1);

        Assert.True(screen.Get<LevelComplete>()!.CallByName("ShowClaimButton"));
        // By now the punch has ended and the width must be back at 1, the size from which the
        // pulse starts.
        _world.Runner.Seconds(0.55);
        Assert.Equal(1f, claim.Transform.LocalScale.X, 2);

        var widths = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            _world.Frames(1);
            widths.Add(claim.Transform.LocalScale.X);
        }
        Assert.InRange(widths.Max(), 1.09f, 1.1001f);
        // The pulse starts at 1, so the early samples would meet this bound by themselves.
        // Skipping 120 of them shows that the button really shrinks back.
        Assert.InRange(widths.Skip(120).Min(), 0.999f, 1.01f);
        Assert.All(widths, _ => Assert.Equal(1f, claim.Transform.LocalScale.Z));
    }
}
