using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>A picture for UI images: part of an in-memory image, optionally with a nine-slice border.
/// Source and border are in image pixels; the source's origin is the image's top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(ImageData image, UiRect? source = null, Vector4 border = default, string? name = null)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Name = name ?? image.Name;
        var s = source ?? new UiRect(0, 0, image.Width, image.Height);
        // Keep the source inside the picture; a bad rectangle falls back to the whole image.
        float x = Math.Clamp(s.X, 0, image.Width), y = Math.Clamp(s.Y, 0, image.Height);
        float w = Math.Clamp(s.Width, 0, image.Width - x), h = Math.Clamp(s.Height, 0, image.Height - y);
        Source = w >= 1 && h >= 1 && float.IsFinite(w + h) ? new UiRect(x, y, w, h) : new UiRect(0, 0, image.Width, image.Height);
        Border = Vector4.Clamp(border, Vector4.Zero, new Vector4(Source.Width, Source.Height, Source.Width, Source.Height));
    }

    public string Name { get; }
    public ImageData Image { get; }
    /// <summary>Pixels of the image this sprite shows, x right and y down from the image's top-left.</summary>
    public UiRect Source { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top. Zero draws the picture stretched.</summary>
    public Vector4 Border { get; }
    public bool IsSliced => Border != Vector4.Zero;
    public float Width => Source.Width;
    public float Height => Source.Height;
    public float Aspect => Source.Width / Source.Height;

    int _opaqueVersion = -1;
    bool _opaque;

    /// <summary>Whether every pixel the sprite stretches over its middle is fully opaque: the middle patch of a
    /// nine-slice with the ring of pixels around it (a filtered read near the patch's edge reaches into that ring),
    /// or the whole picture when it is not sliced. Worked out again only when the image changes.</summary>
    public bool MiddleOpaque
    {
        get
        {
            if (_opaqueVersion != Image.Version)
            {
                _opaque = AllOpaque(MiddlePixels());
                _opaqueVersion = Image.Version;
            }
            return _opaque;
        }
    }

    /// <summary>The image pixels the middle reads (x0, y0 inclusive; x1, y1 exclusive; rows top-down).</summary>
    (int x0, int y0, int x1, int y1) MiddlePixels()
    {
        float left = Source.X, right = Source.XMax, top = Source.Y, bottom = Source.YMax;
        if (IsSliced)
        {
            left += Border.X; right -= Border.Z; top += Border.W; bottom -= Border.Y;
            left -= 1; right += 1; top -= 1; bottom += 1;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(left)), x1 = Math.Min(Image.Width, (int)MathF.Ceiling(right));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(Image.Height, (int)MathF.Ceiling(bottom));
        return (x0, y0, x1, y1);
    }

    bool AllOpaque((int x0, int y0, int x1, int y1) r)
    {
        if (r.x1 <= r.x0 || r.y1 <= r.y0) return false;
        var px = Image.Pixels;
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++)
                if (px[(y * Image.Width + x) * 4 + 3] != 255) return false;
        return true;
    }

    public override string ToString() => $"Sprite({Name})";
}
