/*
 * Turns the login option files into `LoginOption` assets that `LoginOptionsView` loads from the
 * engine's resources, so registration has to run before that view starts. `RegisterResources`
 * passes each file through `Read`, which limits the size, and `Parse`, which checks the fields and
 * builds the option. A refusal travels as an `InvalidDataException` that names the source, and
 * `RegisterResources` catches that type alone.
 */
using System.Globalization;
using System.Text.Json;
using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>
/// The login option assets: one JSON file each under content/Data/Logins, made once per engine and registered as
/// resources under "Data/Logins", in file-name order. A malformed file is reported with its path and field, and left out.
/// </summary>
public static class LoginOptionAssets
{
    public const string ResourceFolder = "Data/Logins";

    /// <summary>The biggest option file read; an option is a few lines.</summary>
    private const long MaxFileBytes = 64 * 1024;

    public static void RegisterResources(Engine.Engine engine)
    {
        if (engine.Resources.ContentRoot is not { } root) return;
        var folder = Path.Combine(root, ResourceFolder);
        if (!Directory.Exists(folder)) return;
        // Ordinal order does not depend on the machine's culture: "B.json" comes before "a.json".
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            LoginOption? option;
            try
            {
                option = Read(file);
            }
            catch (InvalidDataException refused)
            {
                engine.Log.Write(LogLevel.Error, refused.Message);
                continue;
            }
            // The factory hands out the instance already built, so every load shares one option
            // and a bad file shows up here, not at load time.
            engine.Resources.Register(ResourceFolder + "/" + Path.GetFileNameWithoutExtension(file), () => option);
        }
    }

    /// <summary>Reads one option file; wires the e-mail option to the view it opens.</summary>
    public static LoginOption Read(string path)
    {
        var info = new FileInfo(path);
        // Checked before the text is read, so an oversized file never reaches memory; exactly
        // 65536 bytes still passes.
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: the file is over {MaxFileBytes} bytes");
        return Parse(File.ReadAllText(path), path);
    }

    public static LoginOption Parse(string json, string source)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed when this block ends; the fields
            // are read after that.
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            // Rethrown as the type `RegisterResources` catches, so one broken file does not stop
            // the others from registering.
            throw new InvalidDataException($"{source}: not valid JSON ({error.Message})", error);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the top level must be an object");
        var type = Text(root, "$type", source);
        var guid = Text(root, "$guid", source);
        // Only the form is checked and the number is dropped. `NumberStyles.None` allows digits
        // alone, so "42" passes while "-1" and " 42" are refused.
        if (!ulong.TryParse(guid, NumberStyles.None, CultureInfo.InvariantCulture, out _)) throw Field(source, "$guid", "must be a 64-bit decimal string");
        LoginOption option = type switch
        {
            nameof(EmailLoginOption) => DataAsset.CreateInstance<EmailLoginOption>(Path.GetFileNameWithoutExtension(source)),
            nameof(GamesServiceLoginOption) => DataAsset.CreateInstance<GamesServiceLoginOption>(Path.GetFileNameWithoutExtension(source)),
            _ => throw Field(source, "$type", $"names no login option: \"{type}\""),
        };
        option.title = Text(root, "title", source);
        if (!root.TryGetProperty("platforms", out var platforms) || platforms.ValueKind != JsonValueKind.Object) throw Field(source, "platforms", "must be an object");
        option.platforms = new Platforms(Flag(platforms, "GamesService", source), Flag(platforms, "IOS", source));
        // The channel comes from the shared assets, as the file has no field for it; without it a
        // tap on the card would raise nothing.
        if (option is EmailLoginOption email) email.initiateLogin = BackendAssets.Current.openEmailAccountView;
        return option;
    }

    private static string Text(JsonElement o, string field, string source) =>
        o.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Field(source, field, "must be text");

    /// <summary>
    /// A missing flag counts as false, but one that is present must be a JSON boolean: the text
    /// "true" or a null is refused.
    /// </summary>
    private static bool Flag(JsonElement o, string field, string source) =>
        !o.TryGetProperty(field, out var value) ? false
        : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
        : throw Field(source, "platforms." + field, "must be true or false");

    private static InvalidDataException Field(string source, string field, string why) => new($"{source}: field '{field}' {why}");
}
