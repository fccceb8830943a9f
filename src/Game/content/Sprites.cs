using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The interface's sprites, drawn on first use and kept for the life of the process. Pictures are 256 pixels
/// (crisp on a full-size screen); <see cref="Small"/> gives 64-pixel copies for inline text and tiny badges, which keep
/// their edges where a big picture shrunk without mipmaps would shimmer. Safe to call from any thread.</summary>
public static class Sprites
{
    public const int Size = 256;
    public const int SmallSize = 64;

    static readonly int Count = Enum.GetValues<IconKind>().Length;
    static readonly Sprite?[] s_big = new Sprite?[Count];
    static readonly Sprite?[] s_small = new Sprite?[Count];
    static readonly object s_lock = new();

    /// <summary>The sprite of an icon at the full size; panels and buttons come nine-sliced.</summary>
    public static Sprite Get(IconKind kind) => Cached(s_big, kind, Size);

    /// <summary>The 64-pixel sprite of an icon.</summary>
    public static Sprite Small(IconKind kind) => Cached(s_small, kind, SmallSize);

    static Sprite Cached(Sprite?[] cache, IconKind kind, int size)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)Count) i = (int)IconKind.Disc;
        var s = Volatile.Read(ref cache[i]);
        if (s != null) return s;
        lock (s_lock)
        {
            s = cache[i];
            if (s != null) return s;
            var k = (IconKind)i;
            var img = Icons.Draw(k, size);
            s = new Sprite(img, null, Icons.SliceBorder(k, size), k.ToString());
            Volatile.Write(ref cache[i], s);
            return s;
        }
    }

    public static Sprite Coin => Get(IconKind.Coin);
    public static Sprite Key => Get(IconKind.Key);
    /// <summary>A key not yet collected.</summary>
    public static Sprite KeyGrey => Get(IconKind.KeyGrey);
    public static Sprite Chest => Get(IconKind.Chest);
    public static Sprite ChestOpen => Get(IconKind.ChestOpen);
    public static Sprite Lock => Get(IconKind.Lock);
    public static Sprite ArrowLeft => Get(IconKind.ArrowLeft);
    public static Sprite ArrowRight => Get(IconKind.ArrowRight);
    public static Sprite ArrowUp => Get(IconKind.ArrowUp);
    public static Sprite Play => Get(IconKind.Play);
    public static Sprite Close => Get(IconKind.Close);
    public static Sprite Check => Get(IconKind.Check);
    /// <summary>Rounded panel, nine-sliced, white so an image colour tints it.</summary>
    public static Sprite Panel => Get(IconKind.Panel);
    /// <summary>Button face with a lip and a gloss, nine-sliced, white so an image colour tints it.</summary>
    public static Sprite Button => Get(IconKind.Button);
    public static Sprite Star => Get(IconKind.Star);
    public static Sprite Sunburst => Get(IconKind.Sunburst);
    /// <summary>A white ring, for radial progress and the enemies' shot charge.</summary>
    public static Sprite Ring => Get(IconKind.Ring);
    public static Sprite Disc => Get(IconKind.Disc);
    public static Sprite Glow => Get(IconKind.Glow);
    public static Sprite Hand => Get(IconKind.Hand);

    /// <summary>The badge of a web kind by its element number (0 plain, 1 lightning, 2 fire, 3 frost, 4 black hole,
    /// 5 water); an unknown number gets the plain web.</summary>
    public static Sprite WebKind(int element) =>
        Get((uint)element < Icons.WebKindCount ? IconKind.WebDefault + element : IconKind.WebDefault);
}
