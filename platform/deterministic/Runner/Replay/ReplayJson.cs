using System.Text;
using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>
/// The one JSON form of a replay record, for writing and for reading. Integers are read as integers (never
/// through a double), byte arrays are base64 strings, and a malformed document gives a
/// <see cref="ReplayFormatException"/> naming the key at fault.
/// </summary>
public static class ReplayJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 16 };

    public static string Write(ReplayRecord record) => Encoding.UTF8.GetString(WriteUtf8(record));

    public static byte[] WriteUtf8(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteBase64String("RuntimeConfig", record.RuntimeConfig);
            json.WritePropertyName("DeterministicConfig");
            WriteConfig(json, record.DeterministicConfig);
            json.WriteStartArray("InputHistory");
            foreach (var tick in record.InputHistory.Ticks)
            {
                WriteTick(json, tick);
            }
            json.WriteEndArray();
            json.WriteNumber("Length", record.Length);
            json.WriteBase64String("Frame", record.Frame);
            json.WriteNumber("InitialFrame", record.InitialFrame);
            WriteBytesOrNull(json, "InitialFrameData", record.InitialFrameData);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static ReplayRecord Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return ReadUtf8(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Reads and validates a record (see <see cref="ReplayRecord.Validate"/>).</summary>
    public static ReplayRecord ReadUtf8(ReadOnlyMemory<byte> utf8)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"Replay is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            RequireKind(root, JsonValueKind.Object, "the replay");
            var record = new ReplayRecord
            {
                RuntimeConfig = Bytes(Property(root, "RuntimeConfig"), "RuntimeConfig"),
                DeterministicConfig = ReadConfig(Property(root, "DeterministicConfig")),
                InputHistory = ReadHistory(Property(root, "InputHistory")),
                Length = Int(Property(root, "Length"), "Length"),
                Frame = OptionalBytes(root, "Frame") ?? [],
                InitialFrame = Int(Property(root, "InitialFrame"), "InitialFrame"),
                InitialFrameData = OptionalBytes(root, "InitialFrameData"),
            };
            record.Validate();
            return record;
        }
    }

    private static void WriteConfig(Utf8JsonWriter json, DeterministicConfig config)
    {
        json.WriteStartObject();
        json.WriteNumber(nameof(DeterministicConfig.PlayerCount), config.PlayerCount);
        json.WriteNumber(nameof(DeterministicConfig.UpdateFPS), config.UpdateFPS);
        json.WriteNumber(nameof(DeterministicConfig.RollbackWindow), config.RollbackWindow);
        json.WriteNumber(nameof(DeterministicConfig.InputDelay), config.InputDelay);
        json.WriteNumber(nameof(DeterministicConfig.ChecksumInterval), config.ChecksumInterval);
        json.WriteNumber(nameof(DeterministicConfig.InputSlotCount), config.InputSlotCount);
        json.WriteEndObject();
    }

    private static void WriteTick(Utf8JsonWriter json, ReplayTick tick)
    {
        json.WriteStartObject();
        json.WriteNumber("Tick", tick.Tick);
        json.WriteStartArray("Inputs");
        foreach (var input in tick.Inputs)
        {
            json.WriteStartObject();
            json.WriteNumber("Tick", input.Tick);
            json.WriteNumber("PlayerIndex", input.PlayerIndex);
            json.WriteBase64String("DataArray", input.DataArray.AsSpan(0, input.DataLength));
            json.WriteNumber("DataLength", input.DataLength);
            WriteBytesOrNull(json, "Rpc", input.Rpc);
            json.WriteNumber("Flags", (int)input.Flags);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteBytesOrNull(Utf8JsonWriter json, string name, byte[]? bytes)
    {
        if (bytes is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteBase64String(name, bytes);
        }
    }

    private static DeterministicConfig ReadConfig(JsonElement element)
    {
        const string where = "DeterministicConfig";
        RequireKind(element, JsonValueKind.Object, where);
        var defaults = new DeterministicConfig();
        return new DeterministicConfig
        {
            PlayerCount = OptionalInt(element, nameof(DeterministicConfig.PlayerCount), where) ?? defaults.PlayerCount,
            UpdateFPS = OptionalInt(element, nameof(DeterministicConfig.UpdateFPS), where) ?? defaults.UpdateFPS,
            RollbackWindow = OptionalInt(element, nameof(DeterministicConfig.RollbackWindow), where) ?? defaults.RollbackWindow,
            InputDelay = OptionalInt(element, nameof(DeterministicConfig.InputDelay), where) ?? defaults.InputDelay,
            ChecksumInterval = OptionalInt(element, nameof(DeterministicConfig.ChecksumInterval), where) ?? defaults.ChecksumInterval,
            InputSlotCount = OptionalInt(element, nameof(DeterministicConfig.InputSlotCount), where) ?? defaults.InputSlotCount,
        };
    }

    private static InputHistory ReadHistory(JsonElement element)
    {
        RequireKind(element, JsonValueKind.Array, "InputHistory");
        var history = new InputHistory();
        var i = 0;
        foreach (var tickElement in element.EnumerateArray())
        {
            var where = $"InputHistory[{i++}]";
            RequireKind(tickElement, JsonValueKind.Object, where);
            var inputsElement = Property(tickElement, "Inputs", where);
            RequireKind(inputsElement, JsonValueKind.Array, $"{where}.Inputs");
            var inputs = new List<ReplayPlayerInput>(inputsElement.GetArrayLength());
            var j = 0;
            foreach (var inputElement in inputsElement.EnumerateArray())
            {
                inputs.Add(ReadInput(inputElement, $"{where}.Inputs[{j++}]"));
            }
            history.Add(new ReplayTick { Tick = Int(Property(tickElement, "Tick", where), $"{where}.Tick"), Inputs = inputs });
        }
        return history;
    }

    private static ReplayPlayerInput ReadInput(JsonElement element, string where)
    {
        RequireKind(element, JsonValueKind.Object, where);
        var flags = Int(Property(element, "Flags", where), $"{where}.Flags");
        if (flags is < 0 or > byte.MaxValue)
        {
            throw new ReplayFormatException($"Replay \"{where}.Flags\" is {flags}, not a flag byte.");
        }
        return new ReplayPlayerInput
        {
            Tick = Int(Property(element, "Tick", where), $"{where}.Tick"),
            PlayerIndex = Int(Property(element, "PlayerIndex", where), $"{where}.PlayerIndex"),
            DataArray = Bytes(Property(element, "DataArray", where), $"{where}.DataArray"),
            DataLength = Int(Property(element, "DataLength", where), $"{where}.DataLength"),
            Rpc = OptionalBytes(element, "Rpc", where),
            Flags = (DeterministicInputFlags)flags,
        };
    }

    private static JsonElement Property(JsonElement parent, string name, string? where = null)
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            throw new ReplayFormatException($"Replay is missing \"{Join(where, name)}\".");
        }
        return value;
    }

    private static int Int(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
        {
            throw new ReplayFormatException($"Replay \"{where}\" must be a 32-bit integer, not {Describe(element)}.");
        }
        return value;
    }

    private static int? OptionalInt(JsonElement parent, string name, string where)
        => parent.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? Int(value, Join(where, name)) : null;

    private static byte[] Bytes(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.String || !element.TryGetBytesFromBase64(out var bytes))
        {
            throw new ReplayFormatException($"Replay \"{where}\" must be a base64 string, not {Describe(element)}.");
        }
        return bytes;
    }

    private static byte[]? OptionalBytes(JsonElement parent, string name, string? where = null)
        => parent.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? Bytes(value, Join(where, name)) : null;

    private static void RequireKind(JsonElement element, JsonValueKind kind, string where)
    {
        if (element.ValueKind != kind)
        {
            throw new ReplayFormatException($"Replay \"{where}\" must be a JSON {kind.ToString().ToLowerInvariant()}, not {Describe(element)}.");
        }
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Join(string? where, string name) => where is null ? name : $"{where}.{name}";
}
