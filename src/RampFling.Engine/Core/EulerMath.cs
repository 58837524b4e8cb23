/*
 * Converts between Euler degrees, quaternions and look directions, and wraps and blends angles,
 * keeping no state. ToEuler undoes the product FromEuler builds by reading rotation matrix
 * entries, so the two must change together. DeltaAngle rests on Wrap360, and LerpAngle on
 * DeltaAngle.
 */
using System.Numerics;

namespace RampFling.Engine;

/// <summary>Angle helpers. Euler angles are degrees applied Z first, then X, then Y.</summary>
public static class EulerMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // The right-hand factor turns first, so qz must stay last.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float w = q.W, x = q.X, y = q.Y, z = q.Z;
        var r12 = 2 * ((y * z) - (w * x));
        float ex, ey, ez;
        // r12 is minus the sine of the X angle. Near ±90° Y and Z turn about the same axis, so Z
        // is set to 0 and Y takes the whole turn: (90, 50, 20) comes back as (90, 30, 0).
        if (MathF.Abs(r12) > 0.99999f)
        {
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ez = 0;
            var r20 = 2 * ((x * z) - (w * y));
            var r00 = 1 - (2 * ((y * y) + (z * z)));
            ey = MathF.Atan2(-r20, r00);
        }
        else
        {
            ex = MathF.Asin(-r12);
            var r10 = 2 * ((x * y) + (w * z));
            var r11 = 1 - (2 * ((x * x) + (z * z)));
            ez = MathF.Atan2(r10, r11);
            var r02 = 2 * ((x * z) + (w * y));
            var r22 = 1 - (2 * ((x * x) + (y * y)));
            ey = MathF.Atan2(r02, r22);
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> with up as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        // Vanishes when up is zero or parallel to forward; another axis not near forward then
        // replaces up.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Vectors are rows here, so each row is where a local axis ends up.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0)
            a += 360f;
        // A tiny negative such as -0.000001 rounds to exactly 360 after the addition, which must
        // become 0.
        return a >= 360f ? 0 : a;
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Wrap360(target - current);
        // From 10 to 350 the wrapped 340 becomes -20.
        return d > 180f ? d - 360f : d;
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// The result isn't wrapped: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f));
}
