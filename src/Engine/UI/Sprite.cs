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

    public override string ToString() => $"Sprite({Name})";
}
