using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Regions of a character's texture. Every body part maps its own texture coordinates into one region, so a
/// single material (one texture) paints a whole model, and changing the material changes the whole costume.</summary>
public enum SuitZone
{
    Head, Lens, Chest, Belly,
    Pelvis, UpperArm, LowerArm, Hand,
    UpperLeg, LowerLeg, Foot, Trim,
    Accent, Extra1, Extra2, Extra3,
}

/// <summary>Paints one texel of a zone. u runs around a part (0.5 at its front, 0.25 on the model's right side, 0 and 1
/// at the back), v from its top (0) to its bottom (1). <paramref name="px"/> is the size of one texel in those units,
/// for smooth edges.</summary>
public delegate Color ZonePainter(SuitZone zone, float u, float v, float px);

/// <summary>The texture layout shared by every character: a 4 × 4 grid of zones, each inset a little so that filtering
/// never bleeds one zone into the next.</summary>
public static class SuitAtlas
{
    public const int Columns = 4;
    public const int CellPixels = 128;
    public const int Size = Columns * CellPixels;
    const int Inset = 3;
    const float Usable = CellPixels - 2 * Inset;

    /// <summary>Where a zone-local (u, v) lands in the atlas.</summary>
    public static Vector2 ToAtlas(SuitZone zone, float u, float v)
    {
        int i = (int)zone, col = i % Columns, row = i / Columns;
        u = Mathx.Clamp01(float.IsFinite(u) ? u : 0);
        v = Mathx.Clamp01(float.IsFinite(v) ? v : 0);
        return new Vector2((col * CellPixels + Inset + u * Usable) / Size, (row * CellPixels + Inset + v * Usable) / Size);
    }

    /// <summary>A copy of the mesh whose texture coordinates point into a zone. A mirrored part (the left limb) flips u so
    /// that both sides read the same pattern from the outside; v0..v1 picks a band of the zone (a neck in the bottom
    /// of the head's zone).</summary>
    public static Mesh Remap(Mesh mesh, SuitZone zone, bool mirror = false, float v0 = 0, float v1 = 1, float u0 = 0, float u1 = 1)
    {
        var src = mesh.Uvs;
        var uv = new Vector2[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            float u = Mathx.Clamp01(src[i].X), v = Mathx.Clamp01(src[i].Y);
            if (mirror) u = 1 - u;
            uv[i] = ToAtlas(zone, u0 + (u1 - u0) * u, v0 + (v1 - v0) * v);
        }
        return new Mesh(mesh.Name + "." + zone, (Vector3[])mesh.Vertices.Clone(), (int[])mesh.Indices.Clone(),
            (Vector3[])mesh.Normals.Clone(), uv);
    }

    /// <summary>A part for <see cref="MeshBuilder.Combine"/>, remapped into a zone.</summary>
    public static MeshPart Part(Mesh mesh, Matrix4x4 transform, SuitZone zone, bool mirror = false, float v0 = 0, float v1 = 1)
        => new(Remap(mesh, zone, mirror, v0, v1), transform);

    /// <summary>Paints every zone into a new texture. A painter that throws or returns a non-finite colour leaves a
    /// magenta texel and one log line, so a broken costume shows without stopping the game.</summary>
    public static ImageData Render(string name, ZonePainter painter, Log? log = null)
    {
        var img = new ImageData(name, Size, Size);
        float px = 1f / Usable;
        bool reported = false;
        for (int zi = 0; zi < Columns * Columns; zi++)
        {
            var zone = (SuitZone)zi;
            int col = zi % Columns, row = zi / Columns;
            for (int y = 0; y < CellPixels; y++)
            {
                float v = Mathx.Clamp01((y + 0.5f - Inset) / Usable);
                for (int x = 0; x < CellPixels; x++)
                {
                    float u = Mathx.Clamp01((x + 0.5f - Inset) / Usable);
                    Color c;
                    try { c = painter(zone, u, v, px); }
                    catch (Exception e)
                    {
                        if (!reported)
                        {
                            string line = $"texture '{name}': zone {zone} failed to paint ({e.Message})";
                            if (log != null) log.Error(line); else Console.Error.WriteLine("ERROR: " + line);
                            reported = true;
                        }
                        c = new Color(1, 0, 1);
                    }
                    if (!float.IsFinite(c.R) || !float.IsFinite(c.G) || !float.IsFinite(c.B) || !float.IsFinite(c.A)) c = new Color(1, 0, 1);
                    img.Set(col * CellPixels + x, row * CellPixels + y, c);
                }
            }
        }
        img.Touch();
        return img;
    }
}
