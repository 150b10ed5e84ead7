using System.Runtime.CompilerServices;
using Quantum;
using Quantum.Core;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>The repository's content pack, loaded once and installed by each test that runs a match.</summary>
public static class TestContent
{
    public static string Root { get; } = FindRoot();

    private static readonly Lazy<AssetCatalog> Catalog = new(() => ContentPack.Build(Root));

    public static string Matches => Path.Combine(Root, "matches");

    /// <summary>Installs the pack, with assets a test made for itself, as the process's asset database.</summary>
    public static void Install(params AssetObject[] extra)
        => AssetDatabase.Load(extra.Length == 0 ? Catalog.Value : AssetCatalog.Create([.. Catalog.Value.Assets, .. extra]));

    public static T Asset<T>(string path) where T : AssetObject
        => Catalog.Value.Assets.OfType<T>().Single(a => a.Path == path);

    private static string FindRoot([CallerFilePath] string sourceFile = "")
    {
        for (var directory = new DirectoryInfo(Path.GetDirectoryName(sourceFile)!); directory is not null; directory = directory.Parent)
        {
            if (Directory.Exists(Path.Combine(directory.FullName, "content", "simulation")))
            {
                return Path.Combine(directory.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException($"no content folder above {sourceFile}");
    }
}
