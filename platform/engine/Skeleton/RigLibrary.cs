namespace Vallorin.Engine.Skeleton;

/// <summary>
/// The rigs of one engine by name: those registered in code (generated placeholders) first, else the content file
/// <c>rigs/NAME.json</c>, read once.
/// </summary>
public sealed class RigLibrary
{
    public const string Folder = "rigs";

    private readonly Dictionary<string, SkeletonData> _rigs = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;

    private RigLibrary(string? contentRoot) => _contentRoot = contentRoot;

    public static RigLibrary Of(Engine engine) => engine.Context.Get(() => new RigLibrary(engine.Options.ContentRoot));

    public static RigLibrary Current => Of(Engine.Current);

    /// <summary>Makes a rig available under its name, in place of a content file of that name.</summary>
    public void Register(SkeletonData rig) => _rigs[rig.Name] = rig;

    /// <summary>The rig of that name; throws when neither registered nor in the content folder.</summary>
    public SkeletonData Get(string name) =>
        TryGet(name) ?? throw new FileNotFoundException($"rig '{name}' is neither registered nor in the content folder '{Folder}'");

    public SkeletonData? TryGet(string name)
    {
        if (_rigs.TryGetValue(name, out var rig)) return rig;
        if (_contentRoot is null || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        var path = Path.Combine(_contentRoot, Folder, name + ".json");
        if (!File.Exists(path)) return null;
        rig = SkeletonJson.Load(path);
        _rigs[name] = rig;
        return rig;
    }
}
