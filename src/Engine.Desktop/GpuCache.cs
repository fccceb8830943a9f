using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RImage = Raylib_cs.Image;

namespace Silkstrike.Engine.Desktop;

/// <summary>GPU copies of meshes and images, made on first use, refreshed when their version changes and dropped
/// after they have gone unused for a while (a scene change). A mesh drawn both singly and instanced gets two copies:
/// instanced drawing leaves per-instance attributes switched on in the copy's vertex array.</summary>
sealed unsafe class GpuCache : IDisposable
{
    sealed class MeshEntry
    {
        public RMesh Gpu, Instanced;
        /// <summary>The instanced copy's buffer of placements, wired to its vertex array once.</summary>
        public uint Placements;
        public bool HasGpu, HasInstanced;
        public int Version, LastUsed, Id;
    }
    sealed class TexEntry { public Texture2D Gpu; public int Version; public int LastUsed; }

    const int EvictAfter = 600;
    /// <summary>Most copies one instanced call draws.</summary>
    public const int MaxInstances = 512;
    /// <summary>Where instanced shaders take the placement (four columns from here on).</summary>
    public const int PlacementLocation = 8;

    readonly Dictionary<Engine.Mesh, MeshEntry> _meshes = new();
    readonly Dictionary<ImageData, TexEntry> _textures = new();
    readonly List<object> _stale = new();
    readonly Stack<int> _freeIds = new();
    readonly Log _log;
    int _frame, _nextId = 1;

    public GpuCache(Log log) { _log = log; }

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    /// <summary>Meshes and textures sent to the GPU since the last <see cref="NextFrame"/>.</summary>
    public int Uploads { get; private set; }

    /// <summary>Once a frame: every few seconds, frees what nothing drew for that long.</summary>
    public void NextFrame()
    {
        _frame++;
        Uploads = 0;
        if (_frame % EvictAfter != 0) return;
        _stale.Clear();
        foreach (var kv in _meshes) if (_frame - kv.Value.LastUsed > EvictAfter) _stale.Add(kv.Key);
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsed > EvictAfter) _stale.Add(kv.Key);
        foreach (var key in _stale)
        {
            if (key is Engine.Mesh m && _meshes.Remove(m, out var me)) { Free(me); _freeIds.Push(me.Id); }
            else if (key is ImageData img && _textures.Remove(img, out var te)) UnloadTexture(te.Gpu);
        }
        _stale.Clear();
    }

    static void Free(MeshEntry e)
    {
        if (e.HasGpu) UnloadMesh(e.Gpu);
        if (e.HasInstanced) { UnloadMesh(e.Instanced); Rlgl.UnloadVertexBuffer(e.Placements); e.Placements = 0; }
        e.HasGpu = e.HasInstanced = false;
    }

    MeshEntry Entry(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != mesh.Version) { Free(e); e.Version = mesh.Version; }
            return e;
        }
        e = new MeshEntry { Version = mesh.Version, LastUsed = _frame, Id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++ };
        _meshes[mesh] = e;
        return e;
    }

    /// <summary>A small number naming the mesh while it stays cached; no two cached meshes share one.</summary>
    public int Id(Engine.Mesh mesh) => Entry(mesh).Id;

    /// <summary>The copy for single draws.</summary>
    public RMesh Mesh(Engine.Mesh mesh)
    {
        var e = Entry(mesh);
        if (!e.HasGpu) { e.Gpu = Upload(mesh, false); e.HasGpu = true; }
        return e.Gpu;
    }

    /// <summary>The copy for instanced draws; it always carries vertex colours (white when the mesh has none) so no
    /// attribute is left to whatever value the driver last held.</summary>
    public RMesh InstancedMesh(Engine.Mesh mesh, out uint placements)
    {
        var e = Entry(mesh);
        if (!e.HasInstanced)
        {
            e.Instanced = Upload(mesh, true);
            e.Placements = PlacementBuffer(e.Instanced.VaoId);
            e.HasInstanced = true;
        }
        placements = e.Placements;
        return e.Instanced;
    }

    /// <summary>A placement as the instanced shaders read it: this engine's matrix, whose last column (0, 0, 0, 1 in
    /// any placement) carries the colour instead.</summary>
    public static Matrix4x4 InstanceData(in Matrix4x4 world, Raylib_cs.Color c)
    {
        var m = world;
        m.M14 = c.R / 255f; m.M24 = c.G / 255f; m.M34 = c.B / 255f; m.M44 = c.A / 255f;
        return m;
    }

    /// <summary>One buffer of placements per instanced vertex array, read one matrix per copy: its rows (this
    /// engine's order) are the shader's columns.</summary>
    static uint PlacementBuffer(uint vao)
    {
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, MaxInstances * sizeof(Matrix4x4), true);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(PlacementLocation + i);
            Rlgl.SetVertexAttribute(PlacementLocation + i, 4, 0x1406 /* float */, false, sizeof(Matrix4x4), (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(PlacementLocation + i, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        return vbo;
    }

    /// <summary>Raylib indexes with 16 bits; bigger meshes are sent as plain triangle lists.</summary>
    RMesh Upload(Engine.Mesh m, bool withColours)
    {
        Uploads++;
        bool indexed = m.VertexCount <= ushort.MaxValue;
        int vc = indexed ? m.VertexCount : m.Indices.Length;
        var rm = new RMesh { VertexCount = vc, TriangleCount = m.TriangleCount };
        rm.Vertices = (float*)MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(vc * 2 * sizeof(float)));
        bool colours = m.Colors != null || withColours;
        if (colours) rm.Colors = (byte*)MemAlloc((uint)(vc * 4));
        for (int i = 0; i < vc; i++)
        {
            int s = indexed ? i : m.Indices[i];
            var p = m.Vertices[s]; var n = m.Normals[s]; var uv = m.Uvs[s];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            if (colours)
            {
                var c = m.Colors != null ? m.Colors[s] : Color.White;
                rm.Colors[i * 4] = c.R8; rm.Colors[i * 4 + 1] = c.G8; rm.Colors[i * 4 + 2] = c.B8; rm.Colors[i * 4 + 3] = c.A8;
            }
        }
        if (indexed)
        {
            rm.Indices = (ushort*)MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < m.Indices.Length; i++) rm.Indices[i] = (ushort)m.Indices[i];
        }
        UploadMesh(ref rm, false);
        return rm;
    }

    public Texture2D Texture(ImageData image)
    {
        if (_textures.TryGetValue(image, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != image.Version)
            {
                fixed (byte* p = image.Pixels) UpdateTexture(e.Gpu, p);
                if (e.Gpu.Mipmaps > 1 || IsPowerOfTwo(image)) GenTextureMipmaps(ref e.Gpu);
                e.Version = image.Version;
                Uploads++;
            }
            return e.Gpu;
        }
        Texture2D tex;
        Uploads++;
        fixed (byte* p = image.Pixels)
        {
            var img = new RImage { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        if (tex.Id == 0) _log.Warn($"texture '{image.Name}' could not be uploaded; drawing it plain");
        else
        {
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
            SetTextureWrap(tex, TextureWrap.Repeat);
        }
        _textures[image] = new TexEntry { Gpu = tex, Version = image.Version, LastUsed = _frame };
        return tex;
    }

    static bool IsPowerOfTwo(ImageData i) => (i.Width & (i.Width - 1)) == 0 && (i.Height & (i.Height - 1)) == 0;

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Free(e);
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
