using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Tests.Shared;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>The repository's content pack, loaded once and installed by each test that runs a match.</summary>
public static class TestContent
{
    public static string Root { get; } = Repository.Content;

    private static readonly Lazy<AssetCatalog> Catalog = new(() => ContentPack.Build(Root));

    public static string Matches => Path.Combine(Root, "matches");

    /// <summary>Installs the pack, with assets a test made for itself, as the process's asset database.</summary>
    public static void Install(params AssetObject[] extra)
        => AssetDatabase.Load(extra.Length == 0 ? Catalog.Value : AssetCatalog.Create([.. Catalog.Value.Assets, .. extra]));

    public static T Asset<T>(string path) where T : AssetObject
        => Catalog.Value.Assets.OfType<T>().Single(a => a.Path == path);
}
