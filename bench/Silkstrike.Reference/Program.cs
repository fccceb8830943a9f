/*
 * Reads the options, builds box meshes whose triangles add up to about the number asked for, and
 * places them from a fixed seed. Each frame then draws an optional depth pass from the sun,
 * followed by the lit pass with the ground and the boxes. The first 30 frames are not timed; the
 * median of the rest is printed with the counts really drawn. The exit code is 2 for a bad option
 * and 3 when no window opens.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// What this machine can draw at best: a street of boxes through raylib's plain DrawMesh and the simplest lit shader
// (one sun, ambient light), optionally after a depth pass of its own, with the draw and triangle counts asked for.
// The game's frame time read against this one says how far its renderer is from the hardware's limit.

const string Usage = "usage: Silkstrike.Reference [--window WxH] [--draws N] [--tris N] [--shadow-draws N] [--shadow-tris N] [--frames N] [--screenshot FILE]";
int width = 540, height = 960, draws = 250, tris = 37000, shadowDraws = 0, shadowTris = 0, frames = 600;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Every option takes a value, so the next argument is consumed here and the loop's own step
    // lands on the following option. A last option without a value gets null, which the checks
    // below reject.
    string? v = i + 1 < args.Length ? args[++i] : null;
    bool ok = a switch
    {
        "--window" => TrySize(v, out width, out height),
        "--draws" => TryCount(v, 1, out draws),
        "--tris" => TryCount(v, 1, out tris),
        "--shadow-draws" => TryCount(v, 0, out shadowDraws),
        "--shadow-tris" => TryCount(v, 0, out shadowTris),
        "--frames" => TryCount(v, 1, out frames),
        "--screenshot" => !string.IsNullOrWhiteSpace(screenshot = v),
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine($"bad or unknown option '{a}'");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(width, height, "reference");
if (!IsWindowReady()) { Console.Error.WriteLine("no window"); return 3; }
// Zero removes raylib's frame cap, which would otherwise pad each frame with waiting.
SetTargetFPS(0);

var lit = LoadShaderFromMemory(LitVs, LitFs);
int locLightDir = GetShaderLocation(lit, "lightDir"), locLightVP = GetShaderLocation(lit, "lightVP");
int locShadow = GetShaderLocation(lit, "shadowMap"), locUseShadow = GetShaderLocation(lit, "useShadow");
// Points the way the light travels, downwards; the shader negates it to get the direction towards
// the sun.
var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
SetShaderValue(lit, locLightDir, sun, ShaderUniformDataType.Vec3);
SetShaderValue(lit, locUseShadow, shadowDraws > 0 ? 1 : 0, ShaderUniformDataType.Int);
var litMat = LoadMaterialDefault();
litMat.Shader = lit;
var depth = LoadShaderFromMemory(DepthVs, DepthFs);
var depthMat = LoadMaterialDefault();
depthMat.Shader = depth;

// Two box meshes per pass, finer and coarser, shared out so the draws add up to the triangles asked for.
var (mainFine, mainCoarse, mainFineDraws) = Split(tris, draws);
// Split divides by the number of draws, so it is not called when there are no shadow draws.
var (casterFine, casterCoarse, casterFineDraws) = shadowDraws > 0 ? Split(shadowTris, shadowDraws) : (default, default, 0);
int mainTris = 0, casterTris = 0;
// Summed from the meshes because the split only comes close to the request; the printed count is
// what is drawn.
for (int i = 0; i < draws; i++) mainTris += (i < mainFineDraws ? mainFine : mainCoarse).TriangleCount;
for (int i = 0; i < shadowDraws; i++) casterTris += (i < casterFineDraws ? casterFine : casterCoarse).TriangleCount;

// Boxes along both sides of a street, and some in it, receding from the camera.
var place = new Matrix4x4[draws];
var colour = new Color[draws];
// The fixed seed gives the same street on each run with the same number of draws, so runs can be
// compared.
var rng = new Random(7);
for (int i = 0; i < draws; i++)
{
    // Three boxes make a row: left, right and one in the street. Box 7 is in row 2 on the right,
    // at z = -11 with x between 9 and 12.
    int row = i / 3, side = i % 3;
    float z = -4 - row * 3.5f;
    float x = side == 0 ? -9 - (float)rng.NextDouble() * 3 : side == 1 ? 9 + (float)rng.NextDouble() * 3 : (float)(rng.NextDouble() * 8 - 4);
    var size = side == 2 ? new Vector3(1.2f, 1.2f, 1.2f) : new Vector3(6, 8 + (float)rng.NextDouble() * 16, 3.2f);
    // System.Numerics keeps the translation in the last row, while raylib's matrices have it in
    // the last column, hence the transpose. Half the height as y stands the centred box on the
    // ground.
    place[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, size.Y / 2, z));
    colour[i] = new Color(90 + rng.Next(120), 90 + rng.Next(100), 90 + rng.Next(90), 255);
}
var ground = GenMeshPlane(40, 1000, 1, 1);
// The plane is centred on its origin, so this stretches it from z = 20 behind the camera to z =
// -980.
var groundPlace = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, -480));

const int MapSize = 2048;
var map = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
if (shadowDraws > 0)
{
    // No colour texture is attached, but BeginTextureMode takes its viewport from this size, so it
    // must match the depth map.
    map.Texture.Width = map.Texture.Height = MapSize;
    Rlgl.EnableFramebuffer(map.Id);
    map.Depth.Id = Rlgl.LoadTextureDepth(MapSize, MapSize, false);
    map.Depth.Width = map.Depth.Height = MapSize;
    map.Depth.Format = (PixelFormat)19;
    map.Depth.Mipmaps = 1;
    Rlgl.FramebufferAttach(map.Id, map.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
    Rlgl.DisableFramebuffer();
}

var cam = new Camera3D(new Vector3(0, 4, 6), new Vector3(0, 2.5f, -20), Vector3.UnitY, 60, CameraProjection.Perspective);
var times = new List<double>(frames);
long last = 0;
// Thirty extra frames come first. A sample is the time from the end of one frame to the end of the
// next, so frame 30 is measured from the end of frame 29.
for (int f = 0; f < frames + 30 && !WindowShouldClose(); f++)
{
    BeginDrawing();
    if (shadowDraws > 0)
    {
        // Stands 80 units back along the sun's direction from a point in the street. With an
        // orthographic camera the 90 is the height of the view in world units, not an angle.
        var lightCam = new Camera3D(new Vector3(0, 0, -40) - sun * 80, new Vector3(0, 0, -40), Vector3.UnitY, 90, CameraProjection.Orthographic);
        BeginTextureMode(map);
        ClearBackground(Color.White);
        // Set before BeginMode3D, which builds its projection from these planes; the values for
        // the main camera are put back after the pass.
        Rlgl.SetClipPlanes(1, 200);
        BeginMode3D(lightCam);
        // Must be taken inside the 3D mode, while the current matrices are still the light's.
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // The remainder lets there be more casters than boxes: with 250 draws, caster 260 reuses
        // place 10.
        for (int i = 0; i < shadowDraws; i++) DrawMesh(i < casterFineDraws ? casterFine : casterCoarse, depthMat, place[i % draws]);
        EndMode3D();
        EndTextureMode();
        Rlgl.SetClipPlanes(0.01, 1000);
        SetShaderValueMatrix(lit, locLightVP, lightVP);
        Rlgl.EnableShader(lit.Id);
        // A slot apart from 0, where DrawMesh binds the albedo texture, so the depth map stays
        // bound through the lit pass. The shader has to be enabled before its uniform is set, and
        // slot 0 is made active again afterwards.
        int slot = 10;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(map.Depth.Id);
        unsafe { Rlgl.SetUniform(locShadow, &slot, (int)ShaderUniformDataType.Int, 1); }
        Rlgl.ActiveTextureSlot(0);
    }
    ClearBackground(new Color(140, 170, 210, 255));
    BeginMode3D(cam);
    Albedo(litMat, new Color(80, 80, 90, 255));
    DrawMesh(ground, litMat, groundPlace);
    for (int i = 0; i < draws; i++)
    {
        Albedo(litMat, colour[i]);
        DrawMesh(i < mainFineDraws ? mainFine : mainCoarse, litMat, place[i]);
    }
    EndMode3D();
    // This is the loop's last frame, and the picture is read before EndDrawing swaps the buffers.
    if (screenshot != null && f == frames + 29)
    {
        var shot = LoadImageFromScreen();
        ExportImage(shot, Path.GetFullPath(screenshot));
        UnloadImage(shot);
    }
    EndDrawing();
    long now = Stopwatch.GetTimestamp();
    if (f >= 30) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
    last = now;
}
times.Sort();
// An even count averages the two middle samples; none at all, when the window closes during the
// first 30 frames, gives 0.
double median = times.Count == 0 ? 0 : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
// The extra draw and two triangles are the ground plane.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reference: window={width}x{height} draws={draws + 1} tris={mainTris + 2} shadow_draws={shadowDraws} shadow_tris={casterTris}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reference: median_frame_ms={median:0.000}"));
CloseWindow();
return 0;

// The struct is passed by value, but Maps is a pointer, so the write reaches the caller's
// material.
static unsafe void Albedo(Material m, Color c) => m.Maps[(int)MaterialMapIndex.Albedo].Color = c;

static bool TrySize(string? v, out int w, out int h)
{
    // Both are set first because the checks below may stop before parsing either.
    w = h = 0;
    var p = v?.Split('x', 'X');
    return p is { Length: 2 } && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
}

// The lower bound of 1 for draws also keeps the divisions by that number valid.
static bool TryCount(string? v, int min, out int n) => int.TryParse(v, out n) && n >= min && n <= 10_000_000;

// Finds the finest box whose triangles, times count, stay within the request, then makes some
// draws one step finer to fill the rest. A box has at least 12 triangles, so a smaller request per
// draw still gets 12.
static (Mesh fine, Mesh coarse, int fineDraws) Split(int triangles, int count)
{
    // A box split k times a side has 12 k² triangles.
    int k = Math.Max(1, (int)MathF.Floor(MathF.Sqrt(triangles / (12f * count))));
    int lo = 12 * k * k, hi = 12 * (k + 1) * (k + 1);
    // With 37000 triangles over 250 draws, k is 3, lo 108 and hi 192; the 10000 left over, divided
    // by 84, make 119 fine draws, and the total is 36996.
    int fine = Math.Clamp((int)MathF.Round((triangles - lo * (float)count) / (hi - lo)), 0, count);
    return (Box(k + 1), Box(k), fine);
}

// A unit box (centred, side 1) whose faces are split into a grid so that it has about the given number of triangles.
static unsafe Mesh Box(int k)
{
    // Faces share no vertices, since each needs its own normal at the edges: k = 1 gives 24
    // vertices and 12 triangles.
    int perFace = (k + 1) * (k + 1);
    var mesh = new Mesh { VertexCount = 6 * perFace, TriangleCount = 12 * k * k };
    mesh.AllocVertices();
    mesh.AllocNormals();
    mesh.AllocIndices();
    var pos = mesh.VerticesAs<Vector3>();
    var nor = mesh.NormalsAs<Vector3>();
    var idx = mesh.IndicesAs<ushort>();
    int v = 0, t = 0;
    // Each entry is a normal and two axes in the face, ordered so that the cross product of u and
    // w is n. That makes the triangles wind counter-clockwise seen from outside; swapping the axes
    // would get the face culled.
    Span<(Vector3 n, Vector3 u, Vector3 w)> faces = stackalloc (Vector3, Vector3, Vector3)[]
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };
    foreach (var (n, u, w) in faces)
    {
        int start = v;
        for (int y = 0; y <= k; y++)
            for (int x = 0; x <= k; x++)
            {
                pos[v] = n * 0.5f + u * (x / (float)k - 0.5f) + w * (y / (float)k - 0.5f);
                nor[v] = n;
                v++;
            }
        for (int y = 0; y < k; y++)
            for (int x = 0; x < k; x++)
            {
                // a is a cell's first corner, a + 1 its neighbour along u and a + k + 1 the one
                // along w. For k = 1 the first face gets 0, 1, 3 and 0, 3, 2.
                int a = start + y * (k + 1) + x;
                idx[t++] = (ushort)a; idx[t++] = (ushort)(a + 1); idx[t++] = (ushort)(a + k + 2);
                idx[t++] = (ushort)a; idx[t++] = (ushort)(a + k + 2); idx[t++] = (ushort)(a + k + 1);
            }
    }
    UploadMesh(ref mesh, false);
    return mesh;
}

partial class Program
{
    /// <summary>
    /// raylib finds the vertex inputs, mvp, matModel, matNormal and colDiffuse by these names, so
    /// renaming one breaks its link; the other uniforms are set by the program itself.
    /// </summary>
    const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec4 fragLight;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light-space positions are moved from -1..1 to 0..1 to match the map. The 0.002 margin keeps
    /// a surface from shadowing itself, and points beyond the far plane stay lit. A face with ndl =
    /// 0.5 in the sun gets 0.35 + 0.375 = 0.725 of its colour.
    /// </summary>
    const string LitFs = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform int useShadow;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            float lit = 1.0;
            if (useShadow == 1) {
                vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (p.z <= 1.0 && p.z - 0.002 > texture(shadowMap, p.xy).r) lit = 0.0;
            }
            finalColor = vec4(colDiffuse.rgb * (vec3(0.35) + vec3(0.75) * ndl * lit), colDiffuse.a);
        }
        """;

    const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour goes nowhere, as the framebuffer has only a depth attachment; the depth written
    /// alongside is what the lit pass reads.
    /// </summary>
    const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
