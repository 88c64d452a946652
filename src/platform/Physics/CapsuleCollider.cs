/*
 * Describes a capsule by radius, full height and local axis, and builds its solver shape, world
 * box and debug drawing. The setters call ShapeChanged, which retires the cached shape and
 * requeues a collider that is in the simulation. Scaled turns the fields into world sizes for the
 * other methods, so shape, box and drawing agree. They work along Y, and AxisRotation supplies the
 * turn onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskhand.Platform.Physics;

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule collider: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Takes +Y to the chosen axis: -90 degrees about Z gives +X, and 90 degrees about X gives +Z.
    /// </summary>
    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>Scaled radius and half-length of the straight part.</summary>
    internal void Scaled(Vector3 lossyScale, out float radius, out float halfLength)
    {
        var s = Vector3.Abs(lossyScale);
        float axis, radial;
        switch (_direction)
        {
            case CapsuleDirection.X:
                axis = s.X;
                radial = MathF.Max(s.Y, s.Z);
                break;
            case CapsuleDirection.Z:
                axis = s.Z;
                radial = MathF.Max(s.X, s.Y);
                break;
            default:
                axis = s.Y;
                radial = MathF.Max(s.X, s.Z);
                break;
        }
        // The larger cross scale keeps the section round. Radius 0.5 and height 2 along Y at scale
        // (1, 3, 2) give radius 0.5 * 2 = 1 and halfLength 2 * 3 / 2 - 1 = 2.
        radius = MathF.Max(MathF.Abs(_radius) * radial, MinimumSize);
        // The caps count towards the height, so a height below twice the radius leaves no straight
        // part instead of a negative one.
        halfLength = MathF.Max(MathF.Abs(_height) * axis * 0.5f - radius, 0f);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        Scaled(lossyScale, out var radius, out var halfLength);
        // With next to no straight part the capsule is replaced by a sphere of the same radius.
        return halfLength < MinimumSize ? new ColliderSphereShape(this, radius) : new ColliderCapsuleShape(this, radius, halfLength * 2f);
    }

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 lossyScale)
    {
        Scaled(lossyScale, out var radius, out var halfLength);
        var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation));
        // The box spans the tilted centre segment, and the radius is added equally on the three
        // axes because the caps are spheres.
        return axis * halfLength + new Vector3(radius);
    }

    internal override void DrawShape(IDebugDraw draw, Color color)
    {
        WorldPose(out var center, out var rotation);
        Scaled(Transform.LossyScale, out var radius, out var halfLength);
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * halfLength;
        var side = Vector3.Transform(Vector3.UnitX, rotation) * radius;
        var front = Vector3.Transform(Vector3.UnitZ, rotation) * radius;
        draw.WireSphere(center + axis, radius, color);
        draw.WireSphere(center - axis, radius, color);
        draw.Line(center + axis + side, center - axis + side, color);
        draw.Line(center + axis - side, center - axis - side, color);
        draw.Line(center + axis + front, center - axis + front, color);
        draw.Line(center + axis - front, center - axis - front, color);
    }
}
