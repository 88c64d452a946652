using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// A screen-space overlay: draws the graphics of its object and of everything below it, depth first in sibling order
/// (a parent before its children, earlier siblings before later ones, so later ones lie on top), and is hit-tested by
/// pointers in the reverse order. While enabled it is listed in <see cref="DrawRegistry"/>; the window host draws it
/// after the world, canvases with a lower <see cref="SortOrder"/> first. A canvas is normally a root object; its
/// rectangle is the whole canvas (<see cref="CanvasArea.Size"/>) centred on its position. A canvas below another draws only by itself, with
/// its own sort order.
/// </summary>
public sealed class Canvas : Behaviour, ICanvasDrawable
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    private int _sortOrder;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Whether pointers hit-test this canvas's graphics.</summary>
    public bool ReceivesPointer = true;

    [NonSerialized] private bool _registered;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (!_registered) return;
            Unregister();
            Register();
        }
    }

    public void Draw(ICanvasRenderer renderer)
    {
        var origin = Transform.Position;
        DrawObject(Owner, renderer, origin);
    }

    /// <summary>The topmost pointer-blocking graphic under a point in canvas drawing units, or null.</summary>
    public Graphic? GraphicAt(Vector2 canvasPoint) => FindGraphic(Owner, canvasPoint, Transform.Position);

    protected override void OnEnabled() => Register();

    protected override void OnDisabled() => Unregister();

    private void Register()
    {
        if (_registered || OwnerEngine is not { } engine) return;
        _registered = true;
        DrawRegistry.Of(engine).Add(this);
        UiSystem.Of(engine).AddCanvas(this);
    }

    private void Unregister()
    {
        if (!_registered || OwnerEngine is not { } engine) return;
        _registered = false;
        DrawRegistry.Of(engine).Remove(this);
        UiSystem.Of(engine).RemoveCanvas(this);
    }

    private static void DrawObject(SceneObject obj, ICanvasRenderer renderer, Vector3 origin)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.DrawInto(renderer, origin);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.ActiveInHierarchy && !child.Destroyed && child.Get<Canvas>() is null) DrawObject(child, renderer, origin);
        }
    }

    private static Graphic? FindGraphic(SceneObject obj, Vector2 point, Vector3 origin)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            if (!child.ActiveInHierarchy || child.Destroyed || child.Get<Canvas>() is not null) continue;
            var found = FindGraphic(child, point, origin);
            if (found is not null) return found;
        }
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, BlocksPointer: true } graphic && graphic.HitTest(point, origin)) return graphic;
        return null;
    }
}

public enum CanvasScaleMode
{
    /// <summary>The screen's shorter side is the reference's shorter side; the canvas takes the screen's shape and covers it.</summary>
    ShorterSide,

    /// <summary>The whole reference area fits the screen, centred, with bars where the aspect differs.</summary>
    FitReference,
}

/// <summary>How the canvas's reference area maps to the screen: a uniform scale and an offset, in screen pixels.</summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset)
{
    public Vector2 ToScreen(Vector2 canvasPoint) => Offset + canvasPoint * Scale;

    public Vector2 ToCanvas(Vector2 screenPoint) => Scale > 0 ? (screenPoint - Offset) / Scale : Vector2.Zero;

    public Rect ToScreen(Rect canvasRect) =>
        new(Offset.X + canvasRect.X * Scale, Offset.Y + canvasRect.Y * Scale, canvasRect.Width * Scale, canvasRect.Height * Scale);
}

/// <summary>Maps the canvas to the screen, by the screen's shorter side (the default) or by fitting the reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ShorterSide;
    public Vector2 ReferenceResolution = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The mapping from canvas units to a screen of the given size in pixels.</summary>
    public CanvasFit Fit(Vector2 screenSize) => ScaleMode == CanvasScaleMode.ShorterSide
        ? new CanvasFit(CanvasArea.ScaleFor(screenSize), Vector2.Zero)
        : FitToScreen(screenSize, ReferenceResolution);

    public static CanvasFit FitToScreen(Vector2 screenSize, Vector2 referenceResolution)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return new CanvasFit(0, Vector2.Zero);
        var scale = MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
        var offset = (screenSize - referenceResolution * scale) / 2;
        return new CanvasFit(scale, offset);
    }
}
