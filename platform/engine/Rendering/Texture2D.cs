namespace Vallorin.Engine;

/// <summary>An RGBA image kept in memory (rows from the top); the backend uploads it and re-uploads after <see cref="Apply"/>.</summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Increases on every <see cref="Apply"/>, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * width + x) * 4;
        _pixels[i] = c.R8;
        _pixels[i + 1] = c.G8;
        _pixels[i + 2] = c.B8;
        _pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Version++;
}
