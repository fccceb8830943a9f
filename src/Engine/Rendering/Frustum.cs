using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>The six planes of a view volume, for throwing away what cannot be seen before it is drawn. Built from a
/// view-projection matrix in this engine's row-vector order with OpenGL clip depth (−w to w); a point p is inside
/// plane k when Nk·p + Dk ≥ 0.</summary>
public struct Frustum
{
    Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(c4 + c1), _right = Normalise(c4 - c1),
            _bottom = Normalise(c4 + c2), _top = Normalise(c4 - c2),
            _near = Normalise(c4 + c3), _far = Normalise(c4 - c3),
        };
    }

    static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f && float.IsFinite(len) ? p / len : new Vector4(0, 0, 0, 1); // a broken plane keeps everything
    }

    public readonly Vector4 Plane(int i) => i switch
    {
        0 => _left, 1 => _right, 2 => _bottom, 3 => _top, 4 => _near, _ => _far,
    };

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius && Side(_bottom, centre) >= -radius &&
        Side(_top, centre) >= -radius && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner of the volume may pass
    /// without touching it; that only costs a wasted draw).</summary>
    public readonly bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Keeps(_left, c, e) && Keeps(_right, c, e) && Keeps(_bottom, c, e) &&
               Keeps(_top, c, e) && Keeps(_near, c, e) && Keeps(_far, c, e);
    }

    static float Side(Vector4 p, Vector3 x) => p.X * x.X + p.Y * x.Y + p.Z * x.Z + p.W;

    static bool Keeps(Vector4 p, Vector3 c, Vector3 e) =>
        Side(p, c) + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0;
}

/// <summary>How much detail a mesh needs where it is drawn.</summary>
public static class DetailLevel
{
    /// <summary>Screen pixels covered by one world unit at a distance in front of a perspective camera.</summary>
    public static float PixelsPerUnit(float distance, float fieldOfViewDegrees, int screenHeight)
    {
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        return screenHeight / (2 * MathF.Max(distance, 1e-4f) * tanHalf);
    }

    /// <summary>The largest scale a placement applies along any of the object's axes.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The error a mesh may have, in its own units, when a world unit covers pixelsPerUnit pixels and the
    /// placement scales it by scale: allowedPixels worth of surface.</summary>
    public static float AllowedError(float allowedPixels, float pixelsPerUnit, float scale)
    {
        float d = pixelsPerUnit * scale;
        return d > 1e-12f && float.IsFinite(d) ? allowedPixels / d : 0f;
    }
}
