/*
 * Turns a JSON sound bank into event descriptions without rendering any sound;
 * AudioSystem.LoadBank later synthesises each recipe. Load reads the text and Parse walks the
 * tree, handing each event's recipe to Recipe and each layer's note list to Notes. Str, Bool and
 * Num read single fields: an absent field takes its default unless required, while one of the
 * wrong type throws. A location string grows on the way down, so the error names the exact spot,
 * and AudioSystem.LoadBankFromContent catches InvalidDataException to log it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vallorin.Engine.Audio;

/// <summary>A content file of named events, each synthesised from its recipe.</summary>
public sealed class AudioBank
{
    public AudioBank(string name, IReadOnlyList<AudioEventDescription> events)
    {
        Name = name;
        Events = events;
    }

    public string Name { get; }
    public IReadOnlyList<AudioEventDescription> Events { get; }

    public static AudioBank Load(string path) => Parse(Vallorin.Engine.Storage.CappedFile.ReadText(path, Vallorin.Engine.Storage.CappedFile.MaxTextBytes, "sound bank"), path);

    /// <summary>Reads a bank; a malformed file gives an <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static AudioBank Parse(string json, string source)
    {
        JsonObject root;
        try
        {
            // JSON text holding an array, a bare value or null parses without error but fails the
            // cast, so it is refused here and not by the catch below.
            root = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException($"{source}: the top level is not an object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message})", e);
        }
        // The name inside the JSON, not the file name, is the bank's identity:
        // AudioSystem.LoadBank skips a bank whose name it has already added.
        var name = Str(root, "name", source, required: true)!;
        var events = new List<AudioEventDescription>();
        if (root["events"] is not JsonArray list) throw new InvalidDataException($"{source}: field 'events' must be an array");
        for (var i = 0; i < list.Count; i++)
        {
            // Prefix for this event's errors; a fault in its first layer reads "bank.json:
            // events[2].recipe.layers[0]: ...".
            var where = $"{source}: events[{i}]";
            if (list[i] is not JsonObject e) throw new InvalidDataException($"{where} is not an object");
            events.Add(new AudioEventDescription
            {
                Path = Str(e, "path", where, required: true)!,
                Group = Str(e, "group", where) ?? "Master",
                Loop = Bool(e, "loop", where),
                Spatial = Bool(e, "spatial", where),
                Volume = (float)Num(e, "volume", where, 1),
                MinDistance = (float)Num(e, "minDistance", where, 1),
                MaxDistance = (float)Num(e, "maxDistance", where, 20),
                Recipe = Recipe(e["recipe"] as JsonObject ?? throw new InvalidDataException($"{where}: field 'recipe' must be an object"), where + ".recipe"),
                Bank = name,
            });
        }
        return new AudioBank(name, events);
    }

    private static SoundRecipe Recipe(JsonObject r, string where)
    {
        if (r["layers"] is not JsonArray layers) throw new InvalidDataException($"{where}: field 'layers' must be an array");
        var list = new List<SoundLayer>();
        for (var i = 0; i < layers.Count; i++)
        {
            var w = $"{where}.layers[{i}]";
            if (layers[i] is not JsonObject l) throw new InvalidDataException($"{w} is not an object");
            var waveText = Str(l, "wave", w) ?? "sine";
            if (!Enum.TryParse<Waveform>(waveText, ignoreCase: true, out var wave)) throw new InvalidDataException($"{w}: field 'wave' has unknown value '{waveText}'");
            // The start falls back to "frequency", then to 440, and the end falls back to the
            // start. So "frequency": 220 alone gives a steady 220, and adding "frequencyEnd": 110
            // gives 220 to 110. The inner Num runs first, so a malformed "frequency" throws even
            // when "frequencyStart" is present.
            var f0 = Num(l, "frequencyStart", w, Num(l, "frequency", w, 440));
            list.Add(new SoundLayer
            {
                Wave = wave,
                FrequencyStart = f0,
                FrequencyEnd = Num(l, "frequencyEnd", w, f0),
                Gain = Num(l, "gain", w, 0.5),
                Delay = Num(l, "delay", w, 0),
                Length = Num(l, "length", w, 0),
                Attack = Num(l, "attack", w, 0.005),
                Decay = Num(l, "decay", w, 0.05),
                Sustain = Num(l, "sustain", w, 0.7),
                Release = Num(l, "release", w, 0.05),
                VibratoDepth = Num(l, "vibratoDepth", w, 0),
                VibratoRate = Num(l, "vibratoRate", w, 5),
                Notes = Notes(l["notes"], w),
            });
        }
        var duration = Num(r, "duration", where, 0.2);
        // Exactly 0 is refused and exactly 600 is accepted; an absent duration has already become
        // 0.2.
        if (duration <= 0 || duration > 600) throw new InvalidDataException($"{where}: field 'duration' must be between 0 and 600 seconds");
        return new SoundRecipe { Duration = duration, Layers = list };
    }

    private static List<RecipeNote> Notes(JsonNode? node, string where)
    {
        if (node is null) return [];
        if (node is not JsonArray arr) throw new InvalidDataException($"{where}: field 'notes' must be an array of [at, length, frequency]");
        var notes = new List<RecipeNote>();
        for (var i = 0; i < arr.Count; i++)
        {
            // All three numbers are mandatory, with no defaults: [0, 0.1, 440] passes, [0, 0.1]
            // throws.
            if (arr[i] is not JsonArray n || n.Count != 3) throw new InvalidDataException($"{where}: notes[{i}] must be [at, length, frequency]");
            notes.Add(new RecipeNote(AsDouble(n[0], $"{where}.notes[{i}]"), AsDouble(n[1], $"{where}.notes[{i}]"), AsDouble(n[2], $"{where}.notes[{i}]")));
        }
        return notes;
    }

    private static string? Str(JsonObject o, string field, string where, bool required = false)
    {
        var node = o[field];
        // The indexer gives null both for an absent field and for an explicit JSON null, so the
        // two are treated alike here, in Bool and in Num.
        if (node is null) return required ? throw new InvalidDataException($"{where}: field '{field}' is missing") : null;
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidDataException($"{where}: field '{field}' must be text");
    }

    private static bool Bool(JsonObject o, string field, string where)
    {
        var node = o[field];
        if (node is null) return false;
        return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new InvalidDataException($"{where}: field '{field}' must be true or false");
    }

    /// <summary>
    /// The fallback covers absence only; a present value that is not numeric throws, so a typing
    /// mistake is not hidden by a default.
    /// </summary>
    private static double Num(JsonObject o, string field, string where, double fallback) =>
        o[field] is { } node ? AsDouble(node, $"{where}: field '{field}'") : fallback;

    private static double AsDouble(JsonNode? node, string what)
    {
        if (node is JsonValue v)
        {
            // A number too large for a double, such as 1e999, fails the finite test, is not text
            // either, and so reaches the throw.
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return d;
            // Numbers written as text are accepted too; the invariant culture makes "0.5" mean one
            // half whatever the machine's regional settings.
            if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        }
        throw new InvalidDataException($"{what} must be a number");
    }
}
