/*
 * Generates triangle meshes in code: boxes, round solids, flat sheets, turned profiles and
 * extruded outlines, and merges placed meshes into one. Shape methods replace unusable sizes,
 * clamp segment counts, add vertices to a fresh Geo, join them by index and call Build, which
 * hands array copies to the Mesh constructor. Gridded shapes add vertices row by row and leave the
 * triangles to GridIndices, so the order of rows and columns decides which way the faces point.
 * Combine works without Geo and fills arrays sized in a first pass. No state is kept between
 * calls; the static face table is only read.
 */
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A mesh placed into a combined mesh, optionally tinted through vertex colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

/// <summary>Code-built geometry. Every builder returns a new mesh with outward, counter-clockwise faces.</summary>
public static class MeshBuilder
{
    sealed class Geo
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();
        /// <summary>
        /// Appends to the three vertex lists together so their lengths stay equal; the Mesh
        /// constructor would otherwise recompute the normals or zero the texture coordinates.
        /// Returns the new vertex's index for use in Tri.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv) { P.Add(p); N.Add(n); T.Add(uv); return P.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        /// <summary>Rows × columns of vertices laid out row-major; row r+1 lies "below" row r on the surface.</summary>
        public void GridIndices(int first, int rows, int cols, bool skipDegenerate = false)
        {
            for (int r = 0; r + 1 < rows; r++)
                for (int c = 0; c + 1 < cols; c++)
                {
                    // The cell's corners are a top left, b below it, cc below right and d top
                    // right. With first 0 and 25 columns, the first cell is a = 0, b = 25, cc =
                    // 26, d = 1. The split into (a, b, cc) and (a, cc, d) is counter-clockwise
                    // when columns run rightwards as seen from the front.
                    int a = first + r * cols + c, b = a + cols, cc = b + 1, d = a + 1;
                    // Each half is tested by itself, because a cell touching a pole loses one
                    // triangle and keeps the other.
                    if (!skipDegenerate || Area(a, b, cc) > 1e-12f) Tri(a, b, cc);
                    if (!skipDegenerate || Area(a, cc, d) > 1e-12f) Tri(a, cc, d);
                }
        }
        /// <summary>
        /// Gives the square of twice the triangle's area, which spares a square root. The 1e-12
        /// limit in GridIndices therefore means a doubled area of 1e-6.
        /// </summary>
        float Area(int a, int b, int c) => Vector3.Cross(P[b] - P[a], P[c] - P[a]).LengthSquared();
        public Mesh Build(string name) => new(name, P.ToArray(), I.ToArray(), N.ToArray(), T.ToArray());
    }

    /// <summary>
    /// The minimum passed in is the fewest segments that still form the shape, such as 3 slices
    /// around an axis. The maximum bounds the vertex count and keeps the callers' divisions by
    /// segment count away from zero.
    /// </summary>
    static int Seg(int v, int min, int max = 512) => Math.Clamp(v, min, max);
    /// <summary>
    /// Zero, negative, NaN and infinite sizes all give the fallback, so callers can divide by the
    /// result.
    /// </summary>
    static float Pos(float v, float fallback) => float.IsFinite(v) && v > 0 ? v : fallback;

    /// <summary>A flat grid on one face: centre c, tangents u and v with u × v = n.</summary>
    static void Face(Geo g, Vector3 c, Vector3 u, Vector3 v, Vector3 n, float hu, float hv, int su, int sv)
    {
        // Faces share one Geo, so the grid must start from the vertices already there: the second
        // face of a box starts at 4.
        int first = g.P.Count;
        for (int j = sv; j >= 0; j--)
            for (int i = 0; i <= su; i++)
            {
                // fv is 1 on the first row and falls to 0, so 1 - fv puts the top of the image at
                // the +v edge. Both counts must be at least 1 for these divisions.
                float fu = i / (float)su, fv = j / (float)sv;
                g.Add(c + u * ((fu * 2 - 1) * hu) + v * ((fv * 2 - 1) * hv), n, new Vector2(fu, 1 - fv));
            }
        // Rows run from the top (v = +hv) down, so the grid winds counter-clockwise about n.
        g.GridIndices(first, sv + 1, su + 1);
    }

    /// <summary>
    /// Each row must keep u × v = n, as in -Z × Y = X for the first. Swapping or negating a single
    /// tangent would turn that face inside out.
    /// </summary>
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] s_faces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>
    /// Picks the component of v along a unit axis, ignoring the axis's sign, so opposite faces read
    /// the same half size.
    /// </summary>
    static float Axis(Vector3 v, Vector3 a) => MathF.Abs(Vector3.Dot(v, a));

    public static Mesh Box(Vector3 size)
    {
        size = new Vector3(Pos(size.X, 1), Pos(size.Y, 1), Pos(size.Z, 1));
        var h = size * 0.5f;
        var g = new Geo();
        // Each face gets its own four corners, 24 vertices in total, so normals stay flat at the
        // edges. For size (2, 4, 6) the +X face is centred at x = 1 with half extents 3 along u
        // and 2 along v.
        foreach (var (n, u, v) in s_faces) Face(g, n * Axis(h, n), u, v, n, Axis(h, u), Axis(h, v), 1, 1);
        return g.Build("Box");
    }

    /// <summary>A box whose edges and corners are rounded with the given radius (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        size = new Vector3(Pos(size.X, 1), Pos(size.Y, 1), Pos(size.Z, 1));
        var h = size * 0.5f;
        float r = Math.Clamp(float.IsFinite(radius) ? radius : 0, 0, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // With no radius, p and q below would coincide and normalizing their difference would give
        // NaN.
        if (r < 1e-5f) return Box(size);
        segments = Seg(segments, 1, 32);
        // Half size of the inner box; the rounded surface is the set of points at distance r from
        // it.
        var e = h - new Vector3(r);
        var g = new Geo();
        foreach (var (n, u, v) in s_faces)
        {
            var us = Coords(Axis(e, u), r, segments);
            var vs = Coords(Axis(e, v), r, segments);
            int first = g.P.Count;
            float hn = Axis(h, n);
            for (int j = vs.Length - 1; j >= 0; j--)
                for (int i = 0; i < us.Length; i++)
                {
                    var p = n * hn + u * us[i] + v * vs[j];
                    // p lies on the sharp box's face and q is the nearest point of the inner box.
                    // Pushing out from q by r gives the rounded surface, and d is also its normal.
                    // Over the flat middle p - q is n * r, so the point stays where it was.
                    var q = Vector3.Clamp(p, -e, e);
                    var d = Vector3.Normalize(p - q);
                    // Texture coordinates follow the sample number, not the distance along the
                    // face.
                    g.Add(q + d * r, d, new Vector2(i / (float)(us.Length - 1), 1 - j / (float)(vs.Length - 1)));
                }
            // Skipping removes slivers left when a flat span is barely wider than the cut-off in
            // Coords.
            g.GridIndices(first, vs.Length, us.Length, skipDegenerate: true);
        }
        return g.Build("RoundedBox");

        // Samples across one face: the flat span plus the rounded rims, spaced evenly in angle after projection.
        static float[] Coords(float inner, float r, int seg)
        {
            // Without a flat span the two rims meet at 0, so the second loop starts at 1 to avoid
            // a doubled sample. With 4 segments that gives 9 samples instead of 10.
            bool flat = inner > 1e-6f;
            var list = new List<float>();
            // Values must ascend, from -(inner + r) to inner + r, for the grid to wind correctly.
            // The tangent undoes the projection: an offset of r * tan(angle) at height r tilts the
            // normal by exactly that angle. The rim ends at 45 degrees, where the neighbouring
            // face takes over.
            for (int k = seg; k >= 0; k--) list.Add(-(inner + r * MathF.Tan(MathF.PI / 4 * k / seg)));
            for (int k = flat ? 0 : 1; k <= seg; k++) list.Add(inner + r * MathF.Tan(MathF.PI / 4 * k / seg));
            return list.ToArray();
        }
    }

    public static Mesh Sphere(float radius = 0.5f, int rings = 16, int slices = 24)
    {
        // Two rings are the least that leave a row between the poles, and three slices the least
        // that enclose a volume.
        radius = Pos(radius, 0.5f); rings = Seg(rings, 2); slices = Seg(slices, 3);
        var g = new Geo();
        for (int r = 0; r <= rings; r++)
        {
            float th = MathF.PI * r / rings;
            // The last column repeats the first position with u = 1 instead of 0, so the texture
            // does not run backwards across the seam. The defaults give 17 rows of 25 vertices.
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph));
                g.Add(n * radius, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        // The first and last rows collapse onto the poles, where half of each cell has no area.
        // The sine of a float pi is not exactly 0, which is why the test uses a small limit.
        g.GridIndices(0, rings + 1, slices + 1, skipDegenerate: true);
        return g.Build("Sphere");
    }

    /// <summary>
    /// Appends a flat cap with its own rim vertices, since those of the side carry sideways
    /// normals. It may follow any geometry already in g, because its indices count from the centre
    /// vertex.
    /// </summary>
    static void Disc(Geo g, float y, float radius, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = g.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= slices; s++)
        {
            float ph = 2 * MathF.PI * s / slices, x = MathF.Sin(ph), z = MathF.Cos(ph);
            g.Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        // The rim's repeated last vertex makes c + 2 + s valid for the final slice without
        // wrapping. Angles run from +Z towards +X, counter-clockwise seen from above, so the
        // downward cap swaps two corners.
        for (int s = 0; s < slices; s++)
        {
            if (up) g.Tri(c, c + 1 + s, c + 2 + s);
            else g.Tri(c, c + 2 + s, c + 1 + s);
        }
    }

    /// <summary>Upright cylinder centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int slices = 24, bool caps = true)
    {
        radius = Pos(radius, 0.5f); height = Pos(height, 1); slices = Seg(slices, 3);
        var g = new Geo();
        float hy = height / 2;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(ph), 0, MathF.Cos(ph));
                g.Add(n * radius + new Vector3(0, row == 0 ? hy : -hy, 0), n, new Vector2(s / (float)slices, row));
            }
        // The side must be added before the caps, as its grid is indexed from vertex 0.
        g.GridIndices(0, 2, slices + 1);
        if (caps) { Disc(g, hy, radius, slices, true); Disc(g, -hy, radius, slices, false); }
        return g.Build("Cylinder");
    }

    /// <summary>Cone centred on the origin: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int slices = 24, bool cap = true)
    {
        radius = Pos(radius, 0.5f); height = Pos(height, 1); slices = Seg(slices, 3);
        var g = new Geo();
        float hy = height / 2;
        for (int s = 0; s <= slices; s++)
        {
            // The tip gets one vertex per slice so each slice keeps its own slope normal.
            float ph = 2 * MathF.PI * (s + 0.5f) / slices;
            // The normal is perpendicular to the slope: outward by height, upward by radius. For
            // radius 0.5 and height 1 the slope runs (0.5, -1) and the normal (1, 0.5), whose dot
            // product is 0.
            g.Add(new Vector3(0, hy, 0), Vector3.Normalize(new Vector3(height * MathF.Sin(ph), radius, height * MathF.Cos(ph))), new Vector2(s / (float)slices, 0));
        }
        for (int s = 0; s <= slices; s++)
        {
            float ph = 2 * MathF.PI * s / slices;
            var n = Vector3.Normalize(new Vector3(height * MathF.Sin(ph), radius, height * MathF.Cos(ph)));
            g.Add(new Vector3(radius * MathF.Sin(ph), -hy, radius * MathF.Cos(ph)), n, new Vector2(s / (float)slices, 1));
        }
        int cols = slices + 1;
        // One triangle per slice, tip vertex s to base vertices s and s + 1. A grid would add a
        // second, empty triangle at the tip.
        for (int s = 0; s < slices; s++) g.Tri(s, cols + s, cols + s + 1);
        if (cap) Disc(g, -hy, radius, slices, false);
        return g.Build("Cone");
    }

    /// <summary>Upright capsule centred on the origin; height is the full length including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 24, int capRings = 8)
    {
        // A height below the diameter is raised to it, so the shape becomes a sphere at its
        // shortest.
        radius = Pos(radius, 0.5f); height = MathF.Max(Pos(height, 2), radius * 2); slices = Seg(slices, 3); capRings = Seg(capRings, 1);
        // Half the length of the straight part, and the distance of each cap's centre from the
        // origin.
        float c = height / 2 - radius;
        var g = new Geo();
        int rows = 0;
        for (int half = 0; half < 2; half++)
            for (int k = 0; k <= capRings; k++)
            {
                // The angle runs from 0 to 90 degrees in the first half and 90 to 180 in the
                // second. The equator row thus appears twice, at +c and -c, and the cells between
                // the two copies form the straight side.
                float th = MathF.PI / 2 * (half + k / (float)capRings);
                float yOff = half == 0 ? c : -c;
                for (int s = 0; s <= slices; s++)
                {
                    float ph = 2 * MathF.PI * s / slices;
                    var n = new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph));
                    var p = n * radius + new Vector3(0, yOff, 0);
                    // v follows height rather than row number: with the defaults the upper equator
                    // at y = 0.5 gets 0.25.
                    g.Add(p, n, new Vector2(s / (float)slices, 0.5f - p.Y / height));
                }
                rows++;
            }
        // Besides the poles, this drops the cells between the two equator rows when c is 0.
        g.GridIndices(0, rows, slices + 1, skipDegenerate: true);
        return g.Build("Capsule");
    }

    /// <summary>Flat grid in XZ facing +Y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int segmentsX = 1, int segmentsZ = 1)
    {
        var g = new Geo();
        // v is -Z so that u × v points up; the top of the image therefore lies at the -Z edge.
        Face(g, Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, Pos(width, 1) / 2, Pos(depth, 1) / 2, Seg(segmentsX, 1), Seg(segmentsZ, 1));
        return g.Build("Plane");
    }

    /// <summary>Flat rectangle in XY facing +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var g = new Geo();
        Face(g, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Pos(width, 1) / 2, Pos(height, 1) / 2, 1, 1);
        return g.Build("Quad");
    }

    /// <summary>Ring around the Y axis.</summary>
    public static Mesh Torus(float ringRadius = 0.5f, float tubeRadius = 0.125f, int ringSegments = 32, int tubeSegments = 12)
    {
        ringRadius = Pos(ringRadius, 0.5f); tubeRadius = Pos(tubeRadius, 0.125f);
        ringSegments = Seg(ringSegments, 3); tubeSegments = Seg(tubeSegments, 3);
        var g = new Geo();
        for (int i = 0; i <= ringSegments; i++)
        {
            float ph = 2 * MathF.PI * i / ringSegments;
            var e = new Vector3(MathF.Sin(ph), 0, MathF.Cos(ph));
            for (int j = 0; j <= tubeSegments; j++)
            {
                float th = 2 * MathF.PI * j / tubeSegments;
                // The normal turns from outward (0) through up (90 degrees) to inward (180). Rows
                // follow the ring and columns the tube; exchanging the two loops would turn the
                // faces inwards.
                var n = e * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                g.Add(e * ringRadius + n * tubeRadius, n, new Vector2(i / (float)ringSegments, j / (float)tubeSegments));
            }
        }
        g.GridIndices(0, ringSegments + 1, tubeSegments + 1);
        return g.Build("Torus");
    }

    /// <summary>Turns a profile around the Y axis. Each point is (radius, height), listed from the top down (an upward
    /// list is reversed); a repeated point makes a sharp edge; a radius of 0 closes the shape.</summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int slices = 24)
    {
        slices = Seg(slices, 3);
        // Fewer than two points make no surface, so the default cylinder is returned, whatever
        // slices was given.
        if (profile.Length < 2) return Cylinder();
        var pts = new Vector2[profile.Length];
        // Works on a copy, so the caller's profile is untouched. Negative radii and non-finite
        // values become 0.
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(MathF.Max(0, float.IsFinite(profile[i].X) ? profile[i].X : 0), float.IsFinite(profile[i].Y) ? profile[i].Y : 0);
        // Only the two ends are compared, and equal heights keep the given order. Direction
        // matters because SegNormal and the grid winding both rely on it.
        if (pts[0].Y < pts[^1].Y) Array.Reverse(pts);
        var n2 = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var sum = Vector2.Zero;
            if (i > 0) sum += SegNormal(pts[i - 1], pts[i]);
            if (i + 1 < pts.Length) sum += SegNormal(pts[i], pts[i + 1]);
            // Adding the normals of both neighbouring segments smooths the joint. At a repeated
            // point the segment between the copies adds zero, so each copy keeps one side's normal
            // and the edge stays sharp. If the two normals cancel, the outward direction is used.
            n2[i] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitX;
        }
        float total = 0;
        for (int i = 1; i < pts.Length; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
        var g = new Geo();
        float run = 0;
        for (int r = 0; r < pts.Length; r++)
        {
            // v is the share of the profile's length covered so far, so uneven point spacing does
            // not stretch the texture.
            if (r > 0) run += Vector2.Distance(pts[r - 1], pts[r]);
            for (int s = 0; s <= slices; s++)
            {
                float ph = 2 * MathF.PI * s / slices, sx = MathF.Sin(ph), cz = MathF.Cos(ph);
                g.Add(new Vector3(pts[r].X * sx, pts[r].Y, pts[r].X * cz), new Vector3(n2[r].X * sx, n2[r].Y, n2[r].X * cz),
                    new Vector2(s / (float)slices, total > 0 ? run / total : 0));
            }
        }
        // Rows at radius 0 and rows from repeated points produce triangles without area, dropped
        // here.
        g.GridIndices(0, pts.Length, slices + 1, skipDegenerate: true);
        return g.Build("Lathe");

        static Vector2 SegNormal(Vector2 a, Vector2 b)
        {
            // A quarter turn of the direction: a segment going straight down, (0, -1), gives (1,
            // 0), away from the axis.
            var t = b - a;
            return t.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(-t.Y, t.X));
        }
    }

    /// <summary>Extrudes a polygon drawn in XY along Z, centred, with flat sides. The outline may wind either way;
    /// one that cannot be cut into triangles falls back to a fan.</summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float depth)
    {
        depth = Pos(depth, 0.1f);
        var pts = new List<Vector2>(outline.Length);
        foreach (var p in outline)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f)) pts.Add(p);
        // An outline that repeats its first point at the end would leave an edge of no length,
        // whose side normal could not be normalized.
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return Box(new Vector3(0.1f, 0.1f, depth));
        // Triangulate and the side normals below both need a counter-clockwise outline.
        if (SignedArea(pts) < 0) pts.Reverse();
        var tris = Triangulate(pts);
        var g = new Geo();
        float hz = depth / 2;
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // Keeps the texture division valid when the points lie on one horizontal or vertical line.
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            int first = g.P.Count;
            foreach (var p in pts)
                g.Add(new Vector3(p.X, p.Y, side == 0 ? hz : -hz), n, new Vector2((p.X - min.X) / span.X, 1 - (p.Y - min.Y) / span.Y));
            for (int t = 0; t < tris.Count; t += 3)
            {
                // Both ends use the same triangles; the back one swaps two corners to face -Z.
                if (side == 0) g.Tri(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
                else g.Tri(first + tris[t], first + tris[t + 2], first + tris[t + 1]);
            }
        }
        for (int i = 0; i < pts.Count; i++)
        {
            var a2 = pts[i]; var b2 = pts[(i + 1) % pts.Count];
            var d = b2 - a2;
            // On a counter-clockwise outline the outside is to the right of each edge: a bottom
            // edge along (1, 0) gets (0, -1). Each edge has four vertices of its own, which keeps
            // the sides flat.
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
            int a = g.Add(new Vector3(a2, hz), n, new Vector2(0, 0));
            int b = g.Add(new Vector3(a2, -hz), n, new Vector2(0, 1));
            int c = g.Add(new Vector3(b2, -hz), n, new Vector2(1, 1));
            int e = g.Add(new Vector3(b2, hz), n, new Vector2(1, 0));
            g.Tri(a, b, c); g.Tri(a, c, e);
        }
        return g.Build("Extrusion");
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        // Shoelace sum, positive for counter-clockwise. The unit square from (0, 0) through (1, 0)
        // adds 0 + 1 + 1 + 0, halved to 1.
        for (int i = 0; i < p.Count; i++) { var q = p[i]; var r = p[(i + 1) % p.Count]; a += q.X * r.Y - r.X * q.Y; }
        return a / 2;
    }

    /// <summary>Ear clipping of a counter-clockwise polygon; indices into the polygon.</summary>
    static List<int> Triangulate(List<Vector2> p)
    {
        var result = new List<int>();
        var idx = new List<int>(p.Count);
        for (int i = 0; i < p.Count; i++) idx.Add(i);
        int guard = p.Count * p.Count + 8;
        // Each pass removes one corner or leaves the loop. An outline of n points ends with n - 2
        // triangles, whether the rest is clipped or fanned.
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = p[ia], b = p[ib], c = p[ic];
                // A corner that bends inwards or is nearly straight cannot be an ear.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                for (int k = 0; k < idx.Count && !inside; k++)
                {
                    int j = idx[k];
                    if (j == ia || j == ib || j == ic) continue;
                    inside = InTriangle(p[j], a, b, c);
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        // The last three corners form the final triangle; more remain only when no ear was found,
        // and those are fanned from the first.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        else if (idx.Count > 3)
            for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // Points on the border count as inside, so a corner touching the candidate also blocks it.
        static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
            Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
    }

    /// <summary>Merges parts into one mesh (one draw instead of many). A part's colour, or its mesh's vertex colours,
    /// become vertex colours; a mirroring transform keeps faces outward.</summary>
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts)
    {
        bool colours = false;
        int vc = 0, ic = 0;
        foreach (var part in parts)
        {
            // Both passes must skip the same parts, or the arrays would not match what is written.
            if (part.Mesh == null) continue;
            vc += part.Mesh.VertexCount; ic += part.Mesh.Indices.Length;
            colours |= part.Color.HasValue || part.Mesh.Colors != null;
        }
        var pos = new Vector3[vc]; var nor = new Vector3[vc]; var uv = new Vector2[vc]; var idx = new int[ic];
        var col = colours ? new Color[vc] : null;
        int vo = 0, io = 0;
        foreach (var part in parts)
        {
            var m = part.Mesh;
            if (m == null) continue;
            var xf = part.Transform;
            Matrix4x4.Invert(xf, out var inv);
            // Normals need the inverse transpose to stay perpendicular under uneven scale: scaling
            // x by 2 turns the direction (1, 1, 0) into (0.5, 1, 0).
            var nxf = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors, which reverses winding; the
            // index loop swaps two corners to undo it.
            bool flip = xf.GetDeterminant() < 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(m.Vertices[i], xf);
                nor[vo + i] = Mathx.SafeNormalize(Vector3.TransformNormal(m.Normals[i], nxf));
                uv[vo + i] = m.Uvs[i];
                // The mesh's own colour and the part's tint are multiplied, with white standing in
                // for either when missing.
                if (col != null) col[vo + i] = (m.Colors?[i] ?? Color.White) * (part.Color ?? Color.White);
            }
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                idx[io + t] = vo + m.Indices[t];
                idx[io + t + 1] = vo + m.Indices[flip ? t + 2 : t + 1];
                idx[io + t + 2] = vo + m.Indices[flip ? t + 1 : t + 2];
            }
            // Later indices shift by the vertices already written: after one Box, vo is 24 and io
            // is 36.
            vo += m.VertexCount; io += m.Indices.Length;
        }
        return new Mesh(name, pos, idx, nor, uv, col);
    }
}
