/*
 * Feeds each content loader a path that is a folder, an endless device or an oversized file, and
 * expects an InvalidDataException whose message starts with that path. The table of cases pairs a
 * loader with a kind of bad path, and one theory turns each pair into a path and a load call. A
 * second test loads the fonts shipped beside the test binaries, so a cap set too low for real
 * content would show. Files are made in a temporary folder that is deleted on dispose.
 */
using Vallorin.Engine.Audio;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Fonts;
using Vallorin.Engine.Skeleton;
using Vallorin.Engine.Storage;

namespace Vallorin.Engine.Tests;

/// <summary>
/// The engine's content files (rigs, sound banks, camera shots, fonts, text resources) are read through a cap: a
/// file that is no file or larger than any such file can be is refused at once, naming the file.
/// </summary>
public sealed class ContentFileCapTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vallorin-engine-cap-");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string, string> Cases => new()
    {
        { "rig", "folder" }, { "rig", "zero" }, { "rig", "sparse" },
        { "bank", "folder" }, { "bank", "zero" }, { "bank", "sparse" },
        { "shot", "zero" }, { "shot", "sparse" },
        { "font", "zero" }, { "font", "sparse" },
        { "resource", "sparse" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AContentFileThatIsNoFileOrTooLargeIsRefusedNamingIt(string reader, string kind)
    {
        // The device reports no useful length yet never stops giving bytes, so the loader has to
        // notice the excess while reading.
        if (!OperatingSystem.IsLinux() && kind == "zero")
        {
            return;
        }
        var file = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(_folder.FullName, "thing.json")).FullName,
            "zero" => "/dev/zero",
            _ => Sparse("thing.json", 1_500_000_000),
        };
        // The resource case passes only the bare name, so the registry itself must resolve it to
        // thing.json for the message to start with the same path.
        Action load = reader switch
        {
            "rig" => () => SkeletonJson.Load(file),
            "bank" => () => AudioBank.Load(file),
            "shot" => () => CameraShot.Load(file),
            "font" => () => FontFace.Load(file),
            _ => () => new ResourceRegistry(_folder.FullName).Load<TextAsset>("thing"),
        };

        var error = Assert.Throws<InvalidDataException>(load);

        Assert.StartsWith(file + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(kind == "folder" ? "is a folder" : "is larger than any", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AShippedFontIsUnderItsCap()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        foreach (var file in Directory.GetFiles(fonts, "*.ttf"))
        {
            Assert.True(FontFace.Load(file).UnitsPerEm > 0);
        }
    }

    private string Sparse(string name, long length)
    {
        var path = Path.Combine(_folder.FullName, name);
        using var stream = File.Create(path);
        // Setting the length gives a file of 1.5 billion bytes without writing any of them.
        stream.SetLength(length);
        return path;
    }
}
