/*
 * Turns the content's effect files into VFXSpecAsset objects and answers guid lookups on them. For
 * is the way in for a match: on a new catalogue it calls Load, logs the problems and stores the
 * result in a per-engine Cache, from which Loaded later hands it out without reading. Load runs
 * ReadJson and ReadSpec on the effect files, then ReadPools, which needs the specs in place
 * because it looks guids up through Find, and ReadListener. EffectObjectReader converts the values
 * and builds the objects; bad content raises InvalidDataException, which Load and the two list
 * readers turn into a line in Problems.
 */
using System.Globalization;
using System.Text.Json;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The effect assets of the content (one JSON file each under content/Data/Effects), by the guid the simulation and
/// the listeners name them by; the effects whose objects get pools; and the listener's own choices. Effect objects
/// are kept inactive in a holder that outlives scenes. A malformed file is reported with its path and field and left
/// out; the match plays on without that effect.
/// </summary>
public sealed class EffectLibrary
{
    public const string Folder = "Data/Effects";
    public const string SpecType = "VFXSpecAsset";
    public const string PoolsFile = "pools.json";
    public const string ListenerFile = "listener.json";

    // An effect is a few hundred lines at most.
    private const long MaxFileBytes = 256 * 1024;

    /// <summary>
    /// The depth limit also bounds the recursion of EffectObjectReader, since each level of
    /// children costs two levels of JSON: the list and the object in it.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    /// <summary>
    /// Filled by Load alone; a guid that is already present is refused, so an entry is not replaced
    /// once it is in.
    /// </summary>
    private readonly Dictionary<AssetGuid, VFXSpecAsset> _specs = [];

    /// <summary>
    /// Shared by the engines that have read no library yet, so it must stay without entries:
    /// anything added to its lists would show for all of them.
    /// </summary>
    public static readonly EffectLibrary Empty = new();

    private EffectLibrary()
    {
    }

    public IReadOnlyDictionary<AssetGuid, VFXSpecAsset> Specs => _specs;

    /// <summary>The effects listed for pools, in file order.</summary>
    public List<VFXSpecAsset> Pooled { get; } = [];

    /// <summary>The listener's settings as the content gives them: field name to the guid text.</summary>
    public Dictionary<string, string> ListenerSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>Faults met while reading, one line each.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// Null for an unknown guid; ReadPools relies on that to report a listed effect that was not
    /// loaded.
    /// </summary>
    public VFXSpecAsset? Find(AssetGuid guid) => _specs.GetValueOrDefault(guid);

    /// <summary>
    /// An invalid reference and an unknown one give the same null, so a caller cannot tell them
    /// apart.
    /// </summary>
    public VFXSpecAsset? Find(AssetRefVFXSpec reference) => reference.Id.IsValid ? Find(reference.Id) : null;

