using System.Globalization;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;
using SpellCasterAsset = Vallorin.Hud.Spells.SpellCaster;

namespace Vallorin.Hud;

/// <summary>
/// The spell casters of the targeted spell cards: one JSON file each under content/Data/SpellCasters, read once per
/// engine, all raising one begin-targeting channel. A malformed file is reported with its path and field, and left
/// out: its card is then activated at once, without targeting.
/// </summary>
public static class SpellCasterAssets
{
    public const string Folder = "Data/SpellCasters";

    /// <summary>The "$type" of a caster file.</summary>
    public const string TypeName = "SpellCaster";

    // A caster is a few lines.
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The engine's begin-targeting channel, with every caster of its content loaded onto it.</summary>
    public static SpellCasterEventChannel Channel(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var state = engine.Context.Get(() => new State());
        if (state.Channel is { IsDestroyed: false } channel) return channel;
        using var current = engine.MakeCurrent();
        channel = DataAsset.CreateInstance<SpellCasterEventChannel>("castSpellEventChannel");
        state.Channel = channel;
        if (engine.Options.ContentRoot is { } root && Directory.Exists(Path.Combine(root, Folder)))
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, Folder), "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    Read(file).castEventChannel = channel;
                }
                catch (InvalidDataException refused)
                {
                    engine.Log.Write(Engine.LogLevel.Error, refused.Message);
                }
            }
        }
        return channel;
    }

    public static SpellCasterAsset Read(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: the file is over {MaxFileBytes} bytes");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Makes the caster a file describes; fields: the card's GUID, and optionally the hint, the range tint and the cast sound.</summary>
    public static SpellCasterAsset Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({error.Message})", error);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the top level must be an object");
        if (Text(root, "$type", source) != TypeName) throw Field(source, "$type", $"must be \"{TypeName}\"");
        var card = Text(root, "slottableSpecAsset", source);
        if (!long.TryParse(card, NumberStyles.None, CultureInfo.InvariantCulture, out var guid) || guid <= 0)
        {
            throw Field(source, "slottableSpecAsset", "must be a card's 64-bit decimal GUID");
        }
        var message = Optional(root, "castMessage", source) ?? SpellCasterAsset.DefaultCastMessage;
        var sound = Optional(root, "castSFX", source) ?? "";
        Color? tint = null;
        if (Optional(root, "castingRangeMaterial", source) is { } hex)
        {
            try
            {
                tint = Color.FromHex(hex);
            }
            catch (FormatException)
            {
                throw Field(source, "castingRangeMaterial", "must be a colour #RRGGBB or #RRGGBBAA");
            }
        }
        var caster = DataAsset.CreateInstance<SpellCasterAsset>(Path.GetFileNameWithoutExtension(source));
        caster.slottableSpecAsset = new AssetRefSlottableSpec(new AssetGuid(guid));
        caster.castMessage = message;
        caster.castSFX = sound;
        caster.castingRangeMaterial = tint;
        return caster;
    }

    private static string Text(JsonElement o, string field, string source) =>
        Optional(o, field, source) ?? throw Field(source, field, "must be text");

    private static string? Optional(JsonElement o, string field, string source)
    {
        if (!o.TryGetProperty(field, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Field(source, field, "must be text");
    }

    private static InvalidDataException Field(string source, string field, string why) => new($"{source}: field '{field}' {why}");

    private sealed class State
    {
        public SpellCasterEventChannel? Channel;
    }
}
