using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Silkstrike.Engine.Desktop;

/// <summary>Everything about a surface that needs its own shader state. Materials that differ only in colour have
/// the same key, so their renderers can share one instanced draw with the colour given per instance.</summary>
readonly record struct SurfaceKey(ImageData? Texture, Vector4 Tiling, Color Emission, SurfaceFlags Flags)
{
    public static SurfaceKey Of(Material m, bool receiveShadows) => new(
        m.Texture,
        m.Texture != null ? new Vector4(m.TextureTiling, m.TextureOffset.X, m.TextureOffset.Y) : new Vector4(1, 1, 0, 0),
        m.Emission,
        (m.Unlit ? SurfaceFlags.Unlit : 0) | (m.DoubleSided ? SurfaceFlags.DoubleSided : 0) |
        (receiveShadows && !m.Unlit ? SurfaceFlags.ReceivesShadows : 0));

    public bool Unlit => (Flags & SurfaceFlags.Unlit) != 0;
    public bool DoubleSided => (Flags & SurfaceFlags.DoubleSided) != 0;
    public bool ReceivesShadows => (Flags & SurfaceFlags.ReceivesShadows) != 0;
}

[Flags]
enum SurfaceFlags : byte { Unlit = 1, DoubleSided = 2, ReceivesShadows = 4 }

/// <summary>Sort keys that bring draws which can share a call next to each other: surface, then mesh, then distance
/// (near first, so hidden surfaces fail the depth test before they are shaded).</summary>
static class DrawKey
{
    public const int SurfaceBits = 19, MeshBits = 20, DepthBits = 24;
    const long DepthMask = (1L << DepthBits) - 1;
    const long MeshMask = (1L << MeshBits) - 1;

    public static long Make(int surface, int mesh, float depth, float far)
    {
        long d = far > 0 && depth > 0 ? (long)Math.Min(DepthMask, depth / far * DepthMask) : 0;
        if (!(depth > 0)) d = 0;
        return ((long)(surface & ((1 << SurfaceBits) - 1)) << (MeshBits + DepthBits)) | ((mesh & MeshMask) << DepthBits) | d;
    }

    /// <summary>Whether two keys name the same surface and mesh (one call can draw both).</summary>
    public static bool SameBatch(long a, long b) => (a >> DepthBits) == (b >> DepthBits);

    public static long Depth(long key) => key & DepthMask;
    public static int Surface(long key) => (int)(key >> (MeshBits + DepthBits));
    public static int Mesh(long key) => (int)((key >> DepthBits) & MeshMask);

    /// <summary>Length of the run of keys from start that one call can draw, at most max.</summary>
    public static int RunLength(ReadOnlySpan<long> sortedKeys, int start, int max)
    {
        int end = start + 1;
        while (end < sortedKeys.Length && end - start < max && SameBatch(sortedKeys[end], sortedKeys[start])) end++;
        return end - start;
    }
}
