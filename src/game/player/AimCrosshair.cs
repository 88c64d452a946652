using Duskhand.Platform.Physics;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// A small mark on the point the next throw heads for: where the selected weapon's spell, thrown now, would first meet
/// an enemy, a wall, a prop or the ground (or, with nothing in reach, far along its way). It only shows the way; the
/// throw itself is not changed. Hidden while no throw could be aimed there (no hands, or the point lies off screen).
/// </summary>
public class AimCrosshair : Behaviour
{
    /// <summary>How far ahead the mark looks for something to land on, in world units.</summary>
    public const float Reach = 40f;

    private static readonly LayerMask Targets = new((1 << GameLayers.Default) | (1 << GameLayers.Enemy) | (1 << GameLayers.Obstacle) | (1 << GameLayers.Prop) | (1 << GameLayers.Ground));

    // Set in the scene: the mark (a picture centred on its anchor in the middle of the canvas) and the player.
    internal Image? mark;
    internal PlayerController? player;

    /// <summary>Where the mark was put this frame, in canvas units (origin top left, y down); null while hidden.</summary>
    public Vector2? CanvasPoint { get; private set; }

    protected override void OnLateFrame()
    {
        CanvasPoint = Aim();
        if (!mark.IsLive()) return;
        mark.Enabled = CanvasPoint is not null;
        if (CanvasPoint is { } p && mark.RectTransform is { } rect)
            rect.AnchoredPosition = new Vector2(p.X - Camera.CanvasSize.X / 2, Camera.CanvasSize.Y / 2 - p.Y);
    }

    private Vector2? Aim()
    {
        if (!player.IsLive() || player.HandsAnimator is not { } animator || !animator.IsLive()) return null;
        var hands = animator.Owner.Get<HandsAnimController>();
        var camera = player.PlayerCamera;
        if (!hands.IsLive() || !camera.IsLive()) return null;
        var weapon = (Weapons)PlayerData.Instance!.SelectedWeaponIndex;
        var (origin, direction) = hands.AimOf(SpellTemplates.KindOf(weapon, super: false));
        var point = Physics.Raycast(origin, direction, out var hit, Reach, Targets, ignoreTriggers: true) ? hit.Point : origin + direction * Reach;
        var onCanvas = camera.WorldToCanvasPoint(point);
        if (onCanvas.Z <= 0 || onCanvas.X < 0 || onCanvas.X > Camera.CanvasSize.X || onCanvas.Y < 0 || onCanvas.Y > Camera.CanvasSize.Y) return null;
        return new Vector2(onCanvas.X, onCanvas.Y);
    }
}
