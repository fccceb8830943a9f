using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Makes materials. The shared ones are cached by name, so every model that asks for "Thug.Skin" draws with
/// the same instance; a renderer that needs its own copy reads <see cref="MeshRenderer.Material"/>.</summary>
public static class Materials
{
    // Kept while recent scenes use them: a long session meets every level's surfaces, each with its own picture.
    static readonly SharedCache<string, Material> s_cache = new(StringComparer.Ordinal);

    /// <summary>The cached material of this name, made once by <paramref name="make"/>.</summary>
    public static Material Shared(string name, Func<Material> make) => s_cache.Get(name, make, static (_, m) => m());

    /// <summary>How many shared materials are alive, and how many of them the cache itself holds.</summary>
    public static (int live, int held) Cached => (s_cache.LiveCount, s_cache.HeldCount);

    /// <summary>A plain lit colour, shared by name.</summary>
    public static Material Lit(string name, Color color) => Shared(name, () => new Material(name, color));

    /// <summary>A lit textured surface, shared by name; the texture is made on first use.</summary>
    public static Material Textured(string name, Func<ImageData> texture, Color? tint = null) =>
        Shared(name, () => new Material(name, tint ?? Color.White) { Texture = texture() });

    /// <summary>A colour that also glows, shared by name.</summary>
    public static Material Glowing(string name, Color color, Color emission) =>
        Shared(name, () => new Material(name, color) { Emission = emission });

    /// <summary>Drawn in its own colour without light (lenses of light, sprites), shared by name.</summary>
    public static Material Unlit(string name, Color color, bool transparent = false) =>
        Shared(name, () => new Material(name, color) { Unlit = true, Transparent = transparent || color.A < 1f });

    /// <summary>A see-through card that shows both faces, for sprites in the world; shared by name.</summary>
    public static Material Sprite(string name, Func<ImageData> texture, Color? tint = null, bool unlit = true) =>
        Shared(name, () => new Material(name, tint ?? Color.White)
        {
            Texture = texture(), Transparent = true, DoubleSided = true, Unlit = unlit,
        });

    /// <summary>A fresh material that is nobody else's (a dissolve or a flash can edit it freely).</summary>
    public static Material Unique(string name, Color color) => new(name, color);
}
