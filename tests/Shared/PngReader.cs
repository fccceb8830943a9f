/*
 * Turns a PNG file into its size and a top-down RGBA array, four bytes per pixel. Read first walks
 * the chunks, taking the format from IHDR and gathering the IDAT bodies, then inflates them and
 * undoes the row filters in order, since a row may depend on the one above. RGB images are widened
 * at the end.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Silkstrike.Tests;

/// <summary>Just enough PNG decoding to inspect screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
static class PngReader
{
    public static (int width, int height, byte[] rgba) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} not handled") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and CRC fields, which len leaves out.
            pos += 12 + len;
        }
        // The IDAT bodies form one zlib stream, so they are inflated only once joined; writing
        // left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var img = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // A filter byte precedes each row, so source rows lie stride + 1 apart.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                // Neighbours come from the rebuilt img, not src, and count as 0 beyond the left or
                // top edge.
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                v += f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                img[y * stride + x] = (byte)v;
            }
        }
        if (channels == 4) return (width, height, img);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++) { rgba[i * 4] = img[i * 3]; rgba[i * 4 + 1] = img[i * 3 + 1]; rgba[i * 4 + 2] = img[i * 3 + 2]; rgba[i * 4 + 3] = 255; }
        return (width, height, rgba);

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour nearest a + b - c, ties going to a, then b. For 50, 60, 52, p is
            // 58 and the distances 8, 2, 6, so b wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
