using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Shows the player what the fight does: a mark over each enemy that has noticed the player and, while that enemy is
/// off screen, a marker at the edge of the view pointing to it, with a short alert; a red arc on the side a blow or
/// shuriken came from, a hurt sound and a short camera shake (unless switched off); a hit mark at the crosshair for a
/// kill. Everything is made up front and reused, so a fight allocates nothing.
/// </summary>
internal sealed class FightCues : Behaviour
{
    /// <summary>Over the enemy's middle: above the head of a standing figure.</summary>
    private static readonly Vector3 OverHead = new(0, EnemyTemplates.HalfHeight + 0.55f, 0);

    /// <summary>A boss stands on its feet: its middle is half its height up.</summary>
    private static readonly Vector3 BossMiddle = new(0, BossTemplates.Height * 0.5f, 0);

    /// <summary>Where an edge marker points to on a boss: a little above its middle.</summary>
    private static readonly Vector3 BossOverHead = new(0, BossTemplates.Height * 0.6f, 0);

    private const float AlertGapSeconds = 0.3f;
    private const float MarkPopSeconds = 0.35f;
    private const float ArcSeconds = 0.8f;
    private const float HitMarkSeconds = 0.3f;

    /// <summary>Canvas units between the view's edge and an edge marker's middle, and the slack of the on-screen test.</summary>
    private const float EdgeInset = 90f;
    private const float OnScreenSlack = 30f;

    // Set in the scene.
    internal Image?[] headMarks = [];
    internal Image?[] edgeBadges = [];
    internal Image?[] edgeArrows = [];
    internal Sprite?[] arrowTurns = [];
    internal Sprite?[] arcTurns = [];
    internal Image? arc;
    internal Image? hitMark;
    internal AudioSource? alertSound;
    internal AudioSource? hurtSound;
    internal CameraFollow? cameraFollow;
    internal float markSize = 84f;

    [NonSerialized] private float _lastAlert = float.NegativeInfinity;
    [NonSerialized] private float _arcShownAt = float.NegativeInfinity;
    [NonSerialized] private float _hitShownAt = float.NegativeInfinity;
    [NonSerialized] private Action<EnemyController>? _onSpotted;
    [NonSerialized] private Action<Vector3>? _onPlayerHit;
    [NonSerialized] private Action<bool>? _onKilled;

    /// <summary>The angle of the last damage arc, clockwise from straight up the screen (0: the blow came from ahead).</summary>
    public float LastArcDegrees { get; private set; }

    public bool ArcShowing => arc.IsLive() && arc.Owner.ActiveSelf;

    public bool HitMarkShowing => hitMark.IsLive() && hitMark.Owner.ActiveSelf;

    protected override void OnEnabled()
    {
        _onSpotted ??= OnSpotted;
        _onPlayerHit ??= OnPlayerHit;
        _onKilled ??= OnKilled;
        FightSignals.Spotted += _onSpotted;
        FightSignals.PlayerHit += _onPlayerHit;
        FightSignals.Killed += _onKilled;
    }

    protected override void OnDisabled()
    {
        FightSignals.Spotted -= _onSpotted;
        FightSignals.PlayerHit -= _onPlayerHit;
        FightSignals.Killed -= _onKilled;
    }

    private void OnSpotted(EnemyController enemy)
    {
        var now = GameTime.Time;
        if (now - _lastAlert < AlertGapSeconds) return;
        _lastAlert = now;
        Play(alertSound);
    }

    private void OnPlayerHit(Vector3 travel)
    {
        Play(hurtSound);
        var camera = Camera.Main;
        if (arc.IsLive() && camera is not null)
        {
            // The blow travels towards the player: it came from the opposite way.
            var from = Vector3.Transform(-travel, Quaternion.Inverse(camera.Transform.Rotation));
            LastArcDegrees = new Vector2(from.X, from.Z).LengthSquared() < 1e-8f ? 180f : MathF.Atan2(from.X, from.Z) / Rotations.DegToRad;
            if (arcTurns.Length > 0) arc.Sprite = arcTurns[CuePictures.TurnOf(LastArcDegrees)];
            arc.Color = Color.White;
            _arcShownAt = GameTime.Time;
            Show(arc, true);
        }
        if (cameraFollow.IsLive() && PlayerPrefs.GetInt(PlayerPrefsKey.CAMERA_SHAKE, 1) != 0) cameraFollow.Shake(travel);
    }

    private void OnKilled(bool boss)
    {
        if (!hitMark.IsLive()) return;
        hitMark.Color = boss ? CuePictures.MarkColor : Color.White;
        _hitShownAt = GameTime.Time;
        Show(hitMark, true);
    }

    protected override void OnLateFrame()
    {
        var now = GameTime.Time;
        Fade(arc, now - _arcShownAt, ArcSeconds);
        Fade(hitMark, now - _hitShownAt, HitMarkSeconds);
        PlaceMarks(now);
    }

    private static void Fade(Image? image, float age, float seconds)
    {
        if (!image.IsLive() || !image.Owner.ActiveSelf) return;
        if (age >= seconds)
        {
            Show(image, false);
            return;
        }
        var left = 1 - age / seconds;
        image.Color = image.Color.WithAlpha(Math.Min(1f, left * 2f));
    }

