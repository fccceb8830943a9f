/*
 * Provides stateless helpers for interpolation, rotations and vectors, each computed from its
 * arguments alone. Rotations take -Z as forward, and Euler vectors hold pitch, yaw and roll in X,
 * Y and Z, in degrees. Several helpers test for lengths near zero and return a fixed fallback,
 * which avoids NaN from dividing by them. RotateTowards combines Angle, which measures the turn,
 * with SlerpShortest, which makes it.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Small math helpers over System.Numerics.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>The world's forward direction (-Z).</summary>
    public static readonly Vector3 Forward = new(0, 0, -1);

    /// <summary>
    /// NaN fails both comparisons and comes back as NaN.
    /// </summary>
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Also works on a falling range: from 10 to 0, the value 7.5 gives -2.5 / -10 = 0.25. Ends
    /// that coincide give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0 : Clamp01((v - a) / (b - a));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    /// <summary>
    /// Lands exactly on the target once it is within reach: from 2 towards 5 by 2 gives 4, then 5.
    /// A negative step moves away from the target.
    /// </summary>
    public static float MoveTowards(float cur, float target, float maxDelta) => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur; float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : cur + d / len * maxDelta;
    }

    /// <summary>Rotation whose forward (-Z) points along dir with the given up.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(f, up);
        // When dir is parallel to up their cross product vanishes, so another axis stands in for
        // up. Looking straight up with up = +Y uses +Z, which gives right = +X; X is used instead
        // when dir itself lies close to Z.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(f, MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns: right = +X, up = +Y, back = +Z = -f.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, -f.X, -f.Y, -f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion LookRotation(Vector3 dir) => LookRotation(dir, Vector3.UnitY);

    /// <summary>Keeps only the turn about the vertical axis (x and z parts zeroed).</summary>
    public static Quaternion YawOnly(Quaternion q)
    {
        var y = new Quaternion(0, q.Y, 0, q.W);
        // Both parts vanish for a half turn about a horizontal axis, which leaves no yaw to keep.
        return y.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(y);
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y (yaw outermost).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) => Quaternion.CreateFromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y yaw, X pitch, Z roll).
        float sinp = 2 * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin would return NaN, so pitch is held at 90
        // degrees with the sign kept.
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * Rad2Deg;
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as the same rotation, and the cap keeps Acos in its
        // domain. Rotations 90 degrees apart have a dot of about 0.707, whose Acos is 45 degrees,
        // doubled to 90.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation the shortest way round.</summary>
    public static Quaternion SlerpShortest(Quaternion a, Quaternion b, float t)
    {
        // Negating b leaves its rotation unchanged but puts it on the nearer side of a.
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        // With 90 degrees to go and a limit of 30, t is 1/3; with 20 to go it is capped at 1, so
        // the turn never overshoots.
        return SlerpShortest(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        // Dividing by the squared length lets the normal have any length: v (1, 3, 0) with normal
        // (0, 2, 0) subtracts 6/4 of the normal and leaves (1, 0, 0).
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 SafeNormalize(Vector3 v) { float l = v.Length(); return l < 1e-9f ? Vector3.Zero : v / l; }

    /// <summary>Quadratic bezier point.</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 control, Vector3 b, float t)
    {
        // t is not clamped. At 0.5 the weights are 0.25, 0.5 and 0.25, so the control point pulls
        // the curve without generally lying on it.
        float u = 1 - t;
        return u * u * a + 2 * u * t * control + t * t * b;
    }
}
