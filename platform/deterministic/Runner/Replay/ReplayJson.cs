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
        using var file = JsonFile.Parse(utf8, ReplayFormatException.FileName, ReplayFormatException.Fault, ReaderOptions);
        var root = file.Root.RequireObject();
        var record = new ReplayRecord
        {
            RuntimeConfig = Bytes(root.Member("RuntimeConfig")),
            DeterministicConfig = ReadConfig(root.Member("DeterministicConfig")),
            InputHistory = ReadHistory(root.Member("InputHistory")),
            Length = root.Member("Length").Int32(),
            Frame = OptionalBytes(root, "Frame") ?? [],
            InitialFrame = root.Member("InitialFrame").Int32(),
            InitialFrameData = OptionalBytes(root, "InitialFrameData"),
        };
        record.Validate();
        return record;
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

    private static DeterministicConfig ReadConfig(JsonCursor config)
    {
        config.RequireObject();
        var defaults = new DeterministicConfig();
        return new DeterministicConfig
        {
            PlayerCount = OptionalInt(config, nameof(DeterministicConfig.PlayerCount)) ?? defaults.PlayerCount,
            UpdateFPS = OptionalInt(config, nameof(DeterministicConfig.UpdateFPS)) ?? defaults.UpdateFPS,
            RollbackWindow = OptionalInt(config, nameof(DeterministicConfig.RollbackWindow)) ?? defaults.RollbackWindow,
            InputDelay = OptionalInt(config, nameof(DeterministicConfig.InputDelay)) ?? defaults.InputDelay,
            ChecksumInterval = OptionalInt(config, nameof(DeterministicConfig.ChecksumInterval)) ?? defaults.ChecksumInterval,
            InputSlotCount = OptionalInt(config, nameof(DeterministicConfig.InputSlotCount)) ?? defaults.InputSlotCount,
        };
    }

    private static InputHistory ReadHistory(JsonCursor ticks)
    {
        var history = new InputHistory();
        foreach (var tick in ticks.Items())
        {
            tick.RequireObject();
            var inputs = new List<ReplayPlayerInput>();
            foreach (var input in tick.Member("Inputs").Items())
            {
                inputs.Add(ReadInput(input));
            }
            history.Add(new ReplayTick { Tick = tick.Member("Tick").Int32(), Inputs = inputs });
        }
        return history;
    }

    private static ReplayPlayerInput ReadInput(JsonCursor input)
    {
        input.RequireObject();
        var flagsField = input.Member("Flags");
        var flags = flagsField.Int32();
        if (flags is < 0 or > byte.MaxValue)
        {
            throw flagsField.Fail($"is {flags}, not a flag byte");
        }
        return new ReplayPlayerInput
        {
            Tick = input.Member("Tick").Int32(),
            PlayerIndex = input.Member("PlayerIndex").Int32(),
            DataArray = Bytes(input.Member("DataArray")),
            DataLength = input.Member("DataLength").Int32(),
            Rpc = OptionalBytes(input, "Rpc"),
            Flags = (DeterministicInputFlags)flags,
        };
    }

    private static int? OptionalInt(JsonCursor parent, string name) => parent.TryValue(name, out var value) ? value.Int32() : null;

    private static byte[] Bytes(JsonCursor value)
        => value.Kind == JsonValueKind.String && value.Element.TryGetBytesFromBase64(out var bytes) ? bytes : throw value.Expected("a base64 string");

    private static byte[]? OptionalBytes(JsonCursor parent, string name) => parent.TryValue(name, out var value) ? Bytes(value) : null;
}
