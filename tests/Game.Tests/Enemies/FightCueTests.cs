using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>The cues of a fight against the real enemies and the real player rig, as the game scene builds them.</summary>
[Collection("Engine")]
public sealed class FightCueTests : IDisposable
{
    private readonly EnemyArena _arena = new();
    private readonly FightCues _cues;

    public FightCueTests()
    {
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var hud = UiFactory.CreateRect(canvas, "HUD", Vector2.Zero);
        hud.Stretch();
        _cues = FightCuesContent.Build(canvas, hud.Owner, _arena.Rig.Camera.Get<CameraFollow>());
        _arena.Frames(2);
    }

    public void Dispose() => _arena.Dispose();

    private static int Shown(Image?[] images) => images.Count(i => i!.Owner.ActiveSelf);

    // The player stands at (0, 0, 10) looking along +Z; each ranged enemy faces it (it stands still and throws late).
    public static TheoryData<string, float, float, float, int> Placements => new()
    {
        // where, x, z, yaw, the turn of the edge arrow (−1: on screen, a mark over its head instead)
        { "ahead", 0, 18, 180, -1 },
        { "behind", 0, 2, 0, 8 },
        { "left", -7, 10, 90, 12 },
        { "right", 7, 10, -90, 4 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_enemy_that_notices_the_player_gets_a_mark_over_its_head_or_an_edge_marker_pointing_to_it_and_an_alert(string where, float x, float z, float yaw, int turn)
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(x, 0, z), yaw);
        Assert.True(_arena.Until(() => enemy.HasSpotted, 1), $"the enemy {where} did not notice the player");
        _arena.Frames(1);

        Assert.True(_cues.alertSound!.IsPlaying);
        if (turn < 0)
        {
            Assert.Equal((1, 0), (Shown(_cues.headMarks), Shown(_cues.edgeBadges)));
            var mark = _cues.headMarks[0]!.RectTransform!.AnchoredPosition;
            var head = _arena.Rig.Camera.Get<Duskhand.Platform.Rendering.Camera>()!.WorldToCanvasPoint(enemy.Transform.Position + new Vector3(0, 1.55f, 0));
            Assert.True(Vector2.Distance(mark, new Vector2(head.X, -head.Y)) < 2f, "the mark is not over the enemy's head");
            return;
        }
        Assert.Equal((0, 1, 1), (Shown(_cues.headMarks), Shown(_cues.edgeBadges), Shown(_cues.edgeArrows)));
        Assert.Same(_cues.arrowTurns[turn], _cues.edgeArrows[0]!.Sprite);

        // Dead, it is no longer pointed at.
        enemy.Dead(true, "Vertical");
        _arena.Frames(1);
        Assert.Equal(0, Shown(_cues.edgeBadges));
    }

    /// <summary>
    /// An enemy right in front of the player fills the view with its head above the top edge: it is on screen, so it
    /// keeps its mark, held inside the view at the top, and nothing at the edge points up at it as if it were away.
    /// </summary>
    [Fact]
    public void An_enemy_close_in_front_with_its_head_above_the_view_keeps_its_mark_inside_the_view_and_gets_no_edge_marker()
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(0, 0, 11f), 180);
        Assert.True(_arena.Until(() => enemy.HasSpotted, 1), "the enemy did not notice the player");
        _arena.Frames(1);
        var camera = _arena.Rig.Camera.Get<Duskhand.Platform.Rendering.Camera>()!;
        Assert.True(camera.WorldToCanvasPoint(enemy.Transform.Position + new Vector3(0, 1.55f, 0)).Y < 0, "the head is not above the view");

        Assert.Equal((1, 0), (Shown(_cues.headMarks), Shown(_cues.edgeBadges)));
        var mark = _cues.headMarks[0]!.RectTransform!;
        var size = Duskhand.Platform.Rendering.Camera.CanvasSize;
        var at = new Vector2(mark.AnchoredPosition.X, -mark.AnchoredPosition.Y);
        Assert.InRange(at.Y, mark.SizeDelta.Y / 2 - 1, size.Y / 2);
        Assert.InRange(at.X, 0, size.X);
    }

    [Theory]
    [InlineData(-7, 10, 90, 270, 1)]
    [InlineData(0, 2, 0, 180, 1)]
    [InlineData(7, 10, -90, 90, 0)]
    public void A_shuriken_hit_flashes_the_red_arc_on_its_side_with_the_hurt_sound_and_shakes_the_view_unless_switched_off(
        float x, float z, float yaw, float degrees, int shake)
    {
        Prefs.SetInt(PlayerPrefsKey.CAMERA_SHAKE, shake);
        _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(x, 0, z), yaw);
        var follow = _arena.Rig.Camera.Get<CameraFollow>()!;
        var shook = false;

        Assert.True(_arena.Until(() =>
        {
            shook |= follow.ShakeOffset.Length() > 0.01f;
            return _arena.Controller.LifeCount < 3;
        }, 5), "the shuriken never hit");
        _arena.Frames(3);
        shook |= follow.ShakeOffset.Length() > 0.01f;

        Assert.True(_cues.ArcShowing);
        Assert.InRange(Math.Abs(Math.IEEERemainder(_cues.LastArcDegrees - degrees, 360)), 0, 15);
        Assert.Same(_cues.arcTurns[CuePictures.TurnOf(degrees)], _cues.arc!.Sprite);
        Assert.True(_cues.hurtSound!.IsPlaying);
        Assert.Equal(shake == 1, shook);
        _arena.Seconds(0.9);
        Assert.False(_cues.ArcShowing);
        Assert.Equal(Vector3.Zero, follow.ShakeOffset);
    }

    [Fact]
    public void A_boss_behind_the_player_is_pointed_at_from_the_lower_edge_until_it_falls()
    {
        var template = BossTemplates.Boss();
        var boss = Objects.Instantiate(template, new Vector3(0, 0, 2), Quaternion.Identity, _arena.Section.Transform).Get<BossController>()!;
        _arena.Frames(1);
        Assert.Equal(0, Shown(_cues.edgeBadges));

        boss.BossController_OnGameStart();
        _arena.Frames(2);
        Assert.Equal((0, 1), (Shown(_cues.headMarks), Shown(_cues.edgeArrows)));
        Assert.Same(_cues.arrowTurns[8], _cues.edgeArrows[0]!.Sprite);

        boss._hitCount = 1;
        boss.Dead("Vertical");
        _arena.Frames(1);
        Assert.Equal(0, Shown(_cues.edgeArrows));
    }
}
