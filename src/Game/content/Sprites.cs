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
    static readonly Lazy<Sprite>[] s_big = Slots(Size);
    static readonly Lazy<Sprite>[] s_small = Slots(SmallSize);

    // One slot per icon, so icons painted on different threads at once do not wait for each other, and a thread that
    // asks for an icon being painted elsewhere waits for that one rather than painting it again.
    static Lazy<Sprite>[] Slots(int size)
    {
        var slots = new Lazy<Sprite>[Count];
        for (int i = 0; i < Count; i++)
        {
            var k = (IconKind)i;
            slots[i] = new Lazy<Sprite>(() => new Sprite(Icons.Draw(k, size), null, Icons.SliceBorder(k, size), k.ToString()),
                LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }

    /// <summary>The sprite of an icon at the full size; panels and buttons come nine-sliced.</summary>
    public static Sprite Get(IconKind kind) => Cached(s_big, kind);

    /// <summary>The 64-pixel sprite of an icon.</summary>
    public static Sprite Small(IconKind kind) => Cached(s_small, kind);

    static Sprite Cached(Lazy<Sprite>[] cache, IconKind kind)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)Count) i = (int)IconKind.Disc;
        return cache[i].Value;
    }

    /// <summary>Paints every full-size icon not painted yet, side by side on the thread pool.</summary>
    public static void PaintAll() => Parallel.For(0, Count, i => _ = s_big[i].Value);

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
    /// <summary>A rounded outline, nine-sliced like the panel, white so an image colour tints it.</summary>
    public static Sprite Frame => Get(IconKind.Frame);

    /// <summary>The badge of a web kind by its element number (0 plain, 1 lightning, 2 fire, 3 frost, 4 black hole,
    /// 5 water); an unknown number gets the plain web.</summary>
    public static Sprite WebKind(int element) =>
        Get((uint)element < Icons.WebKindCount ? IconKind.WebDefault + element : IconKind.WebDefault);
}
