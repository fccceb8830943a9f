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

/// <summary>Which part of a shadow map a camera can ever read: the light-space rectangle covering every point of the
/// camera's view volume that lies inside the light's box. Drawing only that part of the map gives the same picture.</summary>
public static class ShadowFootprint
{
    /// <summary>A block of shadow-map texels, from (X0, Y0) inclusive to (X1, Y1) exclusive.</summary>
    public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
    {
        public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);
        public bool Contains(in TexelRect r) => r.X0 >= X0 && r.Y0 >= Y0 && r.X1 <= X1 && r.Y1 <= Y1;
    }

    /// <summary>The footprint in whole texels of a square map, widened by a margin on every side and clamped to the
    /// map; false when the camera sees nothing of the light's box.</summary>
    public static bool Texels(in Matrix4x4 cameraViewProjection, in Matrix4x4 lightViewProjection, int mapSize, int margin, out TexelRect rect)
    {
        rect = default;
        if (!Find(cameraViewProjection, lightViewProjection, out var lo, out var hi)) return false;
        int x0 = Math.Clamp((int)MathF.Floor((lo.X + 1) * 0.5f * mapSize) - margin, 0, mapSize);
        int y0 = Math.Clamp((int)MathF.Floor((lo.Y + 1) * 0.5f * mapSize) - margin, 0, mapSize);
        int x1 = Math.Clamp((int)MathF.Ceiling((hi.X + 1) * 0.5f * mapSize) + margin, 0, mapSize);
        int y1 = Math.Clamp((int)MathF.Ceiling((hi.Y + 1) * 0.5f * mapSize) + margin, 0, mapSize);
        rect = new TexelRect(x0, y0, x1, y1);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>Whether a map drawn over <paramref name="drawn"/> (with the light's matrix of then) still holds every
    /// texel the camera reads now, with <paramref name="filterMargin"/> texels around them.</summary>
    public static bool StillCovers(in TexelRect drawn, in Matrix4x4 cameraViewProjection, in Matrix4x4 lightViewProjection, int mapSize, int filterMargin) =>
        Texels(cameraViewProjection, lightViewProjection, mapSize, filterMargin, out var now) && drawn.Contains(now);

    static readonly int[][] s_faces =
    {
        new[] { 0, 2, 6, 4 }, new[] { 1, 5, 7, 3 }, // x = −1, x = +1 (corner index bits: x, y, z)
        new[] { 0, 4, 5, 1 }, new[] { 2, 3, 7, 6 }, // y
        new[] { 0, 1, 3, 2 }, new[] { 4, 6, 7, 5 }, // z
    };

    /// <summary>The rectangle, in the light's normalised x and y (−1 to 1 across the map), or false when the camera
    /// sees nothing of the box. Both matrices are view-projections in this engine's row-vector order with OpenGL
    /// clip depth; the light's must be orthographic.</summary>
    public static bool Find(in Matrix4x4 cameraViewProjection, in Matrix4x4 lightViewProjection, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (!Matrix4x4.Invert(cameraViewProjection, out var camInv) || !Matrix4x4.Invert(lightViewProjection, out var lightInv))
        {
            min = -Vector2.One; max = Vector2.One;
            return true;
        }
        Span<Vector3> cam = stackalloc Vector3[8];   // the camera's volume in light space
        Span<Vector3> box = stackalloc Vector3[8];   // the light's box in world space
        for (int i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1, 1);
            var w = Vector4.Transform(ndc, camInv);
            var world = new Vector3(w.X, w.Y, w.Z) / w.W;
            var l = Vector4.Transform(new Vector4(world, 1), lightViewProjection);
            cam[i] = new Vector3(l.X, l.Y, l.Z) / l.W;
            var b = Vector4.Transform(ndc, lightInv);
            box[i] = new Vector3(b.X, b.Y, b.Z) / b.W;
        }
        var view = Frustum.FromViewProjection(cameraViewProjection);
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        // Faces of the camera's volume cut to the box, and faces of the box cut to the camera's volume: between them
        // they hold every corner of the overlap.
        for (int f = 0; f < 6; f++)
        {
            int n = Load(cam, s_faces[f], poly);
            for (int k = 0; k < 6 && n > 0; k++)
            {
                var plane = new Vector4(k / 2 == 0 ? 1 : 0, k / 2 == 1 ? 1 : 0, k / 2 == 2 ? 1 : 0, 1);
                if (k % 2 == 1) plane = new Vector4(-plane.X, -plane.Y, -plane.Z, 1);
                n = Clip(poly, n, plane, tmp);
            }
            for (int i = 0; i < n; i++) { lo = Vector2.Min(lo, new Vector2(poly[i].X, poly[i].Y)); hi = Vector2.Max(hi, new Vector2(poly[i].X, poly[i].Y)); }

            n = Load(box, s_faces[f], poly);
            for (int k = 0; k < 6 && n > 0; k++) n = Clip(poly, n, view.Plane(k), tmp);
            for (int i = 0; i < n; i++)
            {
                var l = Vector4.Transform(new Vector4(poly[i], 1), lightViewProjection);
                var p = new Vector2(l.X, l.Y) / l.W;
                lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
            }
        }
        if (lo.X > hi.X || lo.Y > hi.Y) return false;
        min = Vector2.Clamp(lo, -Vector2.One, Vector2.One);
        max = Vector2.Clamp(hi, -Vector2.One, Vector2.One);
        return true;
    }

    static int Load(ReadOnlySpan<Vector3> corners, int[] face, Span<Vector3> poly)
    {
        for (int i = 0; i < 4; i++) poly[i] = corners[face[i]];
        return 4;
    }

    /// <summary>Keeps the part of a convex polygon where plane·p + w ≥ 0.</summary>
    static int Clip(Span<Vector3> poly, int n, Vector4 plane, Span<Vector3> tmp)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = plane.X * a.X + plane.Y * a.Y + plane.Z * a.Z + plane.W;
            float db = plane.X * b.X + plane.Y * b.Y + plane.Z * b.Z + plane.W;
            if (da >= 0) tmp[m++] = a;
            if ((da >= 0) != (db >= 0) && m < tmp.Length) tmp[m++] = a + (b - a) * (da / (da - db));
            if (m >= tmp.Length - 1) break;
        }
        tmp[..m].CopyTo(poly);
        return m;
    }
}
