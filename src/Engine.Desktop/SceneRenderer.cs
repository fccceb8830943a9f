using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using EColor = Silkstrike.Engine.Color;

namespace Silkstrike.Engine.Desktop;

/// <summary>Draws a runtime's drawing data with raylib: lit meshes with one sun, ambient light, up to four point or spot
/// lights, exp² fog and a shadow map from the sun; lines as tubes; trails as ribbons; particles as billboards.
/// Only the main camera is drawn. Per frame it allocates nothing.
/// <para>What keeps it fast on a software rasteriser: only what can be seen is drawn (the camera's view for the
/// picture, the sun's box for the shadow map); meshes seen small are drawn from simpler versions whose outline stays
/// within half a pixel (three quarters of a shadow texel); renderers that share mesh and surface state go out as one
/// instanced call with per-instance colours; draws are sorted near to far.</para></summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int ShadowSlot = 10;
    /// <summary>How far a simpler mesh's surface may stray from the full one: pixels on screen, texels in the shadow map.</summary>
    const float DetailPixels = 1f, DetailTexels = 1.5f;
    /// <summary>Shadow casters smaller than this many texels leave no visible mark and are skipped.</summary>
    const float TinyCasterTexels = 0.5f;
    const int MaxInstances = GpuCache.MaxInstances;

    readonly Log _log;
    readonly GpuCache _gpu;
    readonly LodCache _lods;
    readonly DirectDraw _direct;
    readonly StaticMerge _merge = new();
    // Renderers in this frame's list; slots from here on hold the merged groups.
    int _listCount;
    // The map's side follows the picture's (see ShadowSizeFor), up to this.
    readonly int _maxShadowSize;
    int _shadowSize;
    readonly Dictionary<LitFeatures, LitProgram> _programs = new();
    readonly HashSet<LitFeatures> _failed = new();
    Shader _depth, _depthInstanced;
    RMaterial _depthMat, _depthInstancedMat;
    /// <summary>Two maps taken in turn: the picture reads the one the sun drew last frame while this frame's is still
    /// being rasterised, so the two overlap instead of the picture waiting for the map. Moving casters' shadows trail by
    /// a frame; where last frame's map does not fit (first frame, new scene, a camera cut) this frame's is read.</summary>
    readonly ShadowTarget[] _maps = new ShadowTarget[2];
    int _mapCount, _write, _read;
    bool _shadowReady;
    Texture2D _white, _softDot;
    Engine.Mesh _segmentMesh = null!;

    // Per-frame state.
    bool _shadowsThisFrame, _prepared;
    Camera3D _cam3;
    Vector3 _camPos;
    Frustum _view, _lightBox;
    float _far;
    LitFeatures _frameFeatures;
    int _localLights;
    RenderSettings? _settings;
    Light? _sun;

    // Each listed renderer's placement and box, worked out once a frame for both passes.
    Matrix4x4[] _world = new Matrix4x4[256];
    Bounds[] _bounds = new Bounds[256];
    bool[] _drawable = new bool[256];

    // Draw lists, sorted by key; grown as needed.
    DrawItem[] _items = new DrawItem[256];
    long[] _itemKeys = new long[256];
    long[] _runKeys = new long[128], _runs = new long[128];
    readonly Matrix4x4[] _instances = new Matrix4x4[MaxInstances];
    readonly Dictionary<SurfaceKey, int> _surfaceIds = new();
    readonly List<SurfaceKey> _surfaces = new();
    int[] _transparent = new int[64];
    float[] _keys = new float[256];
    int[] _order = new int[256];
    readonly Vector3[] _lpos = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _lcol = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _laxis = new Vector3[Shaders.MaxLocalLights];
    readonly Vector4[] _lparams = new Vector4[Shaders.MaxLocalLights];
    readonly float[] _lrange = new float[Shaders.MaxLocalLights];
    // The lights one draw takes, packed from the frame's by its mask.
    readonly Vector3[] _dpos = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _dcol = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _daxis = new Vector3[Shaders.MaxLocalLights];
    readonly Vector4[] _dparams = new Vector4[Shaders.MaxLocalLights];
    int _allLights, _spotLights;
    PixelBox[] _coveredBoxes = new PixelBox[16];
    int _covered, _targetHeight;
    ViewRect? _part;
    int _frame;

    struct ShadowTarget
    {
        public RenderTexture2D Target;
        /// <summary>The sun's view-projection it was drawn with, in raylib's layout.</summary>
        public Matrix4x4 LightVP;
        /// <summary>The texels cleared and drawn.</summary>
        public ShadowFootprint.TexelRect Drawn;
        public int Frame;
        public Scene? Scene;
    }

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public Engine.Mesh Mesh;
        public int Index;
    }

    public SceneRenderer(Log log, bool shadows, int shadowMapSize = 2048)
    {
        _log = log;
        _gpu = new GpuCache(log);
        _lods = new LodCache(log);
        _direct = new DirectDraw(_gpu);
        ShadowsAllowed = shadows;
        _maxShadowSize = _shadowSize = Math.Clamp(shadowMapSize, 256, 4096);
    }

    /// <summary>Off with --no-shadows; the scene's own switch applies on top.</summary>
    public bool ShadowsAllowed { get; set; }
    /// <summary>Counts of the last frame drawn.</summary>
    public RenderStats Stats;

    /// <summary>One variant of the lit shader and what it was last told, so unchanged values are not sent again.</summary>
    sealed class LitProgram
    {
        public readonly LitFeatures Features;
        public Shader Shader;
        public RMaterial Material;
        public int FrameStamp = -1;
        /// <summary>Which of the frame's lights it was last given (-1: none yet this frame).</summary>
        public int LightMask = -1;
        public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogDensity, Emission, ShadowMap,
            ShadowTexel, LightVP, Tiling, LightPos, LightCol, LightAxis, LightParams;
        Vector4 _tiling = new(float.NaN);
        Vector3 _emission = new(float.NaN);

        public LitProgram(LitFeatures features) { Features = features; }

        public bool Load()
        {
            Shader = LoadShaderFromMemory(Shaders.LitVertex(Features), Shaders.LitFragment(Features));
            bool ok = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            if (ok && (Features & LitFeatures.Instanced) != 0)
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
            LightDir = GetShaderLocation(Shader, "lightDir");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            FogColor = GetShaderLocation(Shader, "fogColor");
            FogDensity = GetShaderLocation(Shader, "fogDensity");
            Emission = GetShaderLocation(Shader, "emission");
            ShadowMap = GetShaderLocation(Shader, "shadowMap");
            ShadowTexel = GetShaderLocation(Shader, "shadowTexel");
            LightVP = GetShaderLocation(Shader, "lightVP");
            Tiling = GetShaderLocation(Shader, "tiling");
            LightPos = GetShaderLocation(Shader, "lightPos");
            LightCol = GetShaderLocation(Shader, "lightCol");
            LightAxis = GetShaderLocation(Shader, "lightAxis");
            LightParams = GetShaderLocation(Shader, "lightParams");
            if (ShadowMap >= 0) SetShaderValue(Shader, ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
            return ok;
        }

        public void Surface(Vector3 emission, Vector4 tiling)
        {
            if (emission != _emission) { SetShaderValue(Shader, Emission, emission, ShaderUniformDataType.Vec3); _emission = emission; }
            if (Tiling >= 0 && tiling != _tiling) { SetShaderValue(Shader, Tiling, tiling, ShaderUniformDataType.Vec4); _tiling = tiling; }
        }

        public void Unload()
        {
            // The material only borrows the shader and the default texture; free its map array without unloading those.
            if (Material.Maps != null) { MemFree(Material.Maps); Material.Maps = null; }
            if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(Shader);
            Shader = default;
        }
    }

    /// <summary>The shader variant for a draw, compiled the first time it is needed and told the frame's values the
    /// first time it is used in a frame. <paramref name="lightMask"/> picks the frame's local lights that reach the
    /// draw; the variant works out only those.</summary>
    LitProgram Program(bool instanced, bool textured, bool unlit, bool receiveShadows, int lightMask)
    {
        var f = _frameFeatures;
        if (instanced) f |= LitFeatures.Instanced;
        if (textured) f |= LitFeatures.Textured;
        lightMask &= _allLights;
        if (unlit) lightMask = 0;
        else
        {
            f |= LitFeatures.Lit;
            if (receiveShadows && _shadowsThisFrame) f |= LitFeatures.Shadowed;
            f = Shaders.WithLights(f, System.Numerics.BitOperations.PopCount((uint)lightMask));
            if ((lightMask & _spotLights) != 0) f |= LitFeatures.Spots;
        }
        if (!_programs.TryGetValue(f, out var p))
        {
            p = new LitProgram(f);
            if (!p.Load() && _failed.Add(f)) _log.Error($"lit shader variant {f} failed to compile; those surfaces will look wrong");
            _programs.Add(f, p);
        }
        if (p.FrameStamp != _frame)
        {
            p.FrameStamp = _frame;
            p.LightMask = -1;
            SetFrameUniforms(p);
        }
        if (lightMask != 0 && p.LightMask != lightMask) SetLights(p, lightMask);
        return p;
    }

    public void Load()
    {
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInstanced = LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        if (IsShaderValid(_depthInstanced))
            _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _depthInstancedMat = LoadMaterialDefault();
        _depthInstancedMat.Shader = _depthInstanced;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Soft round dot for particles without a picture; white to clear white so edges do not darken.
        var dot = GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softDot = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_softDot, TextureFilter.Bilinear);

        // A unit tube from y = 0 to y = 1, stretched onto each line segment.
        _segmentMesh = MeshBuilder.Combine("segment", new[] { new MeshPart(MeshBuilder.Cylinder(1, 1, 10, caps: false), Matrix4x4.CreateTranslation(0, 0.5f, 0)) });

        while (_mapCount < _maps.Length && CreateShadowMap(out _maps[_mapCount].Target)) _maps[_mapCount++].Frame = -1;
        _shadowReady = _mapCount > 0;
        if (!_shadowReady) _log.Warn("shadow map unavailable on this GPU; drawing without shadows");
    }

    /// <summary>The shadow map's side for a picture: the first power of two at or above the picture's longer side, up
    /// to the largest allowed. More texels than that are more than the picture can show (the map is read through a
    /// filter four texels wide), and on a software rasteriser every texel drawn costs time each frame.</summary>
    public static int ShadowSizeFor(int width, int height, int max)
    {
        int side = Math.Max(width, height), size = 256;
        while (size < side && size < max) size *= 2;
        return Math.Min(size, max);
    }

    /// <summary>Makes the maps again when the picture's size calls for another side.</summary>
    void FitShadowMaps(int width, int height)
    {
        int want = ShadowSizeFor(width, height, _maxShadowSize);
        if (want == _shadowSize || width <= 0 || height <= 0) return;
        FreeShadowMaps();
        _shadowSize = want;
        while (_mapCount < _maps.Length && CreateShadowMap(out _maps[_mapCount].Target)) _maps[_mapCount++].Frame = -1;
        _shadowReady = _mapCount > 0;
        _read = _write = 0;
        if (!_shadowReady) _log.Warn("shadow map unavailable on this GPU; drawing without shadows");
    }

    void FreeShadowMaps()
    {
        for (int i = 0; i < _mapCount; i++) { Rlgl.UnloadTexture(_maps[i].Target.Depth.Id); Rlgl.UnloadFramebuffer(_maps[i].Target.Id); }
        _mapCount = 0;
        _shadowReady = false;
    }

    bool CreateShadowMap(out RenderTexture2D map)
    {
        map = default;
        var sm = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (sm.Id == 0) return false;
        sm.Texture.Width = sm.Texture.Height = _shadowSize;
        Rlgl.EnableFramebuffer(sm.Id);
        sm.Depth.Id = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        sm.Depth.Width = sm.Depth.Height = _shadowSize;
        sm.Depth.Format = (PixelFormat)19;
        sm.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(sm.Id, sm.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(sm.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) { Rlgl.UnloadFramebuffer(sm.Id); return false; }
        // Depth outside the map reads as "far": nothing there is in shadow.
        Rlgl.EnableTexture(sm.Depth.Id);
        Rlgl.TextureParameters(sm.Depth.Id, 0x2802, 0x812F); // wrap s: clamp to edge
        Rlgl.TextureParameters(sm.Depth.Id, 0x2803, 0x812F); // wrap t
        // Where the sampler can compare depths itself, one filtered read does the work of four plain ones.
        if (GlNative.TexParameteri != null)
        {
            GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
            GlNative.TexParameteri(GlNative.Texture2D, GlNative.TextureCompareFunc, GlNative.Lequal);
            Rlgl.TextureParameters(sm.Depth.Id, 0x2800, 0x2601); // mag filter: linear
            Rlgl.TextureParameters(sm.Depth.Id, 0x2801, 0x2601); // min filter: linear
            Shaders.HardwareShadowCompare = true;
        }
        Rlgl.DisableTexture();
        map = sm;
        return true;
    }

    public void Dispose()
    {
        _lods.Dispose();
        FreeShadowMaps();
        _gpu.Dispose();
        if (_softDot.Id != 0) UnloadTexture(_softDot);
        foreach (var p in _programs.Values) p.Unload();
        _programs.Clear();
        if (_depthMat.Maps != null) { MemFree(_depthMat.Maps); _depthMat.Maps = null; }
        if (_depthInstancedMat.Maps != null) { MemFree(_depthInstancedMat.Maps); _depthInstancedMat.Maps = null; }
        if (_depth.Id != 0) UnloadShader(_depth);
        if (_depthInstanced.Id != 0) UnloadShader(_depthInstanced);
    }

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    static Camera3D ToRaylib(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D(pos, pos + t.Forward, t.Up, cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    /// <summary>Works out each renderer's placement and box once for both passes.</summary>
    void Prepare(RenderRegistry reg, Scene? scene)
    {
        _prepared = true;
        _frame++;
        _gpu.NextFrame();
        _lods.NextFrame();
        // Surface numbers only need to hold within a frame; starting afresh now and then keeps old scenes' out.
        if (_frame % 600 == 0 || _surfaces.Count > 4096) { _surfaceIds.Clear(); _surfaces.Clear(); }
        Stats = default;
        var list = reg.MeshRenderers;
        int n = list.Count;
        Stats.Renderers = n;
        _listCount = n;
        int slots = n + _merge.Groups.Count;
        if (_world.Length < slots)
        {
            int size = Math.Max(slots, _world.Length * 2);
            _world = new Matrix4x4[size];
            _bounds = new Bounds[size];
            _drawable = new bool[size];
        }
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            _drawable[i] = r.Visible && mesh != null && mesh.TriangleCount > 0;
            if (!_drawable[i]) continue;
            _world[i] = r.Transform.LocalToWorld;
            _bounds[i] = mesh!.Bounds.Transformed(_world[i]);
        }
        _merge.Update(scene, list, _world, _drawable);
        var groups = _merge.Groups;
        if (_world.Length < n + groups.Count)
        {
            Array.Resize(ref _world, n + groups.Count);
            Array.Resize(ref _bounds, n + groups.Count);
            Array.Resize(ref _drawable, n + groups.Count);
        }
        for (int g = 0; g < groups.Count; g++)
        {
            _world[n + g] = Matrix4x4.Identity;
            _bounds[n + g] = groups[g].Bounds;
            _drawable[n + g] = !groups[g].Broken;
        }
        Stats.MergedGroups = _merge.LiveGroups;
    }

    /// <summary>First pass, outside any render target: the sun's depth map.</summary>
    public void RenderShadows(Runtime rt)
    {
        var reg = rt.Rendering;
        Prepare(reg, rt.Scenes.Active);
        var cam = reg.MainCamera;
        var sun = reg.MainLight;
        if (_mapCount > 0) FitShadowMaps(rt.Screen.Width, rt.Screen.Height);
        _shadowsThisFrame = _shadowReady && ShadowsAllowed && reg.Settings.ShadowsEnabled && cam != null && sun != null && sun.CastShadows && sun.Intensity > 0;
        if (!_shadowsThisFrame) return;

        float dist = reg.Settings.ShadowDistance;
        var lightDir = Mathx.SafeNormalize(sun!.Direction);
        if (lightDir == Vector3.Zero) lightDir = -Vector3.UnitY;
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var focus = cam!.Transform.Position + cam.Transform.Forward * (dist * 0.5f);
        // Snap the focus to whole shadow texels so edges do not crawl as the camera moves.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, up);
        var f = Vector3.Transform(focus, view);
        float texel = dist / _shadowSize;
        f.X = MathF.Round(f.X / texel) * texel;
        f.Y = MathF.Round(f.Y / texel) * texel;
        Matrix4x4.Invert(view, out var viewInv);
        focus = Vector3.Transform(f, viewInv);
        float back = dist + 60;
        var lightCam = new Camera3D(focus - lightDir * back, focus, up, dist, CameraProjection.Orthographic);

        ref var map = ref _maps[_write];
        BeginTextureMode(map.Target);
        Rlgl.SetClipPlanes(0.5, back * 2);
        BeginMode3D(lightCam);
        var lv = Rlgl.GetMatrixModelview();
        var lp = Rlgl.GetMatrixProjection();
        map.LightVP = Raymath.MatrixMultiply(lv, lp);
        // raylib's matrices read as this engine's are transposed.
        var lightVP = Matrix4x4.Transpose(map.LightVP);

        // Only the part of the map the camera can read is cleared and drawn: the rest is never sampled. A slack
        // around it lets next frame's picture read this map after the camera has moved on a little.
        var camVP = cam.ViewMatrix * cam.ProjectionMatrix;
        int slack = _mapCount > 1 ? _shadowSize / 32 : 0;
        bool seen = ShadowFootprint.Texels(camVP, lightVP, _shadowSize, FilterMargin + slack, out var drawn);
        var (x0, y0, x1, y1) = drawn;
        map.Drawn = drawn;
        map.Frame = seen ? _frame : -1;
        map.Scene = rt.Scenes.Active;
        Stats.ShadowTexels = seen ? drawn.Area : 0;
        if (seen)
        {
            // Casters are culled against the same rectangle: the box's x and y squeezed onto it.
            float cx = (x0 + x1) / (float)_shadowSize - 1, cy = (y0 + y1) / (float)_shadowSize - 1;
            float hx = (x1 - x0) / (float)_shadowSize, hy = (y1 - y0) / (float)_shadowSize;
            var squeeze = new Matrix4x4(1 / hx, 0, 0, 0, 0, 1 / hy, 0, 0, 0, 0, 1, 0, -cx / hx, -cy / hy, 0, 1);
            _lightBox = Frustum.FromViewProjection(lightVP * squeeze);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            ClearBackground(RColor.White);
        }

        // Casters inside the sun's box, each at the detail a texel can show, grouped by mesh.
        var list = reg.MeshRenderers;
        int n = 0;
        float tiny = TinyCasterTexels * texel;
        for (int i = 0; i < list.Count && seen; i++)
        {
            if (!_drawable[i] || _merge.GroupOf(i) >= 0) continue;
            var r = list[i];
            if (!r.CastShadows || r.SharedMaterial.Transparent) continue;
            ref readonly var b = ref _bounds[i];
            var size = b.Size;
            if (!_lightBox.Intersects(b) || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < tiny) { Stats.ShadowCulled++; continue; }
            var mesh = Pick(r.Mesh!, DetailLevel.AllowedError(DetailTexels, 1 / texel, DetailLevel.MaxScale(_world[i])));
            bool twoSided = r.SharedMaterial.DoubleSided;
            Add(ref n, r, mesh, i, DrawKey.Make(twoSided ? 1 : 0, _gpu.Id(mesh), 0, 1));
        }
        for (int g = 0; g < _merge.Groups.Count && seen; g++)
        {
            var group = _merge.Groups[g];
            int slot = _listCount + g;
            if (group.Broken || !group.CastShadows) continue;
            if (!_lightBox.Intersects(_bounds[slot])) { Stats.ShadowCulled++; continue; }
            Add(ref n, group.First, group.Merged, slot, DrawKey.Make(group.First.SharedMaterial.DoubleSided ? 1 : 0, _gpu.Id(group.Merged), 0, 1));
        }
        Array.Sort(_itemKeys, _items, 0, n);

        Rlgl.SetCullFace(0); // front faces culled: no acne on lit sides
        _direct.Begin();
        for (int start = 0; start < n;)
        {
            int run = DrawKey.RunLength(_itemKeys.AsSpan(0, n), start, MaxInstances);
            ref readonly var first = ref _items[start];
            _direct.TwoSided(DrawKey.Surface(_itemKeys[start]) == 1);
            if (run == 1) _direct.Mesh(_gpu.Mesh(first.Mesh), _depth, Vector4.One, 0, _world[first.Index]);
            else
            {
                // The depth shader reads no colour: placements go as they are.
                for (int k = 0; k < run; k++) _instances[k] = _world[_items[start + k].Index];
                var mesh = _gpu.InstancedMesh(first.Mesh, out uint placements);
                fixed (Matrix4x4* p = _instances) _direct.Instanced(mesh, placements, _depthInstanced, Vector4.One, 0, p, run);
            }
            Stats.ShadowDrawCalls++;
            Stats.ShadowCasters += run;
            Stats.ShadowTriangles += run * first.Mesh.TriangleCount;
            start += run;
        }
        _direct.End();
        Array.Clear(_items, 0, n);
        Rlgl.SetCullFace(1);
        if (seen) Rlgl.DisableScissorTest();
        EndMode3D();
        EndTextureMode();
        Rlgl.SetClipPlanes(0.01, 1000);

        // Last frame's map if this frame's view still falls inside what it drew; this frame's otherwise.
        int other = _mapCount > 1 ? 1 - _write : _write;
        _read = _write;
        if (other != _write && LateMapFits(in _maps[other], camVP, rt.Scenes.Active)) _read = other;
        if (_read != _write) Stats.LateShadows = 1;
        if (_mapCount > 1) _write = 1 - _write;
    }

    /// <summary>The filter reads a texel beyond the footprint.</summary>
    const int FilterMargin = 2;

    bool LateMapFits(in ShadowTarget map, in Matrix4x4 camVP, Scene scene)
    {
        return map.Frame == _frame - 1 && map.Scene == scene
            && ShadowFootprint.StillCovers(map.Drawn, camVP, Matrix4x4.Transpose(map.LightVP), _shadowSize, FilterMargin);
    }

    /// <summary>The simplest ready version of a mesh within the allowed error (in its own units).</summary>
    Engine.Mesh Pick(Engine.Mesh mesh, float allowedError)
    {
        var chain = _lods.Get(mesh);
        if (chain == null) return mesh;
        int level = chain.Pick(allowedError);
        if (level > 0) Stats.Simplified++;
        return chain[level];
    }

    void Add(ref int n, MeshRenderer r, Engine.Mesh mesh, int index, long key)
    {
        if (n == _items.Length)
        {
            Array.Resize(ref _items, n * 2);
            Array.Resize(ref _itemKeys, n * 2);
        }
        _items[n] = new DrawItem { Renderer = r, Mesh = mesh, Index = index };
        _itemKeys[n] = key;
        n++;
    }

    int SurfaceId(in SurfaceKey key)
    {
        if (_surfaceIds.TryGetValue(key, out int id)) return id;
        id = _surfaces.Count;
        _surfaces.Add(key);
        _surfaceIds.Add(key, id);
        return id;
    }

    /// <summary>Second pass, into the current target (or a part of it): clear, then everything 3D.</summary>
    /// <param name="covered">Parts of the target (pixels from its top-left) that opaque UI paints over afterwards;
    /// the 3D pass leaves them unshaded.</param>
    /// <param name="targetHeight">Height of the current target in pixels (for the covered parts).</param>
    public void DrawWorld(Runtime rt, ViewRect? part = null, ReadOnlySpan<PixelBox> covered = default, int targetHeight = 0)
    {
        _covered = covered.Length;
        if (_coveredBoxes.Length < covered.Length) _coveredBoxes = new PixelBox[covered.Length];
        covered.CopyTo(_coveredBoxes);
        _targetHeight = targetHeight;
        _part = part;
        var reg = rt.Rendering;
        if (!_prepared) Prepare(reg, rt.Scenes.Active);
        _prepared = false;
        if (part is { } v)
        {
            // Clearing and drawing both stay inside the part.
            Rlgl.DrawRenderBatchActive();
            int glY = v.TargetHeight - v.Y - v.Height;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, glY, v.Width, v.Height);
            Rlgl.Viewport(v.X, glY, v.Width, v.Height);
            DrawWorldInView(rt, v.Width / (float)Math.Max(1, v.Height));
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, v.TargetWidth, v.TargetHeight);
            Rlgl.DisableScissorTest();
        }
        else DrawWorldInView(rt, 0);
    }

    void DrawWorldInView(Runtime rt, float aspect)
    {
        var reg = rt.Rendering;
        var settings = reg.Settings;
        var cam = reg.MainCamera;
        if (cam == null) { ClearBackground(Rl(settings.SkyColor)); return; }
        ClearBackground(Rl(cam.ClearColor ?? settings.SkyColor));
        CoverDepth();

        _cam3 = ToRaylib(cam);
        _camPos = cam.Transform.Position;
        _far = cam.Far;
        _view = Frustum.FromViewProjection(cam.ViewMatrix * cam.ProjectionMatrix);
        _settings = settings;
        _sun = reg.MainLight;
        GatherLights(reg);
        _frameFeatures = settings.FogDensity > 0 ? LitFeatures.Fog : LitFeatures.None;

        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        BeginMode3D(_cam3);
        // raylib takes the aspect from the whole target; a part of it needs its own.
        if (aspect > 0) Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection(aspect)));
        _direct.Begin();
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_maps[_read].Target.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque surfaces, then lines, then see-through surfaces far to near.
        int transparent = 0, n = 0;
        var list = reg.MeshRenderers;
        int height = Math.Max(1, rt.Screen.Height);
        float orthoPixels = cam.Orthographic ? height / (2 * cam.OrthographicSize) : 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (!_drawable[i] || _merge.GroupOf(i) >= 0) continue;
            ref readonly var b = ref _bounds[i];
            if (!_view.Intersects(b)) { Stats.Culled++; continue; }
            var r = list[i];
            var m = r.SharedMaterial;
            if (m.Transparent)
            {
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                _transparent[transparent++] = i;
                continue;
            }
            float depth = Vector3.Distance(b.Center, _camPos);
            float near = MathF.Max(cam.Near, depth - b.Extents.Length());
            float ppu = cam.Orthographic ? orthoPixels : DetailLevel.PixelsPerUnit(near, cam.FieldOfView, height);
            var mesh = Pick(r.Mesh!, DetailLevel.AllowedError(DetailPixels, ppu, DetailLevel.MaxScale(_world[i])));
            Add(ref n, r, mesh, i, DrawKey.Make(SurfaceId(SurfaceKey.Of(m, r.ReceiveShadows)), _gpu.Id(mesh), depth, _far));
        }
        for (int g = 0; g < _merge.Groups.Count; g++)
        {
            var group = _merge.Groups[g];
            int slot = _listCount + g;
            if (group.Broken) continue;
            ref readonly var b = ref _bounds[slot];
            if (!_view.Intersects(b)) { Stats.Culled++; continue; }
            var r = group.First;
            // Keyed by its nearest point, so it goes out before what it hides.
            float depth = MathF.Max(cam.Near, Vector3.Distance(Vector3.Clamp(_camPos, b.Min, b.Max), _camPos));
            Add(ref n, r, group.Merged, slot, DrawKey.Make(SurfaceId(SurfaceKey.Of(r.SharedMaterial, r.ReceiveShadows)), _gpu.Id(group.Merged), depth, _far));
        }
        Array.Sort(_itemKeys, _items, 0, n);
        // Calls go out nearest first (by their nearest member), so what they hide fails the depth test unshaded.
        int runs = 0;
        for (int start = 0; start < n;)
        {
            int run = DrawKey.RunLength(_itemKeys.AsSpan(0, n), start, MaxInstances);
            if (runs == _runKeys.Length) { Array.Resize(ref _runKeys, runs * 2); Array.Resize(ref _runs, runs * 2); }
            _runKeys[runs] = DrawKey.Depth(_itemKeys[start]);
            _runs[runs++] = ((long)start << 32) | (uint)run;
            start += run;
        }
        Array.Sort(_runKeys, _runs, 0, runs);
        // The picture goes to the rasteriser in two pieces: the near half is filled while the rest is sent, instead of
        // every fill thread waiting for the whole frame. Each piece ends with the fill threads meeting at a barrier,
        // and on a busy machine they wait there for whichever thread is not running: a flush every few thousand
        // triangles lost more than it won; one in the middle wins about a millisecond.
        int half = 0;
        for (int k = 0; k < n; k++) half += _items[k].Mesh.TriangleCount;
        half /= 2;
        bool handedOver = GlNative.Flush == null;
        for (int k = 0; k < runs; k++)
        {
            int start = (int)(_runs[k] >> 32), run = (int)(_runs[k] & 0xFFFFFFFF);
            if (run == 1) DrawSingle(_items[start].Renderer, _items[start].Mesh, _items[start].Index);
            else DrawBatch(start, run);
            if (!handedOver && Stats.Triangles >= half) { GlNative.Flush(); handedOver = true; }
        }
        Array.Clear(_items, 0, n);
        DrawLines(reg);
        if (transparent > 0) DrawTransparent(list, transparent);
        _direct.End();

        // Ribbons and particles test depth but do not write it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawTrails(reg);
        DrawParticles(reg);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        EndMode3D();
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetClipPlanes(0.01, 1000);
        Stats.Uploads = _gpu.Uploads;
    }

    /// <summary>The nearest depth where opaque UI will be painted: every fragment there then fails the depth test before
    /// it is shaded. The colour is left alone; the UI paints every pixel of it.</summary>
    void CoverDepth()
    {
        Stats.CoveredPixels = 0;
        if (_covered == 0 || _targetHeight <= 0 || GlNative.ClearDepth == null || GlNative.Clear == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        GlNative.ClearDepth(0);
        for (int i = 0; i < _covered; i++)
        {
            var b = _coveredBoxes[i];
            Rlgl.Scissor(b.X, _targetHeight - b.Y - b.Height, b.Width, b.Height);
            GlNative.Clear(GlNative.DepthBufferBit);
            Stats.CoveredPixels += b.Width * b.Height;
        }
        GlNative.ClearDepth(1);
        if (_part is { } v) Rlgl.Scissor(v.X, v.TargetHeight - v.Y - v.Height, v.Width, v.Height);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>This frame's point and spot lights, up to the shader's limit.</summary>
    void GatherLights(RenderRegistry reg)
    {
        int n = 0;
        _spotLights = 0;
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count && n < Shaders.MaxLocalLights; i++)
        {
            var l = lights[i];
            // No range lights nothing.
            if (l.Kind == LightKind.Directional || l.Intensity <= 0 || !(l.Range > 0)) continue;
            _lpos[n] = l.Transform.Position;
            _lcol[n] = Rgb(l.Color) * l.Intensity;
            _laxis[n] = Mathx.SafeNormalize(l.Direction);
            float half = l.SpotAngle * 0.5f * Mathx.Deg2Rad;
            _lparams[n] = new Vector4(1 / l.Range, MathF.Cos(half), MathF.Cos(half * 0.8f), l.Kind == LightKind.Spot ? 1 : 0);
            _lrange[n] = l.Range;
            if (l.Kind == LightKind.Spot) _spotLights |= 1 << n;
            n++;
        }
        _localLights = n;
        _allLights = (1 << n) - 1;
    }

    /// <summary>The frame's lights that reach a box.</summary>
    int LightsFor(in Bounds b) =>
        _localLights == 0 ? 0 : LightReach.Mask(b, _lpos.AsSpan(0, _localLights), _lrange.AsSpan(0, _localLights));

    void SetLights(LitProgram p, int mask)
    {
        int n = 0;
        for (int i = 0; i < _localLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _dpos[n] = _lpos[i]; _dcol[n] = _lcol[i]; _daxis[n] = _laxis[i]; _dparams[n] = _lparams[i];
            n++;
        }
        var sh = p.Shader;
        fixed (Vector3* q = _dpos) SetShaderValueV(sh, p.LightPos, q, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* q = _dcol) SetShaderValueV(sh, p.LightCol, q, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* q = _daxis) SetShaderValueV(sh, p.LightAxis, q, ShaderUniformDataType.Vec3, n);
        fixed (Vector4* q = _dparams) SetShaderValueV(sh, p.LightParams, q, ShaderUniformDataType.Vec4, n);
        p.LightMask = mask;
    }

    void SetFrameUniforms(LitProgram p)
    {
        var sh = p.Shader;
        var settings = _settings!;
        var f = p.Features;
        if ((f & LitFeatures.Lit) != 0)
        {
            var dir = _sun != null ? Mathx.SafeNormalize(_sun.Direction) : -Vector3.UnitY;
            var sunColour = _sun != null ? Rgb(_sun.Color) * _sun.Intensity : Vector3.Zero;
            SetShaderValue(sh, p.LightDir, dir, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.LightColor, sunColour, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.Ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        }
        if ((f & LitFeatures.Fog) != 0)
        {
            SetShaderValue(sh, p.ViewPos, _camPos, ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.FogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
            SetShaderValue(sh, p.FogDensity, settings.FogDensity, ShaderUniformDataType.Float);
        }
        if ((f & LitFeatures.Shadowed) != 0)
        {
            SetShaderValue(sh, p.ShadowTexel, new Vector2(1f / _shadowSize), ShaderUniformDataType.Vec2);
            SetShaderValueMatrix(sh, p.LightVP, _maps[_read].LightVP);
        }
    }

    LitProgram SetSurface(bool instanced, Engine.Material m, bool receiveShadows, out uint texture, int lightMask)
    {
        var p = Program(instanced, m.Texture != null, m.Unlit, receiveShadows, lightMask);
        texture = m.Texture != null ? TextureOrWhite(m.Texture).Id : 0;
        var tiling = m.Texture != null ? new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y) : new Vector4(1, 1, 0, 0);
        p.Surface(Rgb(m.Emission), tiling);
        return p;
    }

    Texture2D TextureOrWhite(ImageData img)
    {
        var t = _gpu.Texture(img);
        return t.Id == 0 ? _white : t;
    }

    void DrawSingle(MeshRenderer r, Engine.Mesh mesh, int index)
    {
        var m = r.SharedMaterial;
        var p = SetSurface(false, m, r.ReceiveShadows, out uint texture, m.Unlit ? 0 : LightsFor(_bounds[index]));
        _direct.TwoSided(m.DoubleSided);
        // A merged group carries its members' colours in its vertices.
        var colour = index >= _listCount ? RColor.White : Rl(m.Color);
        _direct.Mesh(_gpu.Mesh(mesh), p.Shader, DirectDraw.Colour(colour), texture, _world[index]);
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    /// <summary>One instanced call for a run of renderers with the same mesh and surface; colours go per instance.</summary>
    void DrawBatch(int start, int count)
    {
        ref readonly var first = ref _items[start];
        var m = first.Renderer.SharedMaterial;
        int lights = 0;
        for (int k = 0; k < count; k++)
        {
            ref readonly var it = ref _items[start + k];
            _instances[k] = GpuCache.InstanceData(_world[it.Index], Rl(it.Renderer.SharedMaterial.Color));
            if (!m.Unlit && lights != _allLights) lights |= LightsFor(_bounds[it.Index]);
        }
        var program = SetSurface(true, m, first.Renderer.ReceiveShadows, out uint texture, lights);
        _direct.TwoSided(m.DoubleSided);
        var mesh = _gpu.InstancedMesh(first.Mesh, out uint placements);
        fixed (Matrix4x4* p = _instances) _direct.Instanced(mesh, placements, program.Shader, Vector4.One, texture, p, count);
        Stats.DrawCalls++;
        Stats.Batches++;
        Stats.Batched += count;
        Stats.Triangles += count * first.Mesh.TriangleCount;
    }

    void DrawTransparent(IReadOnlyList<MeshRenderer> list, int count)
    {
        EnsureScratch(count);
        for (int i = 0; i < count; i++)
        {
            _keys[i] = -Vector3.DistanceSquared(_bounds[_transparent[i]].Center, _camPos);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, count);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            int index = _transparent[_order[i]];
            var r = list[index];
            DrawSingle(r, r.Mesh!, index);
        }
        Rlgl.EnableDepthMask();
    }

    void EnsureScratch(int n)
    {
        if (_keys.Length >= n) return;
        int size = Math.Max(n, _keys.Length * 2);
        _keys = new float[size];
        _order = new int[size];
    }

    /// <summary>Each line's segments go out as one instanced call of the unit tube, coloured along the line.</summary>
    void DrawLines(RenderRegistry reg)
    {
        var lines = reg.Lines;
        if (lines.Count == 0) return;
        // Asked for each frame rather than kept, so the cache never frees it from under us.
        var segment = _gpu.InstancedMesh(_segmentMesh, out uint placements);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            int n = line.PositionCount;
            if (n < 2) continue;
            var mat = line.Material ?? Engine.Material.Default;
            bool unlit = line.Material == null || line.Material.Unlit;
            int segs = line.Loop ? n : n - 1;
            int count = 0;
            for (int s = 0; s < segs; s++)
            {
                var a = line.GetWorldPosition(s);
                var b = line.GetWorldPosition((s + 1) % n);
                var d = b - a;
                float len = d.Length();
                if (len < 1e-5f) continue;
                float t = (s + 0.5f) / segs;
                float radius = MathF.Max(0.0005f, line.WidthAt(t) * 0.5f);
                if (!_view.Intersects((a + b) * 0.5f, len * 0.5f + radius)) continue;
                _instances[count++] = GpuCache.InstanceData(SegmentTransform(a, d / len, len, radius), Rl(line.ColorAt(t)));
                Stats.LineSegments++;
                if (count == MaxInstances) { FlushSegments(segment, placements, mat, unlit, count); count = 0; }
            }
            if (count > 0) FlushSegments(segment, placements, mat, unlit, count);
        }
    }

    void FlushSegments(Raylib_cs.Mesh segment, uint placements, Engine.Material mat, bool unlit, int count)
    {
        var p = Program(true, false, unlit, true, _allLights);
        p.Surface(Rgb(mat.Emission), new Vector4(1, 1, 0, 0));
        _direct.TwoSided(false);
        fixed (Matrix4x4* q = _instances) _direct.Instanced(segment, placements, p.Shader, Vector4.One, 0, q, count);
        Stats.DrawCalls++;
        Stats.Batches++;
        Stats.Batched += count;
        Stats.Triangles += count * _segmentMesh.TriangleCount;
    }

    /// <summary>Maps the unit tube (y from 0 to 1, radius 1) onto a segment (in this engine's order).</summary>
    static Matrix4x4 SegmentTransform(Vector3 a, Vector3 dir, float len, float r)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        Quaternion q = dot > 0.9999f ? Quaternion.Identity
            : dot < -0.9999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(dot));
        return Matrix4x4.CreateScale(r, len, r) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(a);
    }

    void DrawTrails(RenderRegistry reg)
    {
        var trails = reg.Trails;
        for (int ti = 0; ti < trails.Count; ti++)
        {
            var trail = trails[ti];
            int n = trail.PointCount;
            if (n < 1) continue;
            // The newest point is the object itself, so the ribbon stays attached while it moves.
            var head = trail.Transform.Position;
            bool addHead = trail.Emitting && Vector3.DistanceSquared(trail.GetPoint(n - 1), head) > 1e-8f;
            int total = n + (addHead ? 1 : 0);
            if (total < 2) continue;
            if (trail.Additive) BeginBlendMode(BlendMode.Additive);
            Rlgl.CheckRenderBatchLimit(total * 6);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            Vector3 prevL = default, prevR = default; RColor prevC = default;
            for (int i = 0; i < total; i++)
            {
                var p = i < n ? trail.GetPoint(i) : head;
                float age = i < n ? trail.GetAge(i) : 0;
                var before = i > 0 ? (i - 1 < n ? trail.GetPoint(i - 1) : head) : p;
                var after = i + 1 < total ? (i + 1 < n ? trail.GetPoint(i + 1) : head) : p;
                var tangent = after - before;
                var side = Vector3.Cross(tangent, _camPos - p);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (trail.WidthAtAge(age) * 0.5f) : Vector3.Zero;
                var l = p - side; var r = p + side;
                var c = Rl(trail.ColorAtAge(age));
                if (i > 0)
                {
                    Vert(prevL, prevC); Vert(l, c); Vert(r, c);
                    Vert(prevL, prevC); Vert(r, c); Vert(prevR, prevC);
                }
                prevL = l; prevR = r; prevC = c;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (trail.Additive) EndBlendMode();
        }

        static void Vert(Vector3 p, RColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawParticles(RenderRegistry reg)
    {
        var systems = reg.ParticleSystems;
        var up = Vector3.Normalize(_cam3.Up);
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            int n = ps.ParticleCount;
            if (n == 0) continue;
            var tex = ps.Texture != null ? TextureOrWhite(ps.Texture) : _softDot;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            var parts = ps.Particles;
            bool additive = ps.Blend == ParticleBlend.Additive;
            EnsureScratch(n);
            for (int i = 0; i < n; i++)
            {
                _order[i] = i;
                _keys[i] = additive ? 0 : -Vector3.DistanceSquared(ps.WorldPosition(in parts[i]), _camPos);
            }
            // Alpha blending needs far to near; additive does not care.
            if (!additive) Array.Sort(_keys, _order, 0, n);
            BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int k = 0; k < n; k++)
            {
                ref readonly var p = ref parts[_order[k]];
                if (p.Size <= 0 || p.Color.A <= 0.002f) continue;
                var pos = ps.WorldPosition(in p);
                if (!_view.Intersects(pos, p.Size)) continue;
                var size = new Vector2(p.Size, p.Size);
                DrawBillboardPro(_cam3, tex, src, pos, up, size, size * 0.5f, p.Rotation, Rl(p.Color));
                Stats.Particles++;
            }
            EndBlendMode();
        }
    }
}

/// <summary>A block of whole pixels, from the target's top-left.</summary>
readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    /// <summary>The whole pixels of a view that lie inside a canvas rectangle (canvas units, y up) placed with a scale
    /// and a top-left offset; false when none do.</summary>
    public static bool Inside(in UiRect r, float canvasHeight, float scale, Vector2 offset, in PixelBox view, out PixelBox box)
    {
        int x0 = Math.Max(view.X, (int)MathF.Ceiling(r.XMin * scale + offset.X));
        int x1 = Math.Min(view.X + view.Width, (int)MathF.Floor(r.XMax * scale + offset.X));
        int y0 = Math.Max(view.Y, (int)MathF.Ceiling((canvasHeight - r.YMax) * scale + offset.Y));
        int y1 = Math.Min(view.Y + view.Height, (int)MathF.Floor((canvasHeight - r.YMin) * scale + offset.Y));
        box = new PixelBox(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }
}

/// <summary>A part of a render target, pixels from its top-left, and the target's size.</summary>
readonly record struct ViewRect(int X, int Y, int Width, int Height, int TargetWidth, int TargetHeight);
