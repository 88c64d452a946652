namespace Duskhand.Platform.Rendering;

public enum PrimitiveKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Torus,
    Plane,

    /// <summary>A mesh of triangles made elsewhere (a cut piece, for instance), in <see cref="MeshShape.Mesh"/>.</summary>
    Custom,
}

/// <summary>
/// A procedural mesh, described by value so renderers that share a shape share one GPU mesh.
/// Every shape is centred on its object's origin and sized by the object's scale:
/// box 1 × 1 × 1; sphere of diameter 1; cylinder and cone of diameter 1 and height 1 along +Y (the cone's tip up);
/// capsule of <see cref="Radius"/> and total <see cref="Height"/> along Y; torus lying in the XZ plane with an outer
/// diameter of 1 and a tube of <see cref="Radius"/>; plane 1 × 1 in XZ facing +Y, seen from above only.
/// A custom shape is its <see cref="Mesh"/> as it stands; shapes holding the same mesh share one GPU mesh.
/// </summary>
public readonly record struct MeshShape(PrimitiveKind Kind, float Radius = 0, float Height = 0)
{
    /// <summary>The triangles of a <see cref="PrimitiveKind.Custom"/> shape; none for the procedural ones.</summary>
    public MeshData? Mesh { get; init; }

    public static MeshShape Of(MeshData mesh) => new(PrimitiveKind.Custom) { Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh)) };

    public static MeshShape Box => new(PrimitiveKind.Box);
    public static MeshShape Sphere => new(PrimitiveKind.Sphere);
    public static MeshShape Cylinder => new(PrimitiveKind.Cylinder);
    public static MeshShape Cone => new(PrimitiveKind.Cone);
    public static MeshShape Plane => new(PrimitiveKind.Plane);

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps and is at least twice the radius.</summary>
    public static MeshShape Capsule(float radius = 0.5f, float height = 2f)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A capsule's radius is more than zero.");
        return new(PrimitiveKind.Capsule, radius, MathF.Max(height, 2 * radius));
    }

    /// <summary>A ring with an outer diameter of 1 whose tube has <paramref name="tubeRadius"/> (below 0.25).</summary>
    public static MeshShape Torus(float tubeRadius = 0.12f)
    {
        if (!(tubeRadius > 0 && tubeRadius < 0.25f)) throw new ArgumentOutOfRangeException(nameof(tubeRadius), tubeRadius, "A torus tube radius lies between 0 and 0.25.");
        return new(PrimitiveKind.Torus, tubeRadius);
    }

    /// <summary>Half the size of the box that holds the shape, before the object's scale.</summary>
    public System.Numerics.Vector3 HalfExtents => Kind switch
    {
        PrimitiveKind.Capsule => new(Radius, Height / 2, Radius),
        PrimitiveKind.Plane => new(0.5f, 0, 0.5f),
        PrimitiveKind.Torus => new(0.5f, Radius, 0.5f),
        PrimitiveKind.Custom => CustomHalfExtents(),
        _ => new(0.5f, 0.5f, 0.5f),
    };

    // The largest distance from the origin along each axis, so the box centred on the origin holds the whole mesh.
    private System.Numerics.Vector3 CustomHalfExtents()
    {
        var half = System.Numerics.Vector3.Zero;
        if (Mesh is null) return half;
        foreach (var p in Mesh.Positions) half = System.Numerics.Vector3.Max(half, System.Numerics.Vector3.Abs(p));
        return half;
    }
}
