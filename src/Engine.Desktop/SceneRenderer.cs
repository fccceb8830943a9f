using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using EColor = Silkstrike.Engine.Color;

namespace Silkstrike.Engine.Desktop;

/// <summary>Draws a runtime's drawing data with raylib: lit meshes with one sun, ambient light, up to four point or spot
/// lights, exp² fog and a shadow map from the sun; lines as tubes; trails as ribbons; particles as billboards.
/// Only the main camera is drawn. Per frame it allocates nothing.</summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int ShadowSlot = 10;
    readonly Log _log;
    readonly GpuCache _gpu;
    readonly int _shadowSize;
    Shader _lit, _depth;
    RMaterial _litMat, _depthMat;
    RenderTexture2D _shadowMap;
    bool _shadowReady;
    Texture2D _white, _softDot;
    Engine.Mesh _segmentMesh = null!;

    // Uniform locations.
    int _uLightDir, _uLightColor, _uAmbient, _uViewPos, _uFogColor, _uFogDensity, _uEmission, _uUseShadow, _uUnlit,
        _uShadowMap, _uLightVP, _uTiling, _uNumLights, _uLightPos, _uLightCol, _uLightAxis, _uLightParams;
    int _lastUnlit = -1, _lastUseShadow = -1;
    Vector4 _lastTiling = new(float.NaN);
    Vector3 _lastEmission = new(float.NaN);

    // Per-frame state.
    bool _shadowsThisFrame;
    Matrix4x4 _lightVP = Matrix4x4.Identity;
    Camera3D _cam3;
    Vector3 _camPos;
    readonly Vector4[] _frustum = new Vector4[6];

    // Scratch for sorting, grown as needed.
    MeshRenderer[] _transparent = new MeshRenderer[64];
    float[] _keys = new float[256];
    int[] _order = new int[256];
    readonly Vector3[] _lpos = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _lcol = new Vector3[Shaders.MaxLocalLights];
    readonly Vector3[] _laxis = new Vector3[Shaders.MaxLocalLights];
    readonly Vector4[] _lparams = new Vector4[Shaders.MaxLocalLights];

    public SceneRenderer(Log log, bool shadows, int shadowMapSize = 2048)
    {
        _log = log;
        _gpu = new GpuCache(log);
        ShadowsAllowed = shadows;
        _shadowSize = Math.Clamp(shadowMapSize, 256, 4096);
    }

    /// <summary>Off with --no-shadows; the scene's own switch applies on top.</summary>
    public bool ShadowsAllowed { get; set; }
    public int DrawCalls { get; private set; }

    public void Load()
    {
        _lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!IsShaderValid(_lit)) _log.Error("lit shader failed to compile; surfaces will look wrong");
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMat = LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        _uLightDir = GetShaderLocation(_lit, "lightDir");
        _uLightColor = GetShaderLocation(_lit, "lightColor");
        _uAmbient = GetShaderLocation(_lit, "ambient");
        _uViewPos = GetShaderLocation(_lit, "viewPos");
        _uFogColor = GetShaderLocation(_lit, "fogColor");
        _uFogDensity = GetShaderLocation(_lit, "fogDensity");
        _uEmission = GetShaderLocation(_lit, "emission");
        _uUseShadow = GetShaderLocation(_lit, "useShadow");
        _uUnlit = GetShaderLocation(_lit, "unlit");
        _uShadowMap = GetShaderLocation(_lit, "shadowMap");
        _uLightVP = GetShaderLocation(_lit, "lightVP");
        _uTiling = GetShaderLocation(_lit, "tiling");
        _uNumLights = GetShaderLocation(_lit, "numLights");
        _uLightPos = GetShaderLocation(_lit, "lightPos");
        _uLightCol = GetShaderLocation(_lit, "lightCol");
        _uLightAxis = GetShaderLocation(_lit, "lightAxis");
        _uLightParams = GetShaderLocation(_lit, "lightParams");
        SetShaderValue(_lit, _uShadowMap, ShadowSlot, ShaderUniformDataType.Int);

        // Soft round dot for particles without a picture; white to clear white so edges do not darken.
        var dot = GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _softDot = LoadTextureFromImage(dot);
        UnloadImage(dot);
        SetTextureFilter(_softDot, TextureFilter.Bilinear);

        // A unit tube from y = 0 to y = 1, stretched onto each line segment.
        _segmentMesh = MeshBuilder.Combine("segment", new[] { new MeshPart(MeshBuilder.Cylinder(1, 1, 10, caps: false), Matrix4x4.CreateTranslation(0, 0.5f, 0)) });

        _shadowReady = CreateShadowMap();
        if (!_shadowReady) _log.Warn("shadow map unavailable on this GPU; drawing without shadows");
    }

    bool CreateShadowMap()
    {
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
        Rlgl.DisableTexture();
        _shadowMap = sm;
        return true;
    }

    public void Dispose()
    {
        if (_shadowReady) { Rlgl.UnloadTexture(_shadowMap.Depth.Id); Rlgl.UnloadFramebuffer(_shadowMap.Id); _shadowReady = false; }
        _gpu.Dispose();
        if (_softDot.Id != 0) UnloadTexture(_softDot);
        // The materials only borrow the shaders and the default texture; free the map arrays without unloading those.
        if (_litMat.Maps != null) { MemFree(_litMat.Maps); _litMat.Maps = null; }
        if (_depthMat.Maps != null) { MemFree(_depthMat.Maps); _depthMat.Maps = null; }
        if (_lit.Id != 0) UnloadShader(_lit);
        if (_depth.Id != 0) UnloadShader(_depth);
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

    /// <summary>First pass, outside any render target: the sun's depth map.</summary>
    public void RenderShadows(Runtime rt)
    {
        _gpu.NextFrame();
        var reg = rt.Rendering;
        var cam = reg.MainCamera;
        var sun = reg.MainLight;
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

        BeginTextureMode(_shadowMap);
        ClearBackground(RColor.White);
        Rlgl.SetClipPlanes(0.5, back * 2);
        BeginMode3D(lightCam);
        var lv = Rlgl.GetMatrixModelview();
        var lp = Rlgl.GetMatrixProjection();
        Rlgl.SetCullFace(0); // front faces culled: no acne on lit sides
        var list = reg.MeshRenderers;
        float reach = dist * 0.75f + 5;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadows || !r.Visible || r.Mesh == null || r.SharedMaterial.Transparent) continue;
            var b = r.WorldBounds;
            if (Vector3.Distance(b.Center, focus) - b.Extents.Length() > reach) continue;
            bool twoSided = r.SharedMaterial.DoubleSided;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            DrawMesh(_gpu.Mesh(r.Mesh), _depthMat, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        EndMode3D();
        EndTextureMode();
        Rlgl.SetClipPlanes(0.01, 1000);
        _lightVP = Raymath.MatrixMultiply(lv, lp);
    }

    /// <summary>Second pass, into the current target: clear, then everything 3D.</summary>
    public void DrawWorld(Runtime rt)
    {
        DrawCalls = 0;
        var reg = rt.Rendering;
        var settings = reg.Settings;
        var cam = reg.MainCamera;
        if (cam == null) { ClearBackground(Rl(settings.SkyColor)); return; }
        ClearBackground(Rl(cam.ClearColor ?? settings.SkyColor));

        _cam3 = ToRaylib(cam);
        _camPos = cam.Transform.Position;
        BuildFrustum(cam.ViewMatrix * cam.ProjectionMatrix);
        SetFrameUniforms(reg, settings);

        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        BeginMode3D(_cam3);
        if (_shadowsThisFrame)
        {
            Rlgl.EnableShader(_lit.Id);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque surfaces, then lines, then see-through surfaces far to near.
        int transparent = 0;
        var list = reg.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Mesh == null) continue;
            var b = r.WorldBounds;
            if (!InFrustum(b.Center, b.Extents.Length())) continue;
            if (r.SharedMaterial.Transparent)
            {
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                _transparent[transparent++] = r;
                continue;
            }
            DrawRenderer(r);
        }
        DrawLines(reg);
        if (transparent > 0) DrawTransparent(transparent);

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
    }

    void SetFrameUniforms(RenderRegistry reg, RenderSettings settings)
    {
        var sun = reg.MainLight;
        var dir = sun != null ? Mathx.SafeNormalize(sun.Direction) : -Vector3.UnitY;
        var sunColour = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        SetShaderValue(_lit, _uLightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _uLightColor, sunColour, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _uAmbient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _uViewPos, _camPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _uFogColor, Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _uFogDensity, settings.FogDensity, ShaderUniformDataType.Float);
        SetShaderValueMatrix(_lit, _uLightVP, _lightVP);

        int n = 0;
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count && n < Shaders.MaxLocalLights; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || l.Intensity <= 0) continue;
            _lpos[n] = l.Transform.Position;
            _lcol[n] = Rgb(l.Color) * l.Intensity;
            _laxis[n] = Mathx.SafeNormalize(l.Direction);
            float half = l.SpotAngle * 0.5f * Mathx.Deg2Rad;
            _lparams[n] = new Vector4(l.Range, MathF.Cos(half), MathF.Cos(half * 0.8f), l.Kind == LightKind.Spot ? 1 : 0);
            n++;
        }
        SetShaderValue(_lit, _uNumLights, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            fixed (Vector3* p = _lpos) SetShaderValueV(_lit, _uLightPos, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = _lcol) SetShaderValueV(_lit, _uLightCol, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = _laxis) SetShaderValueV(_lit, _uLightAxis, p, ShaderUniformDataType.Vec3, n);
            fixed (Vector4* p = _lparams) SetShaderValueV(_lit, _uLightParams, p, ShaderUniformDataType.Vec4, n);
        }
    }

    void SetSurface(Engine.Material m, bool receiveShadows, bool unlit)
    {
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(m.Color);
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? TextureOrWhite(m.Texture) : _white;
        var emission = Rgb(m.Emission);
        if (emission != _lastEmission) { SetShaderValue(_lit, _uEmission, emission, ShaderUniformDataType.Vec3); _lastEmission = emission; }
        int u = unlit || m.Unlit ? 1 : 0;
        if (u != _lastUnlit) { SetShaderValue(_lit, _uUnlit, u, ShaderUniformDataType.Int); _lastUnlit = u; }
        int s = _shadowsThisFrame && receiveShadows && u == 0 ? 1 : 0;
        if (s != _lastUseShadow) { SetShaderValue(_lit, _uUseShadow, s, ShaderUniformDataType.Int); _lastUseShadow = s; }
        var tiling = new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y);
        if (tiling != _lastTiling) { SetShaderValue(_lit, _uTiling, tiling, ShaderUniformDataType.Vec4); _lastTiling = tiling; }
    }

    Texture2D TextureOrWhite(ImageData img)
    {
        var t = _gpu.Texture(img);
        return t.Id == 0 ? _white : t;
    }

    void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        SetSurface(m, r.ReceiveShadows, false);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(_gpu.Mesh(r.Mesh!), _litMat, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void DrawTransparent(int count)
    {
        EnsureScratch(count);
        for (int i = 0; i < count; i++)
        {
            _keys[i] = -Vector3.DistanceSquared(_transparent[i].Transform.Position, _camPos);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++) DrawRenderer(_transparent[_order[i]]);
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, count);
    }

    void EnsureScratch(int n)
    {
        if (_keys.Length >= n) return;
        int size = Math.Max(n, _keys.Length * 2);
        _keys = new float[size];
        _order = new int[size];
    }

    void DrawLines(RenderRegistry reg)
    {
        var lines = reg.Lines;
        if (lines.Count == 0) return;
        // Asked for each frame rather than kept, so the cache never frees it from under us.
        var segment = _gpu.Mesh(_segmentMesh);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            int n = line.PositionCount;
            if (n < 2) continue;
            var mat = line.Material ?? Engine.Material.Default;
            bool unlit = line.Material == null || line.Material.Unlit;
            int segs = line.Loop ? n : n - 1;
            for (int s = 0; s < segs; s++)
            {
                var a = line.GetWorldPosition(s);
                var b = line.GetWorldPosition((s + 1) % n);
                var d = b - a;
                float len = d.Length();
                if (len < 1e-5f) continue;
                float t = (s + 0.5f) / segs;
                float radius = MathF.Max(0.0005f, line.WidthAt(t) * 0.5f);
                if (!InFrustum((a + b) * 0.5f, len * 0.5f + radius)) continue;
                var colour = line.ColorAt(t);
                _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(colour);
                _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
                SetSurfaceFlags(mat, unlit);
                DrawMesh(segment, _litMat, SegmentTransform(a, d / len, len, radius));
                DrawCalls++;
            }
        }
    }

    void SetSurfaceFlags(Engine.Material m, bool unlit)
    {
        var emission = Rgb(m.Emission);
        if (emission != _lastEmission) { SetShaderValue(_lit, _uEmission, emission, ShaderUniformDataType.Vec3); _lastEmission = emission; }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit) { SetShaderValue(_lit, _uUnlit, u, ShaderUniformDataType.Int); _lastUnlit = u; }
        int s = _shadowsThisFrame && u == 0 ? 1 : 0;
        if (s != _lastUseShadow) { SetShaderValue(_lit, _uUseShadow, s, ShaderUniformDataType.Int); _lastUseShadow = s; }
        var tiling = new Vector4(1, 1, 0, 0);
        if (tiling != _lastTiling) { SetShaderValue(_lit, _uTiling, tiling, ShaderUniformDataType.Vec4); _lastTiling = tiling; }
    }

    /// <summary>Maps the unit tube (y from 0 to 1, radius 1) onto a segment; transposed for raylib.</summary>
    static Matrix4x4 SegmentTransform(Vector3 a, Vector3 dir, float len, float r)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        Quaternion q = dot > 0.9999f ? Quaternion.Identity
            : dot < -0.9999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(dot));
        return Matrix4x4.Transpose(Matrix4x4.CreateScale(r, len, r) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(a));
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
                if (!InFrustum(pos, p.Size)) continue;
                var size = new Vector2(p.Size, p.Size);
                DrawBillboardPro(_cam3, tex, src, pos, up, size, size * 0.5f, p.Rotation, Rl(p.Color));
            }
            EndBlendMode();
        }
    }

    /// <summary>Frustum planes from a row-vector view-projection matrix; inside means a·p + d ≥ 0.</summary>
    void BuildFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1; _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2; _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3; _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 1e-12f) _frustum[i] = p / len;
        }
    }

    bool InFrustum(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
