namespace Vallorin.Engine.Raylib;

/// <summary>
/// One square page of RGBA texels holding many small images side by side, and a block of white texels, so sprites,
/// particles and one-colour meshes can all be drawn from one texture in one batch. Images are placed on shelves, each
/// with a border that repeats its edge texels: filtering at an image's edge then reads what clamping to that edge would
/// read from the image alone. Rows run from the top, as the images' own. Knows nothing of the graphics library; the
/// renderer uploads the rectangles it is told changed.
/// </summary>
internal sealed class TextureAtlas
{
    /// <summary>Texels of repeated edge around each image: bilinear filtering reaches half a texel beyond a coordinate.</summary>
    public const int Border = 2;

    /// <summary>The white block's side; its centre texel and every neighbour filtering reads there are white.</summary>
    public const int WhiteSide = 4;

    private readonly byte[] _pixels;
    private readonly Dictionary<object, Place> _places = new(ReferenceEqualityComparer.Instance);
    private int _shelfX, _shelfY, _shelfHeight;

    private readonly record struct Place(int X, int Y, int Width, int Height, int Version);

    public TextureAtlas(int size, int largestImage)
    {
        if (size < WhiteSide || largestImage <= 0) throw new ArgumentOutOfRangeException(nameof(size), "the page must hold its white block and an image");
        Size = size;
        LargestImage = largestImage;
        _pixels = new byte[size * size * 4];
        // The white block sits in the top-left corner, as the first shelf's first image.
        for (var y = 0; y < WhiteSide; y++) _pixels.AsSpan(y * size * 4, WhiteSide * 4).Fill(255);
        _shelfX = WhiteSide;
        _shelfHeight = WhiteSide;
    }

    /// <summary>The page's side in texels.</summary>
    public int Size { get; }

    /// <summary>Images wider or taller than this keep a texture of their own.</summary>
    public int LargestImage { get; }

    /// <summary>The page's texels, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Texture coordinates of the white block's centre.</summary>
    public float WhiteU => WhiteSide / 2f / Size;

    public float WhiteV => WhiteSide / 2f / Size;

    /// <summary>Whether the image is on the page, and whether its texels there are of its current version.</summary>
    public bool Holds(Texture2D image, out bool current) => Holds(image, image.Version, out current);

    /// <summary>Whether an image is on the page under <paramref name="key"/>, and whether its texels there are of <paramref name="version"/>.</summary>
    public bool Holds(object key, int version, out bool current)
    {
        var held = _places.TryGetValue(key, out var place);
        current = held && place.Version == version;
        return held;
    }

    /// <summary>Where the texels kept under <paramref name="key"/> lie, when they are of <paramref name="version"/>.</summary>
    public bool TryFind(object key, int version, out int x, out int y)
    {
        var found = _places.TryGetValue(key, out var place) && place.Version == version;
        (x, y) = found ? (place.X, place.Y) : (0, 0);
        return found;
    }

    /// <summary>
    /// Where <paramref name="image"/> lies on the page (its top-left texel), placing or rewriting it first when it is new
    /// or changed since; false when it does not fit, and so keeps a texture of its own. <paramref name="changed"/> is the
    /// page's rectangle to upload again (its border with it), empty when nothing changed.
    /// </summary>
    public bool TryPlace(Texture2D image, out int x, out int y, out (int X, int Y, int Width, int Height) changed)
    {
        if (image.width > LargestImage || image.height > LargestImage)
        {
            x = y = 0;
            changed = default;
            return false;
        }
        return TryPlace(image, image.Version, image.width, image.height, image.Pixels, out x, out y, out changed);
    }

    /// <summary>
    /// As for an image, for texels from elsewhere (RGBA, rows from the top) kept under <paramref name="key"/>: placed
    /// again when <paramref name="version"/> changes, over the old texels when the size stayed, else where there is room.
    /// No bound on the size but the page's.
    /// </summary>
    public bool TryPlace(object key, int version, int width, int height, ReadOnlySpan<byte> pixels, out int x, out int y, out (int X, int Y, int Width, int Height) changed)
    {
        changed = default;
        if (pixels.Length < width * height * 4) throw new ArgumentException("fewer texels than the size given", nameof(pixels));
        var held = _places.TryGetValue(key, out var place);
        if (held && place.Version == version)
        {
            (x, y) = (place.X, place.Y);
            return true;
        }
        if (held && place.Width == width && place.Height == height) (x, y) = (place.X, place.Y);
        else if (!Reserve(width, height, out x, out y))
        {
            // The old texels stay where they were, but nothing draws them any more.
            _places.Remove(key);
            return false;
        }
        _places[key] = new Place(x, y, width, height, version);
        Write(pixels, width, height, x, y);
        changed = (x - Border, y - Border, width + 2 * Border, height + 2 * Border);
        return true;
    }

    /// <summary>Finds room for an image and its border on the current shelf or a new one below it.</summary>
    private bool Reserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        int w = width + 2 * Border, h = height + 2 * Border;
        if (_shelfX + w > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size || w > Size) return false;
        x = _shelfX + Border;
        y = _shelfY + Border;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Copies the image's texels to (x, y) and repeats its edges over the border, corners included.</summary>
    private void Write(ReadOnlySpan<byte> source, int width, int height, int x, int y)
    {
        var stride = Size * 4;
        for (var row = -Border; row < height + Border; row++)
        {
            var from = source.Slice(Math.Clamp(row, 0, height - 1) * width * 4, width * 4);
            var to = _pixels.AsSpan((y + row) * stride + x * 4, width * 4);
            from.CopyTo(to);
            var first = from[..4];
            var last = from[^4..];
            for (var b = 1; b <= Border; b++)
            {
                first.CopyTo(_pixels.AsSpan((y + row) * stride + (x - b) * 4, 4));
                last.CopyTo(_pixels.AsSpan((y + row) * stride + (x + width - 1 + b) * 4, 4));
            }
        }
    }

    /// <summary>Copies a rectangle of the page into <paramref name="into"/>, rows packed, for an upload.</summary>
    public void CopyRect((int X, int Y, int Width, int Height) rect, Span<byte> into)
    {
        for (var row = 0; row < rect.Height; row++)
            _pixels.AsSpan(((rect.Y + row) * Size + rect.X) * 4, rect.Width * 4).CopyTo(into.Slice(row * rect.Width * 4, rect.Width * 4));
    }
}
