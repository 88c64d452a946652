using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using Duskhand.Platform.Rendering;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

/// <summary>
/// The real player rig in the first level: walked into a wall and along it into a gate, the eye keeps clear of the
/// geometry and the body slides through the gate frame instead of catching on it. Level 0 lies at the world origin;
/// its wall row 8 has its near face at z = 0 and gates in columns 3 (x = −6.25) and 8 (x = 6.25).
/// </summary>
[Collection("Engine")]
public sealed class EyeClearanceTests : IDisposable
{
    private readonly PlayWorld _play = new();
    private readonly List<Collider> _found = new();

    public EyeClearanceTests()
    {
        _play.AtStartScreen();
        _play.PressPlay();
        // No one else in the level: only the walls and the gates push the player about.
        foreach (var enemy in Objects.FindAll<EnemyController>()) enemy.Owner.SetActive(false);
        _play.Frame();
    }

    public void Dispose() => _play.Dispose();

    private Camera Eye => _play.Player.PlayerCamera!;

    /// <summary>How far the eye is from the nearest wall or post (to 5 mm), up to a metre.</summary>
    private float Clearance()
    {
        var eye = Eye.Transform.Position;
        float low = 0, high = 1;
        if (Physics.OverlapSphere(eye, high, LayerMask.Of(GameLayers.Obstacle), _found, includeTriggers: false) == 0) return high;
        while (high - low > 0.005f)
        {
            var middle = (low + high) / 2;
            if (Physics.OverlapSphere(eye, middle, LayerMask.Of(GameLayers.Obstacle), _found, includeTriggers: false) > 0) high = middle;
            else low = middle;
        }
        return low;
    }

    private float Walk(double seconds, float forward, float sideways)
    {
        var input = _play.Engine.Input;
        input.FeedAxis(Axis.VERTICAL, forward);
        input.FeedAxis(Axis.HORIZONTAL, sideways);
        var nearest = float.MaxValue;
        var end = _play.Time + seconds;
        while (_play.Time < end)
        {
            _play.Frame();
            nearest = MathF.Min(nearest, Clearance());
        }
        input.FeedAxis(Axis.VERTICAL, 0);
        input.FeedAxis(Axis.HORIZONTAL, 0);
        return nearest;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-60f)]
    public void Walking_into_a_wall_head_on_or_at_a_slant_keeps_the_eye_clear_of_it(float slant)
    {
        var facing = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, slant * MathF.PI / 180));
        _play.PlacePlayer(new Vector3(0, 0, -1.2f), facing);
        _play.Frame();

        var nearest = Walk(1, 1, 0);

        Assert.True(nearest < 0.4f, $"the player never reached the wall (the eye kept {nearest:0.000} from it)");
        Assert.True(nearest > 2 * Eye.NearPlane && nearest > 0.2f, $"the eye came within {nearest:0.000} of the wall");
    }

    [Fact]
    public void Knocked_back_into_a_wall_the_eye_stays_clear_of_it()
    {
        _play.PlacePlayer(new Vector3(0, 0, -1.2f), Vector3.UnitZ);
        _play.Frame();
        var nearest = float.MaxValue;
        // Blows from behind, a quarter of a second apart, while the player walks on into the wall.
        for (var blow = 0; blow < 4; blow++)
        {
            _play.Player.Push(Vector3.UnitZ);
            nearest = MathF.Min(nearest, Walk(0.25, 1, 0));
        }

        Assert.True(nearest < 0.4f, $"the blows never brought the player to the wall (the eye kept {nearest:0.000} from it)");
        Assert.True(nearest > 2 * Eye.NearPlane && nearest > 0.2f, $"the eye came within {nearest:0.000} of the wall");
    }

    [Theory]
    [InlineData(-2.5f, -1f, 0.5f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-2.5f, -1f, 0.25f)]
    [InlineData(2.5f, 1f, 0.25f)]
    public void Sliding_along_the_wall_into_a_gate_carries_the_player_through_its_frame(float startX, float sideways, float hug)
    {
        _play.PlacePlayer(new Vector3(startX, 0, -0.8f), Vector3.UnitZ);
        _play.Frame();

        // Pressed into the wall and sideways along it, the player reaches the gate; pressing on and against the frame's
        // far side, it goes through along that side.
        var nearest = float.MaxValue;
        for (var i = 0; i < 120 && MathF.Abs(_play.Player.Transform.Position.X) < 6.25f; i++) nearest = MathF.Min(nearest, Walk(1 / 60.0, 1, sideways));
        Assert.True(MathF.Abs(_play.Player.Transform.Position.X) >= 6.25f, $"the player slid no further than {_play.Player.Transform.Position} along the wall");
        nearest = MathF.Min(nearest, Walk(3, 1, sideways * hug));

        var at = _play.Player.Transform.Position;
        Assert.True(at.Z > 3f, $"the player caught at {at} instead of passing the gate");
    }

    [Theory]
    [InlineData(-1.6f, 50f)]
    [InlineData(-1.2f, 60f)]
    [InlineData(-0.8f, 40f)]
    [InlineData(0.6f, -50f)]
    [InlineData(1.2f, -50f)]
    [InlineData(1.6f, -60f)]
    public void Walking_into_the_gate_at_a_slant_slides_along_its_frame_and_through(float offset, float yaw)
    {
        var facing = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
        _play.PlacePlayer(new Vector3(-6.25f + offset, 0, -1.2f), facing);
        _play.Frame();
        var input = _play.Engine.Input;
        input.FeedAxis(Axis.VERTICAL, 1);

        var furthest = float.MinValue;
        var nearest = float.MaxValue;
        var end = _play.Time + 2;
        while (_play.Time < end)
        {
            _play.Frame();
            furthest = MathF.Max(furthest, _play.Player.Transform.Position.Z);
            nearest = MathF.Min(nearest, Clearance());
        }

        // The gate's row ends at z = 2.5: beyond it the player has passed the posts.
        Assert.True(furthest > 2.6f, $"the player caught on the gate frame at {_play.Player.Transform.Position}");
        Assert.True(nearest > 2 * Eye.NearPlane && nearest > 0.2f, $"the eye came within {nearest:0.000} of the frame");
        Assert.True(nearest > 2 * Eye.NearPlane && nearest > 0.2f, $"the eye came within {nearest:0.000} of the wall or the gate");
    }
}

