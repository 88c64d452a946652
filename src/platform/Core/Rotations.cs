/*
 * Converts between quaternions, Euler degrees and directions, and measures or limits the angle
 * between them. The methods are pure functions without shared state. Euler and ToEuler are a pair
 * built on the same axis order, so a change to one needs the matching change in the other.
 * RotateTowards builds on the quaternion Angle, including its cut-off for tiny differences.
 */
using System.Numerics;

namespace Duskhand.Platform;

/// <summary>Rotation helpers in the engine's convention (+Z forward, Euler degrees applied Z, then X, then Y).</summary>
public static class Rotations
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);
        // Numerics applies the right-hand factor first, so the product reads in reverse of the
        // order of turning.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives the rotation back.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float x, y, z;
        // Within about 0.26 degrees of straight up or down, f.X and f.Z are too small to give a
        // heading. Roll is folded into y instead, read from the right axis: Euler(90, 50, 20)
        // comes back as (90, 30, 0).
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            x = f.Y < 0 ? 90f : -90f;
            var r = Vector3.Transform(Vector3.UnitX, q);
            y = MathF.Atan2(-r.Z, r.X) * RadToDeg;
            z = 0;
        }
        else
        {
            // Forward is (sin y cos x, -sin x, cos y cos x), hence the minus sign. Pitch stays
            // within 90 degrees of level, so Euler(100, 0, 0) comes back as (80, 180, 180), the
            // same rotation in other numbers.
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * RadToDeg;
            y = MathF.Atan2(f.X, f.Z) * RadToDeg;
            var yx = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegToRad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegToRad);
            // Taking yaw and pitch off the left leaves the pure Z turn.
            var qz = Quaternion.Inverse(yx) * q;
            z = 2f * MathF.Atan2(qz.Z, qz.W) * RadToDeg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps its sign, so -90 becomes 270. Values just below 360 return 0, which
        // hides rounding noise.
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // An up that is zero or parallel to forward gives no right axis, so a world axis well away
        // from forward replaces it.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite directions the cross product vanishes, so any perpendicular axis serves for
        // the half turn.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // Cross product and 1 + cosine are in the ratio of half-angle sine to cosine, so
        // normalising is enough: at 90 degrees both are 1, giving 0.707 each.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // Also avoids dividing by zero. Angle reports 0 below about 0.16 degrees, so such a
        // remainder is closed at once.
        if (angle <= 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The dot product is the cosine of half the angle. Abs makes q and -q, the same rotation,
        // count as equal.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * RadToDeg;
    }

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * RadToDeg;
    }
}
