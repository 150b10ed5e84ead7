using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The simulation's authored data: every asset file below the pack's folders, checked as one set (GUIDs unique,
/// references resolving, the configuration's traps set) before a match may use it.
/// </summary>
public static class ContentPack
{
    /// <summary>The folders of the content root that hold simulation assets; the others belong to the client.</summary>
    public static readonly IReadOnlyList<string> Folders = ["simulation", "units"];

    /// <summary>
    /// Loads and checks the pack; a match plays it by starting its session with the catalog. A malformed file throws <see cref="AssetLoadException"/>; a set that does not hang
    /// together, or a configuration with a trap left unset, throws <see cref="AssetValidationException"/> listing
    /// every problem.
    /// </summary>
    public static AssetCatalog Build(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        RegisterTypes();
        var loader = new AssetLoader();
        var found = false;
        foreach (var folder in Folders)
        {
            var path = Path.Combine(contentRoot, folder);
            if (Directory.Exists(path))
            {
                loader.LoadFolder(path);
                found = true;
            }
        }
        if (!found)
        {
            throw new DirectoryNotFoundException($"'{contentRoot}' holds none of the content folders {string.Join(", ", Folders)}.");
        }
        return Check(loader);
    }

    /// <summary>Loads and checks a pack held in memory: each file's path (for messages), asset path and JSON text.</summary>
    public static AssetCatalog Build(IEnumerable<(string FilePath, string AssetPath, string Json)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        RegisterTypes();
        var loader = new AssetLoader();
        foreach (var (filePath, assetPath, json) in files)
        {
            loader.LoadJson(json, filePath, assetPath);
        }
        return Check(loader);
    }

    private static AssetCatalog Check(AssetLoader loader)
    {
        var catalog = loader.Build();
        var problems = new List<AssetProblem>();
        foreach (var asset in catalog.Assets)
        {
            if (asset is SimulationConfig config)
            {
                problems.AddRange(ConfigurationTraps.Check(config));
            }
            else if (asset is LevelSpec level)
            {
                problems.AddRange(LevelTraps.Check(level));
            }
        }
        if (problems.Count > 0)
        {
            throw new AssetValidationException(problems);
        }
        return catalog;
    }

    /// <summary>Lets content name the simulation's asset types and component prototypes.</summary>
    public static void RegisterTypes()
    {
        AssetTypeRegistry.RegisterAssembly(typeof(SimulationConfig).Assembly);
        ComponentPrototypes.Register();
    }
}
