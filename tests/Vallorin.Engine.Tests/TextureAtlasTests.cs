using Vallorin.Engine.Raylib;

namespace Vallorin.Engine.Tests;

/// <summary>
/// The atlas page must read, around every image it holds, what clamping to that image's edge would read from the image
/// alone: the renderer samples sprites from the page with bilinear filtering and no other guard. Checked texel by texel
/// against the image itself, on a small page filled until it refuses.
/// </summary>
public class TextureAtlasTests
{
    /// <summary>An image whose every texel differs from every other image's, so a texel read from a neighbour shows.</summary>
    private static Texture2D Image(int width, int height, int seed)
    {
        var image = new Texture2D(width, height, $"image{seed}");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) image.SetPixel(x, y, Color.FromBytes((byte)seed, (byte)x, (byte)y, (byte)(seed * 7 + x + y)));
        image.Apply();
        return image;
    }

    private static (byte, byte, byte, byte) Texel(ReadOnlySpan<byte> pixels, int stride, int x, int y)
    {
        var i = (y * stride + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Every texel of the image and its border on the page is the image's texel nearest to it.</summary>
    private static void AssertHeld(TextureAtlas atlas, Texture2D image, int x0, int y0)
    {
        var page = atlas.Pixels;
        for (var y = -TextureAtlas.Border; y < image.height + TextureAtlas.Border; y++)
            for (var x = -TextureAtlas.Border; x < image.width + TextureAtlas.Border; x++)
            {
                var want = Texel(image.Pixels, image.width, Math.Clamp(x, 0, image.width - 1), Math.Clamp(y, 0, image.height - 1));
                Assert.True(want == Texel(page, atlas.Size, x0 + x, y0 + y), $"{image.name} at ({x}, {y})");
            }
    }

    [Fact]
    public void ImagesAndTheirBordersReadAsClampedUntilThePageIsFull()
    {
        var atlas = new TextureAtlas(64, 20);
        // Sizes that leave ragged shelves: a tall one after short ones, one as wide as allowed, one-texel lines.
        (int W, int H)[] sizes = [(5, 3), (1, 1), (12, 20), (20, 2), (7, 7), (1, 9), (16, 16), (3, 11)];
        var placed = new List<(Texture2D Image, int X, int Y)>();
        var refused = (W: 0, H: 0);
        for (var i = 0; placed.Count < 200; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            var image = Image(w, h, i + 1);
            if (!atlas.TryPlace(image, out var x, out var y, out var changed))
            {
                refused = (w, h);
                break;
            }
            Assert.Equal((x - TextureAtlas.Border, y - TextureAtlas.Border, w + 2 * TextureAtlas.Border, h + 2 * TextureAtlas.Border), changed);
            Assert.True(changed.X >= 0 && changed.Y >= 0 && changed.X + changed.Width <= atlas.Size && changed.Y + changed.Height <= atlas.Size);
            placed.Add((image, x, y));
        }
        Assert.InRange(placed.Count, 10, 199);
        // Checked after all were placed, so a later image written over an earlier one's border shows.
        foreach (var (image, x, y) in placed) AssertHeld(atlas, image, x, y);
        for (var y = 0; y < TextureAtlas.WhiteSide; y++)
            for (var x = 0; x < TextureAtlas.WhiteSide; x++) Assert.Equal((255, 255, 255, 255), Texel(atlas.Pixels, atlas.Size, x, y));
        Assert.Equal(TextureAtlas.WhiteSide / 2f / atlas.Size, atlas.WhiteU);

        // A full page still answers for what it holds, and refuses again what found no room.
        Assert.True(atlas.TryPlace(placed[3].Image, out var again, out _, out var none));
        Assert.Equal(placed[3].X, again);
        Assert.Equal(default, none);
        Assert.False(atlas.TryPlace(Image(refused.W, refused.H, 250), out _, out _, out _));
        foreach (var (image, x, y) in placed) AssertHeld(atlas, image, x, y);
    }

    [Fact]
    public void AChangedImageIsRewrittenInPlaceAndTooLargeOnesAreRefused()
    {
        var atlas = new TextureAtlas(64, 16);
        var image = Image(6, 4, 1);
        var neighbour = Image(6, 4, 2);
        Assert.True(atlas.TryPlace(image, out var x, out var y, out _));
        Assert.True(atlas.TryPlace(neighbour, out var nx, out var ny, out _));
        Assert.True(atlas.Holds(image, out var current) && current);

        image.SetPixel(0, 0, Color.FromBytes(9, 9, 9, 9));
        image.SetPixel(5, 3, Color.FromBytes(8, 8, 8, 8));
        image.Apply();
        Assert.True(atlas.Holds(image, out current) && !current);
        Assert.True(atlas.TryPlace(image, out var x2, out var y2, out var changed));
        Assert.Equal((x, y), (x2, y2));
        Assert.Equal((x - TextureAtlas.Border, y - TextureAtlas.Border, 6 + 2 * TextureAtlas.Border, 4 + 2 * TextureAtlas.Border), changed);
        Assert.True(atlas.Holds(image, out current) && current);
        AssertHeld(atlas, image, x, y);
        AssertHeld(atlas, neighbour, nx, ny);

        Assert.False(atlas.Holds(Image(17, 1, 3), out _));
        Assert.False(atlas.TryPlace(Image(17, 1, 3), out _, out _, out _));
        Assert.False(atlas.TryPlace(Image(1, 17, 4), out _, out _, out _));

        // The rectangle handed to an upload is the page's rows, packed.
        var rect = (X: nx - 1, Y: ny - 1, Width: 3, Height: 2);
        var packed = new byte[rect.Width * rect.Height * 4];
        atlas.CopyRect(rect, packed);
        for (var row = 0; row < rect.Height; row++)
            for (var col = 0; col < rect.Width; col++)
                Assert.Equal(Texel(atlas.Pixels, atlas.Size, rect.X + col, rect.Y + row), Texel(packed, rect.Width, col, row));
    }

    [Fact]
    public void TexelsUnderAKeyMoveWhenTheirSizeChangesAndStayWhenItDoesNot()
    {
        // A glyph atlas generated again with more characters comes back larger; one generated again at the same size
        // is written over its old texels. Either way the neighbours keep theirs.
        var atlas = new TextureAtlas(64, 8);
        var key = new object();
        var first = Image(10, 6, 1);
        var neighbour = Image(5, 5, 2);
        Assert.True(atlas.TryPlace(key, 1, first.width, first.height, first.Pixels, out var x, out var y, out _));
        Assert.True(atlas.TryPlace(neighbour, out var nx, out var ny, out _));
        Assert.True(atlas.TryFind(key, 1, out var fx, out var fy) && (fx, fy) == (x, y));
        Assert.False(atlas.TryFind(key, 2, out _, out _));

        var same = Image(10, 6, 3);
        Assert.True(atlas.TryPlace(key, 2, same.width, same.height, same.Pixels, out var x2, out var y2, out _));
        Assert.Equal((x, y), (x2, y2));
        AssertHeld(atlas, same, x2, y2);

        var larger = Image(12, 9, 4);
        Assert.True(atlas.TryPlace(key, 3, larger.width, larger.height, larger.Pixels, out var x3, out var y3, out var changed));
        Assert.NotEqual((x, y), (x3, y3));
        Assert.Equal((x3 - TextureAtlas.Border, y3 - TextureAtlas.Border, 12 + 2 * TextureAtlas.Border, 9 + 2 * TextureAtlas.Border), changed);
        AssertHeld(atlas, larger, x3, y3);
        AssertHeld(atlas, neighbour, nx, ny);

        // Too large for what is left of the page: refused, and the key no longer answers with the old texels.
        var huge = Image(60, 60, 5);
        Assert.False(atlas.TryPlace(key, 4, huge.width, huge.height, huge.Pixels, out _, out _, out _));
        Assert.False(atlas.TryFind(key, 3, out _, out _));
        Assert.Throws<ArgumentException>(() => atlas.TryPlace(key, 5, 4, 4, new byte[4 * 4 * 4 - 1], out _, out _, out _));
    }
}
