/*
 * Turns named JSON resources into MainMenuPresentationData and remembers each outcome, refusals
 * included. Get goes through the engine's instance to Find, which answers from its cache or loads
 * the text and passes it to Parse. Parse checks the fields in order and throws
 * InvalidDataException at the first bad one; Find catches that, logs it and stores null. Callers
 * of Get must therefore accept null, while direct callers of Parse must handle the exception.
 */
using System.Numerics;
using System.Text.Json;
using Vallorin.Engine;
using Vallorin.Engine.Storage;

namespace Vallorin.Menu;

/// <summary>
/// The main menu's presentations: one JSON file each under content/Data/MenuPresentations, read once per engine on
/// first use. A missing or malformed file is logged once, with its path and field, and gives no presentation.
/// </summary>
public sealed class MenuPresentationAssets
{
    public const string ResourceFolder = "Data/MenuPresentations";

    /// <summary>The menu itself, applied while no menu asks for another look.</summary>
    public const string Home = "Home";
    public const string Settings = "Settings";
    public const string About = "About";
    /// <summary>One for each notice: a look asked for twice is withdrawn by the first notice that closes.</summary>
    public const string PrivacyNotice = "PrivacyNotice";
    public const string BetaNotice = "BetaNotice";

    /// <summary>
    /// A null value marks a name already tried and refused, so the key's presence, not its value,
    /// tells whether a name was read.
    /// </summary>
    private readonly Dictionary<string, MainMenuPresentationData?> _read = new(StringComparer.Ordinal);

    public static MenuPresentationAssets Current => Engine.Engine.Current.Context.Get<MenuPresentationAssets>();

    public static MainMenuPresentationData? Get(string name) => Current.Find(name);

    private MainMenuPresentationData? Find(string name)
    {
        if (_read.TryGetValue(name, out var known)) return known;
        var path = ResourceFolder + "/" + name;
        MainMenuPresentationData? data = null;
        try
        {
            // A missing resource throws so that it shares the catch below with malformed content.
            // "Home" loads "Data/MenuPresentations/Home"; only the messages add ".json".
            data = Resources.Load<TextAsset>(path) is { } file
                ? Parse(file.text, path + ".json", name)
                : throw new InvalidDataException($"{path}.json: no such menu presentation");
        }
        catch (InvalidDataException refused)
        {
            Debug.LogError(refused.Message);
        }
        // Stored after a refusal too; otherwise each later request would load and log it again.
        _read[name] = data;
        return data;
    }

    public static MainMenuPresentationData Parse(string json, string source, string name)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on leaving this block while root
            // is still read below.
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({error.Message})", error);
        }
        // TryGetProperty throws InvalidOperationException on a non-object, which Find does not
        // catch, so this check must come first.
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the top level must be an object");
        if (!root.TryGetProperty("$type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != nameof(MainMenuPresentationData))
            throw Field(source, "$type", $"must be \"{nameof(MainMenuPresentationData)}\"");
        var data = DataAsset.CreateInstance<MainMenuPresentationData>(name);
        // A fraction such as 1.5 or an overflow such as 3000000000 fails TryGetInt32 and is
        // refused.
        data.priority = root.TryGetProperty("priority", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var priority)
            ? priority
            : throw Field(source, "priority", "must be a 32-bit integer");
        data.mainUICanvasEnabled = Flag(root, "mainUICanvasEnabled", source);
        data.socialCanvasEnabled = Flag(root, "socialCanvasEnabled", source);
        // The kind checks guard GetArrayLength and GetSingle, which throw on other kinds. A number
        // like 1e39 becomes infinity as a float, so IsFinite refuses it.
        data.cameraPosition = root.TryGetProperty("cameraPosition", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 3
            && c.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()))
            ? new Vector3(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle())
            : throw Field(source, "cameraPosition", "must be three finite numbers [x, y, z]");
        return data;
    }

    /// <summary>
    /// Accepts only JSON literals: the string "true", the number 1 and an absent field are all
    /// refused.
    /// </summary>
    private static bool Flag(JsonElement o, string field, string source) =>
        o.TryGetProperty(field, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw Field(source, field, "must be true or false");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a
    /// conditional expression.
    /// </summary>
    private static InvalidDataException Field(string source, string field, string why) => new($"{source}: field '{field}' {why}");
}
