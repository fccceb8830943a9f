using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Silkstrike.Engine.Desktop;

/// <summary>Mesh draws straight through rlgl, changing only the state that differs from the draw before. raylib's
/// DrawMesh switches shader, texture and vertex array on and off again around every mesh, and DrawMeshInstanced
/// also makes and frees a buffer for the placements on every call; a software rasteriser pays for each change.
/// Between <see cref="Begin"/> and <see cref="End"/> nothing else may draw through rlgl's batch (it changes the same
/// state behind this class's back).</summary>
sealed unsafe class DirectDraw
{
    const int FloatType = 0x1406;
    const uint None = uint.MaxValue;

    readonly GpuCache _gpu;
    uint _program = None, _vao = None, _texture = None;
    bool _cullingOff;
    int _uploadsSeen;
    Matrix4x4 _viewProj;
    int _pass;
    // Per shader program (by its GL name): the colour it was last given and the pass its view-projection is for.
    Vector4[] _colourOf = new Vector4[64];
    int[] _viewProjPass = new int[64];

    public DirectDraw(GpuCache gpu) { _gpu = gpu; }

    /// <summary>Draws since the last <see cref="Begin"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>Starts a run of draws with the view and projection rlgl holds now (inside BeginMode3D).</summary>
    public void Begin()
    {
        // rlgl keeps its matrices in the transposed layout of this engine's.
        _viewProj = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _pass++;
        _program = _vao = _texture = None;
        _cullingOff = false;
        _uploadsSeen = _gpu.Uploads;
        Array.Fill(_colourOf, new Vector4(float.NaN));
        Draws = 0;
    }

    /// <summary>Leaves the state as raylib expects it: no shader, vertex array or texture bound, culling on.</summary>
    public void End()
    {
        if (_vao != None) Rlgl.DisableVertexArray();
        if (_texture != None) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        if (_program != None) Rlgl.DisableShader();
        if (_cullingOff) Rlgl.EnableBackfaceCulling();
        _program = _vao = _texture = None;
        _cullingOff = false;
    }

    public void TwoSided(bool on)
    {
        if (on == _cullingOff) return;
        if (on) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        _cullingOff = on;
    }

    /// <summary>One mesh at a placement (this engine's order) with a colour and, for textured shaders, a texture.</summary>
    public void Mesh(in RMesh mesh, in Shader shader, Vector4 colour, uint texture, in Matrix4x4 world)
    {
        Use(shader, colour, texture);
        int* locs = shader.Locs;
        int model = locs[(int)ShaderLocationIndex.MatrixModel], normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(world));
        // The normal matrix is the inverse transpose; in rlgl's transposed layout that is the plain inverse.
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * _viewProj));
        Bind(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Draws++;
    }

    /// <summary>Copies of an instanced mesh; <paramref name="placements"/> are as <see cref="GpuCache.InstanceData"/> wants.</summary>
    public void Instanced(in RMesh mesh, uint placementBuffer, in Shader shader, Vector4 colour, uint texture, Matrix4x4* placements, int count)
    {
        Use(shader, colour, texture);
        uint id = shader.Id;
        if (_viewProjPass[id] != _pass)
        {
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(_viewProj));
            _viewProjPass[id] = _pass;
        }
        Rlgl.UpdateVertexBuffer(placementBuffer, placements, count * sizeof(Matrix4x4), 0);
        Bind(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Draws++;
    }

    void Use(in Shader shader, Vector4 colour, uint texture)
    {
        // Uploads bind and unbind vertex arrays and textures of their own.
        if (_gpu.Uploads != _uploadsSeen) { _vao = _texture = None; _uploadsSeen = _gpu.Uploads; }
        uint id = shader.Id;
        if (id >= _colourOf.Length)
        {
            int size = (int)Math.Max(id + 1, (uint)_colourOf.Length * 2);
            int old = _colourOf.Length;
            Array.Resize(ref _colourOf, size);
            Array.Resize(ref _viewProjPass, size);
            Array.Fill(_colourOf, new Vector4(float.NaN), old, size - old);
        }
        if (id != _program) { Rlgl.EnableShader(id); _program = id; }
        int loc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc >= 0 && _colourOf[id] != colour)
        {
            Rlgl.SetUniform(loc, &colour, (int)ShaderUniformDataType.Vec4, 1);
            _colourOf[id] = colour;
        }
        if (texture != 0 && texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
    }

    void Bind(uint vao)
    {
        if (vao == _vao) return;
        Rlgl.EnableVertexArray(vao);
        _vao = vao;
    }

    /// <summary>A colour as the shaders take it (what raylib sends from an 8-bit colour).</summary>
    public static Vector4 Colour(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
