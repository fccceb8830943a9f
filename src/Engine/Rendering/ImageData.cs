namespace Silkstrike.Engine;

/// <summary>A picture in memory (RGBA8, rows top to bottom). Textures and sprites are generated into these;
/// the desktop host uploads them and re-uploads when <see cref="Version"/> changes.</summary>
public sealed class ImageData
{
    public ImageData(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"bad image size {width}x{height}");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, row-major, top row first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="Touch"/> after pixels change.</summary>
    public int Version { get; private set; }
    public void Touch() => Version++;

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Source-over blend of a colour onto a pixel.</summary>
    public void Blend(int x, int y, Color c)
    {
        if (c.A >= 0.999f) { Set(x, y, c); return; }
        var d = Get(x, y);
        float a = c.A + d.A * (1 - c.A);
        if (a <= 1e-6f) { Set(x, y, Color.Clear); return; }
        Set(x, y, new((c.R * c.A + d.R * d.A * (1 - c.A)) / a, (c.G * c.A + d.G * d.A * (1 - c.A)) / a, (c.B * c.A + d.B * d.A * (1 - c.A)) / a, a));
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) Set(x, y, c);
    }
}
