using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Simpler versions of a mesh for drawing it small or into a shadow map. Level 0 is the mesh itself; each
/// further level has roughly half the triangles of the one before, and knows how far (in the mesh's own units) its
/// surface may stray from the original.</summary>
public sealed class MeshLodChain
{
    readonly Mesh[] _levels;
    readonly float[] _errors;

    MeshLodChain(Mesh[] levels, float[] errors) { _levels = levels; _errors = errors; }

    public Mesh Source => _levels[0];
    public int Count => _levels.Length;
    public Mesh this[int level] => _levels[Math.Clamp(level, 0, _levels.Length - 1)];
    /// <summary>The largest distance the level's surface may be from the original, in the mesh's units.</summary>
    public float Error(int level) => _errors[Math.Clamp(level, 0, _errors.Length - 1)];

    /// <summary>The simplest level whose error is within the allowance (level 0 when none is).</summary>
    public int Pick(float allowedError)
    {
        if (!(allowedError > 0)) return 0;
        int best = 0;
        for (int i = 1; i < _errors.Length; i++)
        {
            if (_errors[i] > allowedError) break;
            best = i;
        }
        return best;
    }

    /// <summary>Builds the chain. Meshes too small to gain from it get a chain of one level. Levels stop where the
    /// error would pass maxRelativeError of the mesh's size or the triangles stop falling.</summary>
    public static MeshLodChain Build(Mesh mesh, int minTriangles = 64, float maxRelativeError = 0.08f)
    {
        var levels = new List<Mesh> { mesh };
        var errors = new List<float> { 0f };
        if (mesh.TriangleCount >= minTriangles)
        {
            float size = mesh.Bounds.Size.Length();
            MeshSimplifier.Simplify(mesh, size * maxRelativeError, Math.Max(8, minTriangles / 4), levels, errors);
        }
        return new MeshLodChain(levels.ToArray(), errors.ToArray());
    }
}

/// <summary>Takes triangles away from a mesh by folding vertices into their neighbours, cheapest first, measuring the
/// cost as the squared distance to the planes of the triangles that met there. Vertices on open edges, on texture or
/// normal seams and on non-manifold edges never move, so outlines, seams and separate parts stay whole, and every kept
/// vertex keeps its own position, normal, texture coordinate and colour.</summary>
public static class MeshSimplifier
{
    struct Quadric
    {
        public double A2, AB, AC, AD, B2, BC, BD, C2, CD, D2, W;

        public static Quadric FromPlane(Vector3D n, double d, double w) => new()
        {
            A2 = n.X * n.X * w, AB = n.X * n.Y * w, AC = n.X * n.Z * w, AD = n.X * d * w,
            B2 = n.Y * n.Y * w, BC = n.Y * n.Z * w, BD = n.Y * d * w,
            C2 = n.Z * n.Z * w, CD = n.Z * d * w, D2 = d * d * w, W = w,
        };

        public void Add(in Quadric q)
        {
            A2 += q.A2; AB += q.AB; AC += q.AC; AD += q.AD; B2 += q.B2; BC += q.BC; BD += q.BD;
            C2 += q.C2; CD += q.CD; D2 += q.D2; W += q.W;
        }

        /// <summary>Weighted sum of squared plane distances at p.</summary>
        public readonly double Evaluate(in Vector3D p) =>
            A2 * p.X * p.X + 2 * AB * p.X * p.Y + 2 * AC * p.X * p.Z + 2 * AD * p.X +
            B2 * p.Y * p.Y + 2 * BC * p.Y * p.Z + 2 * BD * p.Y +
            C2 * p.Z * p.Z + 2 * CD * p.Z + D2;
    }

    readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D From(Vector3 v) => new(v.X, v.Y, v.Z);
        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3D Cross(Vector3D a, Vector3D b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        public static double Dot(Vector3D a, Vector3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        public double Length => Math.Sqrt(Dot(this, this));
        public Vector3D Scale(double k) => new(X * k, Y * k, Z * k);
    }

    readonly record struct Candidate(int From, int To, int FromVersion, int ToVersion);

    /// <summary>A copy of the mesh with at most about targetTriangles triangles, or fewer folds if the error would pass
    /// maxError first; error is the largest fold distance used.</summary>
    public static Mesh Simplify(Mesh mesh, int targetTriangles, float maxError, out float error)
    {
        var levels = new List<Mesh>();
        var errors = new List<float>();
        Simplify(mesh, maxError, Math.Max(1, targetTriangles), levels, errors, single: true);
        if (levels.Count == 0) { error = 0; return mesh; }
        error = errors[^1];
        return levels[^1];
    }

    /// <summary>Each level keeps this share of the triangles of the one before: steps small enough that the level picked
    /// for a given size on screen is seldom much finer than it needs to be.</summary>
    internal const float LevelRatio = 0.7f;

    /// <summary>Folds until maxError or minTriangles, adding a level each time the triangle count falls by LevelRatio.</summary>
    internal static void Simplify(Mesh mesh, float maxError, int minTriangles, List<Mesh> levels, List<float> errors, bool single = false)
    {
        var s = new State(mesh);
        int start = s.AliveTriangles;
        if (start == 0) return;
        int next = single ? minTriangles : (int)(start * LevelRatio);
        int lastSaved = start;
        double maxErrSq = (double)maxError * maxError;
        int minimum = Math.Max(1, minTriangles);
        while (s.AliveTriangles > minimum)
        {
            if (!s.NextFold(maxErrSq)) break;
            if (!single && s.AliveTriangles <= next)
            {
                levels.Add(s.Snapshot($"{mesh.Name}.lod{levels.Count}"));
                errors.Add(Math.Max(errors.Count > 0 ? errors[^1] : 0, (float)s.MeasureError()));
                lastSaved = s.AliveTriangles;
                next = (int)(s.AliveTriangles * LevelRatio);
            }
        }
        // The last stretch counts when it took away a real share of what was left.
        if (single ? s.AliveTriangles < start : s.AliveTriangles < lastSaved * Math.Min(0.9f, LevelRatio + 0.2f))
        {
            levels.Add(s.Snapshot(single ? $"{mesh.Name}.simple" : $"{mesh.Name}.lod{levels.Count}"));
            errors.Add(Math.Max(errors.Count > 0 ? errors[^1] : 0, (float)s.MeasureError()));
        }
    }

    sealed class State
    {
        readonly Mesh _mesh;
        readonly int[] _tri;          // three wedges per triangle
        readonly bool[] _triAlive;
        readonly int[] _wedgeVertex;  // wedge → welded position
        readonly int[] _wedgeSource;  // wedge → original vertex
        readonly int[] _vertexPv;     // original vertex → welded position
        readonly Vector3D[] _pos;     // per welded position
        readonly Quadric[] _q;
        readonly bool[] _locked, _gone;
        readonly bool[] _border;
        readonly int[] _version;
        readonly int[] _into;         // welded position → the one it was folded into (itself while it lives)
        readonly List<int>[] _tris;   // welded position → triangles using it
        readonly PriorityQueue<Candidate, double> _heap = new();
        readonly List<int> _scratchA = new(), _scratchB = new();

        public int AliveTriangles { get; private set; }

        public State(Mesh mesh)
        {
            _mesh = mesh;
            var verts = mesh.Vertices;
            int n = verts.Length;
            float size = mesh.Bounds.Size.Length();
            double cell = Math.Max(size * 1e-6, 1e-9);

            // Wedges: vertices equal in every attribute are one; positions equal within a hair are one welded vertex.
            var posIds = new Dictionary<(long, long, long), int>();
            var wedgeIds = new Dictionary<(int, Vector3, Vector2, Color), int>();
            var vertexWedge = new int[n];
            var wedgeVertex = new List<int>();
            var wedgeSource = new List<int>();
            var positions = new List<Vector3D>();
            for (int i = 0; i < n; i++)
            {
                var p = verts[i];
                var key = ((long)Math.Round(p.X / cell), (long)Math.Round(p.Y / cell), (long)Math.Round(p.Z / cell));
                if (!posIds.TryGetValue(key, out int pv))
                {
                    pv = positions.Count;
                    posIds.Add(key, pv);
                    positions.Add(Vector3D.From(p));
                }
                var wkey = (pv, mesh.Normals[i], mesh.Uvs[i], mesh.Colors?[i] ?? default);
                if (!wedgeIds.TryGetValue(wkey, out int w))
                {
                    w = wedgeVertex.Count;
                    wedgeIds.Add(wkey, w);
                    wedgeVertex.Add(pv);
                    wedgeSource.Add(i);
                }
                vertexWedge[i] = w;
            }
            _vertexPv = new int[n];
            for (int i = 0; i < n; i++) _vertexPv[i] = wedgeVertex[vertexWedge[i]];
            _wedgeVertex = wedgeVertex.ToArray();
            _wedgeSource = wedgeSource.ToArray();
            _pos = positions.ToArray();
            int pc = _pos.Length;
            _q = new Quadric[pc];
            _locked = new bool[pc];
            _gone = new bool[pc];
            _version = new int[pc];
            _into = new int[pc];
            for (int i = 0; i < pc; i++) _into[i] = i;
            _tris = new List<int>[pc];
            for (int i = 0; i < pc; i++) _tris[i] = new List<int>(6);

            var idx = mesh.Indices;
            int tc = idx.Length / 3;
            _tri = new int[tc * 3];
            _triAlive = new bool[tc];
            for (int t = 0; t < tc; t++)
            {
                int a = vertexWedge[idx[t * 3]], b = vertexWedge[idx[t * 3 + 1]], c = vertexWedge[idx[t * 3 + 2]];
                _tri[t * 3] = a; _tri[t * 3 + 1] = b; _tri[t * 3 + 2] = c;
                int pa = _wedgeVertex[a], pb = _wedgeVertex[b], pcv = _wedgeVertex[c];
                if (pa == pb || pb == pcv || pa == pcv) continue; // collapsed already: dropped
                _triAlive[t] = true;
                AliveTriangles++;
                _tris[pa].Add(t); _tris[pb].Add(t); _tris[pcv].Add(t);
                var nrm = Vector3D.Cross(_pos[pb] - _pos[pa], _pos[pcv] - _pos[pa]);
                double len = nrm.Length;
                if (len < 1e-30) continue;
                var unit = new Vector3D(nrm.X / len, nrm.Y / len, nrm.Z / len);
                var q = Quadric.FromPlane(unit, -Vector3D.Dot(unit, _pos[pa]), len * 0.5);
                _q[pa].Add(q); _q[pb].Add(q); _q[pcv].Add(q);
            }

            // A welded vertex with two wedges sits on a seam (texture or normal); it may only slide along the seam.
            // More wedges, or an edge used by more than two triangles, lock it. An edge used by one triangle is an
            // open edge: its vertices may only slide along it, and get planes across it so sliding costs something.
            var wedgeCount = new int[pc];
            for (int w = 0; w < _wedgeVertex.Length; w++) wedgeCount[_wedgeVertex[w]]++;
            var used = new bool[_wedgeVertex.Length];
            for (int t = 0; t < tc; t++)
                if (_triAlive[t]) { used[_tri[t * 3]] = true; used[_tri[t * 3 + 1]] = true; used[_tri[t * 3 + 2]] = true; }
            Array.Clear(wedgeCount);
            for (int w = 0; w < _wedgeVertex.Length; w++) if (used[w]) wedgeCount[_wedgeVertex[w]]++;
            _border = new bool[pc];
            var edgeUse = new Dictionary<long, int>();
            var edgeTri = new Dictionary<long, int>();
            for (int t = 0; t < tc; t++)
            {
                if (!_triAlive[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    long e = EdgeKey(_wedgeVertex[_tri[t * 3 + k]], _wedgeVertex[_tri[t * 3 + (k + 1) % 3]]);
                    edgeUse[e] = edgeUse.GetValueOrDefault(e) + 1;
                    edgeTri[e] = t;
                }
            }
            foreach (var kv in edgeUse)
            {
                int a = (int)(kv.Key >> 32), b = (int)(kv.Key & 0xFFFFFFFF);
                if (kv.Value > 2) { _locked[a] = _locked[b] = true; continue; }
                if (kv.Value == 2) continue;
                _border[a] = _border[b] = true;
                int t = edgeTri[kv.Key];
                var pa = _pos[a]; var pb = _pos[b];
                var fn = Vector3D.Cross(_pos[_wedgeVertex[_tri[t * 3 + 1]]] - _pos[_wedgeVertex[_tri[t * 3]]], _pos[_wedgeVertex[_tri[t * 3 + 2]]] - _pos[_wedgeVertex[_tri[t * 3]]]);
                var across = Vector3D.Cross(pb - pa, fn);
                double len = across.Length, edge = (pb - pa).Length;
                if (len < 1e-30) continue;
                var unit = across.Scale(1 / len);
                var q = Quadric.FromPlane(unit, -Vector3D.Dot(unit, pa), edge * edge);
                _q[a].Add(q); _q[b].Add(q);
            }
            for (int pv = 0; pv < pc; pv++)
                if (wedgeCount[pv] > 2 || (wedgeCount[pv] == 2 && _border[pv])) _locked[pv] = true;

            foreach (var kv in edgeUse)
            {
                int a = (int)(kv.Key >> 32), b = (int)(kv.Key & 0xFFFFFFFF);
                Push(a, b);
                Push(b, a);
            }
        }

        static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

        void Push(int from, int to)
        {
            if (_locked[from] || _gone[from] || _gone[to]) return;
            var q = _q[from];
            q.Add(_q[to]);
            double cost = q.W > 0 ? Math.Max(0, q.Evaluate(_pos[to]) / q.W) : 0;
            _heap.Enqueue(new Candidate(from, to, _version[from], _version[to]), cost);
        }

        /// <summary>Applies the cheapest valid fold within the limit; false when none is left.</summary>
        public bool NextFold(double maxErrSq)
        {
            while (_heap.TryDequeue(out var c, out double cost))
            {
                if (cost > maxErrSq) return false;
                if (_gone[c.From] || _gone[c.To] || _version[c.From] != c.FromVersion || _version[c.To] != c.ToVersion) continue;
                if (TryFold(c.From, c.To)) return true;
            }
            return false;
        }

        bool TryFold(int u, int v)
        {
            var tu = _tris[u];
            // The triangles on the edge say which wedge of v each wedge of u becomes: one each, and every wedge of u
            // needs one (a fold across a seam would tear it).
            int shared = 0, maps = 0;
            Span<int> from = stackalloc int[4], to = stackalloc int[4];
            var opposite = _scratchA;
            opposite.Clear();
            for (int i = 0; i < tu.Count; i++)
            {
                int t = tu[i];
                int iu = -1, iv = -1;
                for (int k = 0; k < 3; k++)
                {
                    int pv = _wedgeVertex[_tri[t * 3 + k]];
                    if (pv == u) iu = k; else if (pv == v) iv = k;
                }
                if (iv < 0) continue;
                shared++;
                int wu = _tri[t * 3 + iu], wv = _tri[t * 3 + iv];
                int m = from[..maps].IndexOf(wu);
                if (m < 0) { if (maps == from.Length) return false; from[maps] = wu; to[maps++] = wv; }
                else if (to[m] != wv) return false;
                opposite.Add(_wedgeVertex[_tri[t * 3 + 3 - iu - iv]]);
            }
            if (shared == 0) return false;
            // An open edge's vertex slides only along it, onto another vertex of the open edge.
            if (_border[u] ? shared != 1 || !_border[v] : shared != 2) return false;
            for (int i = 0; i < tu.Count; i++)
            {
                int t = tu[i];
                for (int k = 0; k < 3; k++)
                    if (_wedgeVertex[_tri[t * 3 + k]] == u && from[..maps].IndexOf(_tri[t * 3 + k]) < 0) return false;
            }

            // Link condition: u and v may share no neighbour other than the corners opposite their edge.
            var nu = _scratchB;
            nu.Clear();
            for (int i = 0; i < tu.Count; i++)
                for (int k = 0; k < 3; k++)
                {
                    int pv = _wedgeVertex[_tri[tu[i] * 3 + k]];
                    if (pv != u && pv != v && !nu.Contains(pv)) nu.Add(pv);
                }
            var tv = _tris[v];
            for (int i = 0; i < tv.Count; i++)
                for (int k = 0; k < 3; k++)
                {
                    int pv = _wedgeVertex[_tri[tv[i] * 3 + k]];
                    if (pv != u && pv != v && nu.Contains(pv) && !opposite.Contains(pv)) return false;
                }

            // Every vertex of a closed surface keeps at least three faces, so no part flattens into a double-sided sheet.
            if (!_border[u])
            {
                if (tu.Count + _tris[v].Count - 2 * shared < 3) return false;
                for (int i = 0; i < opposite.Count; i++)
                    if (_tris[opposite[i]].Count - 1 < 3) return false;
            }

            // No face may turn over or shrink to nothing.
            var pv0 = _pos[v];
            for (int i = 0; i < tu.Count; i++)
            {
                int t = tu[i];
                int k0 = 0;
                bool onEdge = false;
                for (int k = 0; k < 3; k++)
                {
                    int pv = _wedgeVertex[_tri[t * 3 + k]];
                    if (pv == v) onEdge = true;
                    else if (pv == u) k0 = k;
                }
                if (onEdge) continue;
                int a = _wedgeVertex[_tri[t * 3 + (k0 + 1) % 3]];
                int b = _wedgeVertex[_tri[t * 3 + (k0 + 2) % 3]];
                var before = Vector3D.Cross(_pos[a] - _pos[u], _pos[b] - _pos[u]);
                var after = Vector3D.Cross(_pos[a] - pv0, _pos[b] - pv0);
                double lb = before.Length, la = after.Length;
                if (la < 1e-30) return false;
                if (lb > 1e-30 && Vector3D.Dot(before, after) < 0.25 * lb * la) return false;
            }

            // Fold: the edge's triangles go, the rest of u's move over to v's matching wedges.
            for (int i = 0; i < tu.Count; i++)
            {
                int t = tu[i];
                bool onEdge = false;
                for (int k = 0; k < 3; k++)
                {
                    if (_wedgeVertex[_tri[t * 3 + k]] == v) onEdge = true;
                }
                if (onEdge)
                {
                    _triAlive[t] = false;
                    AliveTriangles--;
                    for (int k = 0; k < 3; k++)
                    {
                        int pv = _wedgeVertex[_tri[t * 3 + k]];
                        if (pv != u) _tris[pv].Remove(t);
                    }
                    continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    int m = from[..maps].IndexOf(_tri[t * 3 + k]);
                    if (m >= 0) _tri[t * 3 + k] = to[m];
                }
                tv.Add(t);
            }
            tu.Clear();
            _gone[u] = true;
            _into[u] = v;
            _q[v].Add(_q[u]);
            _version[v]++;

            // Every edge at v now costs differently.
            var ring = _scratchA;
            ring.Clear();
            for (int i = 0; i < tv.Count; i++)
                for (int k = 0; k < 3; k++)
                {
                    int pv = _wedgeVertex[_tri[tv[i] * 3 + k]];
                    if (pv != v && !ring.Contains(pv)) ring.Add(pv);
                }
            for (int i = 0; i < ring.Count; i++) { Push(v, ring[i]); Push(ring[i], v); }
            return true;
        }

        int Find(int pv)
        {
            int r = pv;
            while (_into[r] != r) r = _into[r];
            while (_into[pv] != r) { int next = _into[pv]; _into[pv] = r; pv = next; }
            return r;
        }

        /// <summary>How far the original surface now is from the simplified one: the largest distance from an original
        /// vertex or triangle centre to the triangles around the vertex it was folded into (an upper bound of the true
        /// distance at those points).</summary>
        public double MeasureError()
        {
            double worst = 0;
            var verts = _mesh.Vertices;
            var idx = _mesh.Indices;
            for (int pv = 0; pv < _pos.Length; pv++)
            {
                int rep = Find(pv);
                if (rep == pv) continue;
                worst = Math.Max(worst, DistanceToRing(_pos[pv], rep, -1, -1));
            }
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var c = (verts[idx[t]] + verts[idx[t + 1]] + verts[idx[t + 2]]) / 3f;
                int ra = Find(_vertexPv[idx[t]]), rb = Find(_vertexPv[idx[t + 1]]), rc = Find(_vertexPv[idx[t + 2]]);
                if (ra == rb || rb == rc || ra == rc) continue; // degenerate from the start, or folded flat
                worst = Math.Max(worst, DistanceToRing(Vector3D.From(c), ra, rb, rc));
            }
            return worst;
        }

        double DistanceToRing(Vector3D p, int a, int b, int c)
        {
            double best = double.MaxValue;
            Ring(a); if (b >= 0 && b != a) Ring(b); if (c >= 0 && c != a && c != b) Ring(c);
            if (best < double.MaxValue) return best;
            // Nothing left around it: measure against whatever remains.
            for (int t = 0; t < _triAlive.Length; t++)
                if (_triAlive[t])
                    best = Math.Min(best, PointTriangle(p, _pos[_wedgeVertex[_tri[t * 3]]], _pos[_wedgeVertex[_tri[t * 3 + 1]]], _pos[_wedgeVertex[_tri[t * 3 + 2]]]));
            return best == double.MaxValue ? 0 : best;

            void Ring(int pv)
            {
                var list = _tris[pv];
                for (int i = 0; i < list.Count; i++)
                {
                    int t = list[i];
                    best = Math.Min(best, PointTriangle(p, _pos[_wedgeVertex[_tri[t * 3]]], _pos[_wedgeVertex[_tri[t * 3 + 1]]], _pos[_wedgeVertex[_tri[t * 3 + 2]]]));
                }
            }
        }

        /// <summary>Distance from a point to a triangle (closest point by Voronoi region).</summary>
        static double PointTriangle(Vector3D p, Vector3D a, Vector3D b, Vector3D c)
        {
            var ab = b - a; var ac = c - a; var ap = p - a;
            double d1 = Vector3D.Dot(ab, ap), d2 = Vector3D.Dot(ac, ap);
            if (d1 <= 0 && d2 <= 0) return ap.Length;
            var bp = p - b;
            double d3 = Vector3D.Dot(ab, bp), d4 = Vector3D.Dot(ac, bp);
            if (d3 >= 0 && d4 <= d3) return bp.Length;
            double vc = d1 * d4 - d3 * d2;
            if (vc <= 0 && d1 >= 0 && d3 <= 0) return (ap - ab.Scale(d1 / (d1 - d3))).Length;
            var cp = p - c;
            double d5 = Vector3D.Dot(ab, cp), d6 = Vector3D.Dot(ac, cp);
            if (d6 >= 0 && d5 <= d6) return cp.Length;
            double vb = d5 * d2 - d1 * d6;
            if (vb <= 0 && d2 >= 0 && d6 <= 0) return (ap - ac.Scale(d2 / (d2 - d6))).Length;
            double va = d3 * d6 - d5 * d4;
            if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return (bp - (c - b).Scale((d4 - d3) / ((d4 - d3) + (d5 - d6)))).Length;
            double denom = va + vb + vc;
            if (Math.Abs(denom) < 1e-300) return ap.Length;
            double v = vb / denom, w = vc / denom;
            return (ap - ab.Scale(v) - ac.Scale(w)).Length;
        }

        /// <summary>The live triangles as a new mesh holding only the vertices they use.</summary>
        public Mesh Snapshot(string name)
        {
            var map = new Dictionary<int, int>();
            var indices = new int[AliveTriangles * 3];
            int w = 0;
            var src = new List<int>();
            for (int t = 0; t < _triAlive.Length; t++)
            {
                if (!_triAlive[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int wedge = _tri[t * 3 + k];
                    if (!map.TryGetValue(wedge, out int ni)) { ni = src.Count; map.Add(wedge, ni); src.Add(_wedgeSource[wedge]); }
                    indices[w++] = ni;
                }
            }
            var m = _mesh;
            var p = new Vector3[src.Count]; var nrm = new Vector3[src.Count]; var uv = new Vector2[src.Count];
            var col = m.Colors != null ? new Color[src.Count] : null;
            for (int i = 0; i < src.Count; i++)
            {
                int s = src[i];
                p[i] = m.Vertices[s]; nrm[i] = m.Normals[s]; uv[i] = m.Uvs[s];
                if (col != null) col[i] = m.Colors![s];
            }
            return new Mesh(name, p, indices, nrm, uv, col);
        }
    }
}
