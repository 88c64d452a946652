/*
 * Measures that sixty frames of walking and turning with thirty glaives in flight allocate no
 * managed memory. Warm-up volleys come first, so that one-time growth falls outside the
 * measurement.
 */
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class SteadyPlayTests : IDisposable
{
    private readonly PlayerWorld _world = new(weapon: (int)Weapons.Glaives);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Walking_turning_and_thirty_spells_in_flight_allocate_nothing()
    {
        _world.LoadWithRig();
        var input = _world.Runner.Input;
        input.FeedAxis(Axis.VERTICAL, 0.5f);
        input.FeedAxis(Axis.HORIZONTAL, 0.2f);
        input.FeedAxis("Mouse X", 20f);
        var hands = _world.Rig.Camera.Transform.GetChild(1).Owner.Get<HandsAnimController>()!;
        // Two volleys warm the pools, the physics' pair lists and every call by name; the third one is measured.
        for (var volley = 0; volley < 3; volley++)
        {
            // Lets the previous volley run out so its copies can be reused; the final count of
            // thirty depends on it.
            if (volley > 0) _world.Seconds(2.5);
            // Six fans of five glaives make the thirty.
            for (var fan = 0; fan < 6; fan++)
            {
                hands.CastSpell((int)Spells.Glaive);
                _world.Frames(2);
            }
            _world.Frames(volley < 2 ? 60 : 0);
        }

        // Counts this thread only. The pool is inspected after the second reading, so the check's
        // own allocations stay out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(30, _world.Active(SpellCaster.SpellPool).Count);
        Assert.Equal(0, allocated);
    }
}