    private void PlaceMarks(float now)
    {
        var camera = Camera.Main;
        var hunting = FightSignals.Hunting;
        var heads = 0;
        var edges = 0;
        if (camera is not null)
        {
            var size = Camera.CanvasSize;
            for (var i = 0; i < hunting.Count; i++)
            {
                var enemy = hunting[i];
                if (!enemy.IsLive() || !enemy.IsHunting) continue;
                var head = enemy.Transform.Position + OverHead;
                // Seen is where the body is: an enemy right in front fills the view with its head above the top edge.
                if (OnScreen(camera.WorldToCanvasPoint(enemy.Transform.Position), size))
                {
                    var onCanvas = camera.WorldToCanvasPoint(head);
                    if (heads < headMarks.Length) PlaceHeadMark(headMarks[heads++], new Vector2(onCanvas.X, onCanvas.Y), now - (float)enemy.SpottedAt, size);
                }
                else if (edges < edgeBadges.Length && edges < edgeArrows.Length)
                {
                    PlaceEdgeMarker(edges++, Vector3.Transform(head, camera.WorldToView), size);
                }
            }
            // A boss has its bar for a mark; off screen it is pointed at like any enemy.
            var bosses = FightSignals.FightingBosses;
            for (var i = 0; i < bosses.Count && edges < edgeBadges.Length && edges < edgeArrows.Length; i++)
            {
                var boss = bosses[i];
                if (!boss.IsLive() || !boss.IsActiveAndEnabled || !boss.Target.IsLive()) continue;
                var head = boss.Transform.Position + BossOverHead;
                if (!OnScreen(camera.WorldToCanvasPoint(boss.Transform.Position + BossMiddle), size))
                    PlaceEdgeMarker(edges++, Vector3.Transform(head, camera.WorldToView), size);
            }
        }
        for (var i = heads; i < headMarks.Length; i++) Show(headMarks[i], false);
        for (var i = edges; i < edgeBadges.Length; i++)
        {
            Show(edgeBadges[i], false);
            if (i < edgeArrows.Length) Show(edgeArrows[i], false);
        }
    }

    private static bool OnScreen(Vector3 onCanvas, Vector2 size) =>
        onCanvas.Z > 0.1f && onCanvas.X >= -OnScreenSlack && onCanvas.X <= size.X + OnScreenSlack &&
        onCanvas.Y >= -OnScreenSlack && onCanvas.Y <= size.Y + OnScreenSlack;

    // A mark that has just appeared pops in large and settles to its size. It is held whole inside the view, so the
    // mark of an enemy whose head is above the top edge shows at the top.
    private void PlaceHeadMark(Image? mark, Vector2 at, float age, Vector2 size)
    {
        if (!mark.IsLive()) return;
        var pop = age < MarkPopSeconds ? 1f + 0.6f * (1 - age / MarkPopSeconds) : 1f;
        var half = markSize * pop / 2;
        at = Vector2.Clamp(at, new Vector2(half), Vector2.Max(new Vector2(half), size - new Vector2(half)));
        var rect = mark.RectTransform!;
        rect.SizeDelta = new Vector2(markSize * pop);
        rect.AnchoredPosition = new Vector2(at.X, -at.Y);
        Show(mark, true);
    }

    // The way to the enemy on the screen (x right, y down) meets the rectangle inset from the view's edges, and the
    // arrow points along it. In front of the camera that is the way the view would have to pan; behind it, the way as
    // seen from above (behind is down the screen), so an enemy at one's back never points up.
    private void PlaceEdgeMarker(int slot, Vector3 inView, Vector2 size)
    {
        var way = inView.Z > 0 ? new Vector2(inView.X, -inView.Y) : new Vector2(inView.X, -inView.Z);
        way = way.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(way);
        var half = size / 2 - new Vector2(EdgeInset);
        var reach = MathF.Min(MathF.Abs(way.X) > 1e-6f ? half.X / MathF.Abs(way.X) : float.MaxValue,
            MathF.Abs(way.Y) > 1e-6f ? half.Y / MathF.Abs(way.Y) : float.MaxValue);
        var at = size / 2 + way * reach;
        var position = new Vector2(at.X, -at.Y);
        var badge = edgeBadges[slot];
        var arrow = edgeArrows[slot];
        if (badge.IsLive())
        {
            badge.RectTransform!.AnchoredPosition = position;
            Show(badge, true);
        }
        if (!arrow.IsLive()) return;
        if (arrowTurns.Length > 0) arrow.Sprite = arrowTurns[CuePictures.TurnOf(MathF.Atan2(way.X, -way.Y) / Rotations.DegToRad)];
        arrow.RectTransform!.AnchoredPosition = position;
        Show(arrow, true);
    }

    private static void Show(Image? image, bool shown)
    {
        if (image.IsLive() && image.Owner.ActiveSelf != shown) image.Owner.SetActive(shown);
    }

    private static void Play(AudioSource? sound)
    {
        if (sound.IsLive() && sound.IsActiveAndEnabled) sound.Play();
    }
}
