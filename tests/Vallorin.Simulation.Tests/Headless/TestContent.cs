using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Tests.Shared;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>The repository's content pack, loaded once; each match a test runs is started with it explicitly.</summary>
public static class TestContent
{
    public static string Root { get; } = Repository.Content;

    private static readonly Lazy<AssetCatalog> Pack = new(() => ContentPack.Build(Root));

    public static string Matches => Path.Combine(Root, "matches");

    /// <summary>The content pack's catalog.</summary>
    public static AssetCatalog Catalog => Pack.Value;

    /// <summary>The pack with assets a test made for itself, as a catalog of its own.</summary>
    public static AssetCatalog With(params AssetObject[] extra)
        => extra.Length == 0 ? Pack.Value : AssetCatalog.Create([.. Pack.Value.Assets, .. extra]);

    public static T Asset<T>(string path) where T : AssetObject
        => Pack.Value.Assets.OfType<T>().Single(a => a.Path == path);
}
