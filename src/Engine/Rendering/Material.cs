using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>How a surface looks: colour, optional texture (tiled and offset), glow, and whether light and alpha apply.</summary>
public sealed class Material
{
    public Material(string name = "Material") { Name = name; }
    public Material(string name, Color color) { Name = name; Color = color; }

    /// <summary>Plain white, for drawing code that needs a material where none is given. Shared by everything: never edit it.</summary>
    public static Material Default { get; } = new("Default");

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplies <see cref="Color"/>; null draws the colour alone.</summary>
    public ImageData? Texture { get; set; }
    /// <summary>How often the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Light the surface gives off itself, added after lighting and never shadowed.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn in its colour alone, without light or shadow.</summary>
    public bool Unlit { get; set; }
    /// <summary>Alpha blended, drawn after the opaque surfaces, far to near, without writing depth.</summary>
    public bool Transparent { get; set; }
    /// <summary>Both sides drawn (for planes and cards seen from behind).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, TextureTiling = TextureTiling, TextureOffset = TextureOffset,
        Emission = Emission, Unlit = Unlit, Transparent = Transparent, DoubleSided = DoubleSided,
    };

    /// <summary>Takes every setting of another material, name included; returns this one.</summary>
    public Material CopyFrom(Material other)
    {
        Name = other.Name; Color = other.Color; Texture = other.Texture; TextureTiling = other.TextureTiling;
        TextureOffset = other.TextureOffset; Emission = other.Emission; Unlit = other.Unlit; Transparent = other.Transparent;
        DoubleSided = other.DoubleSided;
        return this;
    }

    public override string ToString() => Name;
}
