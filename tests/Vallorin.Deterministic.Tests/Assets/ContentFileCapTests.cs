/*
 * Hands AssetLoader.LoadFile paths that lead to no usable content file and checks that the error
 * names both the path and the reason. The test framework creates a new instance per case, so a
 * case works in its own temporary folder, which Dispose deletes with its contents.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

/// <summary>A content file that is no file, or larger than any content file can be, is refused before it is read whole.</summary>
public sealed class ContentFileCapTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-content-cap-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("nul", "holds a NUL character")]
    [InlineData("folder", "is a folder")]
    [InlineData("zero", "is larger than any content file")]
    [InlineData("sparse", "is larger than any content file")]
    [InlineData("missing", "cannot be read")]
    public void AContentFileThatIsNoFileOrTooLargeIsRefusedNamingIt(string kind, string reason)
    {
        // The device file used by this case has no end and reports no length, so a check of the
        // file size alone would not stop the read.
        if (!OperatingSystem.IsLinux() && kind == "zero")
        {
            return;
        }
        var file = kind switch
        {
            "nul" => Path.Combine(_folder.FullName, "a\0b.json"),
            "folder" => Directory.CreateDirectory(Path.Combine(_folder.FullName, "tag.json")).FullName,
            "zero" => "/dev/zero",
            "sparse" => Sparse(1_500_000_000),
            _ => Path.Combine(_folder.FullName, "gone.json"),
        };

        var error = Assert.Throws<AssetLoadException>(() => new AssetLoader().LoadFile(file, "tag"));

        Assert.Equal(file, error.FilePath);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    private string Sparse(long length)
    {
        var path = Path.Combine(_folder.FullName, "sparse.json");
        using var stream = File.Create(path);
        // Sets the size without writing data. At 1.5 billion the length still fits an int, so the
        // refusal cannot rest on integer overflow.
        stream.SetLength(length);
        return path;
    }
}
