/*
 * Decodes a PNG file into RGBA bytes that tests can sample by pixel. Read walks the file's chunks,
 * takes the size and colour type from IHDR and gathers the IDAT bodies into one stream, since they
 * form a single compressed stream however they are split. Unfilter then undoes the row filters and
 * widens RGB to RGBA, so the pixel lookups can count on four bytes per pixel, rows from the top
 * down.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vallorin.App.Tests;

/// <summary>Just enough of a PNG reader to look at a screenshot: 8-bit RGB or RGBA, non-interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Big-endian reading puts red in the highest byte and alpha in the lowest, so opaque red is
    /// 0xFF0000FF. Keep x below Width: the offset runs on into the next row.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    /// <summary>
    /// Whether this is a picture of the whole game window: 1600×900, or that shape shrunk to a smaller screen (the
    /// window fits itself to its screen).
    /// </summary>
    public bool IsWindowShot => Width <= App.GameWindow.DefaultWidth && Width >= Engine.Raylib.RaylibWindow.MinimumWidth
        && Math.Abs(Width * App.GameWindow.DefaultHeight - Height * App.GameWindow.DefaultWidth) <= App.GameWindow.DefaultWidth;

    /// <summary>The pixel at a point given in the 1600×900 window's coordinates, scaled to this picture.</summary>
    public uint WindowPixel(int x, int y) =>
        Pixel(x * Width / App.GameWindow.DefaultWidth, y * Height / App.GameWindow.DefaultHeight);

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0) throw new InvalidDataException("unsupported PNG layout");
            }
            else if (type == "IDAT") idat.Write(body);
            // Twelve bytes surround each body: length, type and a trailing checksum. An IHDR of 13
            // bytes at offset 8 puts the next chunk at 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, colorType == 6 ? 4 : 3));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each raw row is one filter byte followed by stride data bytes, hence stride + 1:
            // with a stride of 6, row 1 starts at 7.
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var x = raw[y * (stride + 1) + 1 + i];
                // The neighbours come from rows, not raw, because filters refer to decoded bytes;
                // this fixes the order as top to bottom, left to right. Neighbours outside the
                // picture count as 0.
                int a = i >= bpp ? rows[y * stride + i - bpp] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? rows[(y - 1) * stride + i - bpp] : 0;
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10 gives
                // 4.
                rows[y * stride + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }
        if (bpp == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
