using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Keeps an interface element over a point of the world as the main camera sees it (a health bar over the boss's head);
/// while the point is behind the camera, or its object is switched off, the element waits off screen.
/// </summary>
internal sealed class FollowOverHead : Behaviour
{
    private static readonly Vector2 OffScreen = new(-2000, 2000);

    internal Transform? point;

    [NonSerialized] private RectTransform? _rect;

    protected override void OnCreate() => _rect = Get<RectTransform>();

    protected override void OnLateFrame()
    {
        if (!_rect.IsLive()) return;
        var camera = Camera.Main;
        if (!point.IsLive() || !point.Owner.ActiveInHierarchy || camera is null)
        {
            _rect.AnchoredPosition = OffScreen;
            return;
        }
        var onCanvas = camera.WorldToCanvasPoint(point.Position);
        _rect.AnchoredPosition = onCanvas.Z > 0.1f ? new Vector2(onCanvas.X, -onCanvas.Y) : OffScreen;
    }
}