    /// <summary>This engine's library for the match's catalogue, read once and kept.</summary>
    public static EffectLibrary For(Engine.Engine engine, AssetCatalog assets)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(assets);
        var cache = engine.Context.Get(() => new Cache());
        // Another catalogue forces a fresh read, because ReadSpec takes the simulation's settings
        // out of the catalogue it is given.
        if (cache.Assets == assets && cache.Library is { } kept) return kept;
        // The objects and assets created below take no engine argument, so this engine is made the
        // current one until the method returns.
        using var current = engine.MakeCurrent();
        var holder = new GameObject("Effect Templates");
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder);
        // Without a content root the folder is null and Load gives an empty library, which is
        // cached like any other.
        var library = Load(engine.Options.ContentRoot is { } root ? Path.Combine(root, Folder) : null, assets, holder.transform);
        foreach (var problem in library.Problems) engine.Log.Write(Engine.LogLevel.Error, problem);
        // The old holder goes only after the new library has been read, so an exception in Load
        // leaves the earlier library cached with its objects. The earlier effect objects lie under
        // that holder, so specs of the old library must not be used after this.
        if (cache.Holder.Exists()) EngineObject.Destroy(cache.Holder);
        cache.Assets = assets;
        cache.Library = library;
        cache.Holder = holder;
        return library;
    }

    /// <summary>The library this engine read last; empty before any.</summary>
    public static EffectLibrary Loaded(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Context.Get(() => new Cache()).Library ?? Empty;
    }

    /// <summary>Reads every effect file of <paramref name="folder"/>, then the pool list and the listener's settings.</summary>
    public static EffectLibrary Load(string? folder, AssetCatalog assets, Transform holder)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var library = new EffectLibrary();
        // A missing folder counts as content without effects and adds no problem.
        if (folder is null || !Directory.Exists(folder)) return library;
        // GetFiles promises no order, so the names are sorted to make the outcome repeatable: when
        // two files carry the same guid, the first in ordinal order stays and the later one is
        // reported.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (name is PoolsFile or ListenerFile) continue;
            try
            {
                var spec = ReadSpec(ReadJson(file), file, assets, holder);
                // Thrown inside the try so that a duplicate takes the same route into Problems as
                // a malformed file, and the loop goes on.
                if (!library._specs.TryAdd(spec.Guid, spec)) throw new InvalidDataException($"{file}: $guid {spec.Guid.Value} is taken by another effect");
            }
            catch (InvalidDataException refused)
            {
                library.Problems.Add(refused.Message);
            }
        }
        library.ReadPools(Path.Combine(folder, PoolsFile));
        library.ReadListener(Path.Combine(folder, ListenerFile));
        return library;
    }

    private static JsonElement ReadJson(string file)
    {
        var info = new FileInfo(file);
        // The length is checked first, so the bytes of an oversized file are not read into memory.
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{file}: the file is over {MaxFileBytes} bytes");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), JsonOptions);
            // The clone outlives the document, which is disposed when this block ends; elements of
            // a disposed document can no longer be read.
            var root = document.RootElement.Clone();
            return root.ValueKind == JsonValueKind.Object ? root : throw new InvalidDataException($"{file}: the top level must be an object");
        }
        catch (JsonException error)
        {
            // The callers catch InvalidDataException only, so a syntax error is wrapped to be
            // reported like any other fault in the content.
            throw new InvalidDataException($"{file}: not valid JSON ({error.Message})", error);
        }
    }

    /// <summary>
    /// One effect: "$guid" (the simulation's effect when the catalogue has it, whose bone and follow flag then stand),
    /// optional "Bone" and "FollowEntity" for the client's own effects, the placement and timing fields, "audioCue" (an
    /// event path), and the effect objects "prefab", "leftDirectionPrefab", "rightDirectionPrefab", "noDirectionPrefab".
    /// </summary>
    public static VFXSpecAsset ReadSpec(JsonElement root, string source, AssetCatalog assets, Transform? holder)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!root.TryGetProperty("$type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != SpecType)
            throw EffectObjectReader.Fail(source, "$type", $"must be \"{SpecType}\"");
        var guid = ReadGuid(root, "$guid", source);
        var spec = DataAsset.CreateInstance<VFXSpecAsset>(Path.GetFileNameWithoutExtension(source));
        // Null when the catalogue has no such effect; only then do the file's Bone and
        // FollowEntity count.
        var simulated = assets.FindAsset<VFXSpec>(guid);
        var bone = BoneType.None;
        var follow = false;
        // Fields may come in any order, since the settings are put together after the loop. A
        // field left out keeps the asset's default, and an unknown name is refused, so a misspelt
        // field is reported and not silently ignored.
        foreach (var member in root.EnumerateObject())
        {
            var at = member.Name;
            var v = member.Value;
            switch (member.Name)
            {
                case "$type" or "$guid":
                    break;
                case "Bone":
                    // Converted even when the simulation's settings win in the end, so a misspelt
                    // bone is reported either way.
                    bone = (BoneType)EffectObjectReader.Convert(v, typeof(BoneType), source, at)!;
                    break;
                case "FollowEntity":
                    follow = (bool)EffectObjectReader.Convert(v, typeof(bool), source, at)!;
                    break;
                case "Offset":
                    spec.Offset = (System.Numerics.Vector3)EffectObjectReader.Convert(v, typeof(System.Numerics.Vector3), source, at)!;
                    break;
                case "Delay":
                    spec.Delay = NonNegative(v, source, at);
                    break;
                case "RemoveAfter":
                    spec.RemoveAfter = NonNegative(v, source, at);
                    break;
                case "IsPooled":
                    spec.IsPooled = (bool)EffectObjectReader.Convert(v, typeof(bool), source, at)!;
                    break;
                case "showThroughFog":
                    spec.showThroughFog = (bool)EffectObjectReader.Convert(v, typeof(bool), source, at)!;
                    break;
                case "isDirectional":
                    spec.isDirectional = (bool)EffectObjectReader.Convert(v, typeof(bool), source, at)!;
                    break;
                case "audioCue":
                    var cue = DataAsset.CreateInstance<AudioCue>(spec.name + " sound");
                    cue.soundEvent = (string)EffectObjectReader.Convert(v, typeof(string), source, at)!;
                    spec.audioCue = cue;
                    break;
                case "prefab":
                    spec.prefab = EffectObjectReader.Build(v, source, at, holder);
                    break;
                case "leftDirectionPrefab":
                    spec.leftDirectionPrefab = EffectObjectReader.Build(v, source, at, holder);
                    break;
                case "rightDirectionPrefab":
                    spec.rightDirectionPrefab = EffectObjectReader.Build(v, source, at, holder);
                    break;
                case "noDirectionPrefab":
                    spec.noDirectionPrefab = EffectObjectReader.Build(v, source, at, holder);
                    break;
                default:
                    throw EffectObjectReader.Fail(source, at, "is not a field of a VFX spec asset");
            }
        }
        spec.Settings = simulated ?? new VFXSpec { Guid = guid, Path = "effects/" + spec.name, Bone = bone, FollowEntity = follow };
        spec.OnValidate();
        // Can only be judged after the loop, as the prefab may be the last field. The three
        // direction variants are optional.
        if (spec.prefab is null) throw EffectObjectReader.Fail(source, "prefab", "is missing: an effect needs an object");
        return spec;
    }

    private static float NonNegative(JsonElement v, string source, string at)
    {
        var f = (float)EffectObjectReader.Convert(v, typeof(float), source, at)!;
        // Both ends are allowed: 0 and 3600 pass, -0.5 and 3601 fail. Convert has already refused
        // numbers that are not finite.
        return f is >= 0 and <= 3600 ? f : throw EffectObjectReader.Fail(source, at, "must be from 0 to 3600 seconds");
    }

    private static AssetGuid ReadGuid(JsonElement o, string field, string source)
    {
        // NumberStyles.None takes digits only, so "+12", " 12" and "1,000" fail, and so does a
        // bare 12 without quotes. Zero and ids from DynamicFlag upwards parse but are refused by
        // the range test.
        if (!o.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String
            || !long.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0 || id >= AssetGuid.DynamicFlag)
        {
            throw EffectObjectReader.Fail(source, field, "must be a positive decimal guid in quotes");
        }
        return new AssetGuid(id);
    }

    private void ReadPools(string file)
    {
        // The list is optional: without the file Pooled stays empty and no problem is added.
        if (!File.Exists(file)) return;
        try
        {
            var root = ReadJson(file);
            if (!root.TryGetProperty("vfxSpecPoolsToSetup", out var list) || list.ValueKind != JsonValueKind.Array)
                throw EffectObjectReader.Fail(file, "vfxSpecPoolsToSetup", "must be a list of effect guids");
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index moves on here, so messages about this item must use the path and not
                // the counter.
                var at = $"vfxSpecPoolsToSetup[{i++}]";
                // A malformed entry ends the reading, while a well-formed but unknown guid is
                // reported and skipped. With ["12", "x", "13"], effect 12 is pooled if it was
                // loaded, entry [1] is reported and 13 is not reached.
                if (item.ValueKind != JsonValueKind.String || !long.TryParse(item.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    throw EffectObjectReader.Fail(file, at, "must be an effect guid in quotes");
                if (Find(new AssetGuid(id)) is { } spec) Pooled.Add(spec);
                else Problems.Add($"{file}: {at} names no effect: {id}");
            }
        }
        catch (InvalidDataException refused)
        {
            Problems.Add(refused.Message);
        }
    }

    private void ReadListener(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            foreach (var member in ReadJson(file).EnumerateObject())
            {
                if (member.Name == "$type") continue;
                // Only the kind is checked; the text is not parsed, so whoever uses a setting must
                // parse it, as DamageGlow does. Settings read before a bad value stay in the
                // dictionary.
                if (member.Value.ValueKind != JsonValueKind.String) throw EffectObjectReader.Fail(file, member.Name, "must be a guid in quotes");
                ListenerSettings[member.Name] = member.Value.GetString()!;
            }
        }
        catch (InvalidDataException refused)
        {
            Problems.Add(refused.Message);
        }
    }

    /// <summary>
    /// Assets tells which catalogue Library was made from, and Holder carries that library's effect
    /// objects, so the three must be replaced together.
    /// </summary>
    private sealed class Cache
    {
        public AssetCatalog? Assets;
        public EffectLibrary? Library;
        public GameObject? Holder;
    }
}
