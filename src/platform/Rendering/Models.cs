using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>Builds objects drawn as procedural shapes, and compound models made of several such parts.</summary>
public static class Models
{
    /// <summary>A root object drawn as <paramref name="shape"/>, in the scene being built (or the active one).</summary>
    public static MeshRenderer Create(string name, MeshShape shape, Material material)
    {
        var obj = new SceneObject(name);
        var renderer = obj.Add<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A child part of a compound model, placed under <paramref name="parent"/> in its space.</summary>
    public static MeshRenderer AddPart(SceneObject parent, string name, MeshShape shape, Material material,
        Vector3 localPosition, Vector3? localScale = null, Vector3 localEulerAngles = default)
    {
        var obj = parent.IsTemplate ? SceneObject.Template(name, parent) : new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = localScale ?? Vector3.One;
        obj.Transform.LocalEulerAngles = localEulerAngles;
        var renderer = obj.Add<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>Moves every renderer under <paramref name="root"/> (itself included, hidden ones too) into <paramref name="layer"/>.</summary>
    public static void SetLayer(SceneObject root, RenderLayer layer)
    {
        foreach (var renderer in root.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Layer = layer;
            if (layer == RenderLayer.Overlay) renderer.CastsShadows = false;
        }
    }
}
