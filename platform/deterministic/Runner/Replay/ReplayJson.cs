/*
 * Turns a replay record into compact JSON and back, keeping a stretch of identical ticks as one
 * entry with a count. Writing goes through WriteUtf8, which streams the record key by key and does
 * not validate it. Reading goes through ReadUtf8: the session configuration and the start frame
 * come first, because the history is checked against the player count and the first tick while it
 * is built. The finished record is then validated as a whole, so a caller gets a playable record
 * or an exception. No state is kept between calls.
 */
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
    /// <summary>
    /// A written record nests five levels deep: root, InputHistory, tick, Inputs, input. The limit
    /// of 16 leaves room above that while still stopping a deeply nested document.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 16 };

    public static string Write(ReplayRecord record) => Encoding.UTF8.GetString(WriteUtf8(record));

    public static byte[] WriteUtf8(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes; copying the buffer earlier could give truncated JSON.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteBase64String("RuntimeConfig", record.RuntimeConfig);
            json.WritePropertyName("DeterministicConfig");
            WriteConfig(json, record.DeterministicConfig);
            json.WriteStartArray("InputHistory");
            // Walks runs, not single ticks, so 600 identical ticks in one run become one entry
            // with Count 600.
            foreach (var tick in record.InputHistory.Runs)
            {
                WriteTick(json, tick);
            }
            json.WriteEndArray();
            // This is the number of ticks, not of entries: a single run of 600 gives 600 here.
            // Validate compares it with the history's tick total on reading.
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
        var runtimeConfig = Bytes(root.Member("RuntimeConfig"));
        var config = ReadConfig(root.Member("DeterministicConfig"));
        // Read ahead of the history although it is written after it, since ReadHistory needs it to
        // know which tick number comes first.
        var initialFrame = root.Member("InitialFrame").Int32();
        // An absent Frame becomes an empty array, while an absent InitialFrameData stays null,
        // which Validate refuses only when InitialFrame is above 0.
        var record = new ReplayRecord
        {
            RuntimeConfig = runtimeConfig,
            DeterministicConfig = config,
            InputHistory = ReadHistory(root.Member("InputHistory"), config.PlayerCount, initialFrame),
            Length = root.Member("Length").Int32(),
            Frame = OptionalBytes(root, "Frame") ?? [],
            InitialFrame = initialFrame,
            InitialFrameData = OptionalBytes(root, "InitialFrameData"),
        };
        // Catches what the history loop cannot see alone: a Length that disagrees with the ticks
        // read, a missing start snapshot, and a last tick past the int range.
        record.Validate();
        return record;
    }

    /// <summary>
    /// The keys are the property names, so renaming a property changes the format: ReadConfig would
    /// no longer find the old key in stored replays and would quietly use the default.
    /// </summary>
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
        // Count is left out for a single tick, and ReadHistory takes a missing Count as 1.
        if (tick.Count != 1)
        {
            json.WriteNumber("Count", tick.Count);
        }
        json.WriteStartArray("Inputs");
        foreach (var input in tick.Inputs)
        {
            json.WriteStartObject();
            json.WriteNumber("Tick", input.Tick);
            json.WriteNumber("PlayerIndex", input.PlayerIndex);
            // Only the bytes that count are stored: an 8-byte array with DataLength 3 reads back
            // as a 3-byte array. A DataLength outside the array makes AsSpan throw.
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
        // Supplies the value for each missing key, so a configuration lacking some settings still
        // loads.
        var defaults = new DeterministicConfig();
        var read = new DeterministicConfig
        {
            PlayerCount = OptionalInt(config, nameof(DeterministicConfig.PlayerCount)) ?? defaults.PlayerCount,
            UpdateFPS = OptionalInt(config, nameof(DeterministicConfig.UpdateFPS)) ?? defaults.UpdateFPS,
            RollbackWindow = OptionalInt(config, nameof(DeterministicConfig.RollbackWindow)) ?? defaults.RollbackWindow,
            InputDelay = OptionalInt(config, nameof(DeterministicConfig.InputDelay)) ?? defaults.InputDelay,
            ChecksumInterval = OptionalInt(config, nameof(DeterministicConfig.ChecksumInterval)) ?? defaults.ChecksumInterval,
            InputSlotCount = OptionalInt(config, nameof(DeterministicConfig.InputSlotCount)) ?? defaults.InputSlotCount,
        };
        // Checked before the history is read, because PlayerCount decides how many inputs each
        // tick must hold. The ArgumentException is rethrown as a replay fault so callers handle
        // one exception type.
        try
        {
            read.Validate();
        }
        catch (ArgumentException e)
        {
            throw new ReplayFormatException("DeterministicConfig", $"is invalid: {e.Message}", e);
        }
        return read;
    }

    // Each entry is checked as it is read: a run merged into the one before it is not seen again.
    private static InputHistory ReadHistory(JsonCursor ticks, int players, int initialFrame)
    {
        var history = new InputHistory();
        var entries = ticks.Items();
        for (var i = 0; i < entries.Count; i++)
        {
            var tick = entries[i].RequireObject();
            var numberField = tick.Member("Tick");
            var number = numberField.Int32();
            // History.Count is the number of ticks so far. With initialFrame 100 and a first entry
            // of Tick 101 and Count 3, the second entry must have Tick 104. The sum is a long so
            // that it cannot wrap near int.MaxValue.
            var expected = (long)initialFrame + 1 + history.Count;
            if (number != expected)
            {
                throw numberField.Fail($"is {number}, expected {expected}");
            }
            var count = 1;
            if (tick.TryValue("Count", out var countField))
            {
                count = countField.Int32();
                if (count < 1)
                {
                    throw countField.Fail($"is {count}; a run holds 1 tick or more");
                }
            }
            // Compared by subtraction because adding count to history.Count could overflow and
            // slip past the test.
            if (count > int.MaxValue - history.Count)
            {
                throw tick.FailAt("Count", $"is {count}, which makes more ticks than a match can have");
            }
            var inputs = new List<ReplayPlayerInput>();
            foreach (var input in tick.Member("Inputs").Items())
            {
                inputs.Add(ReadInput(input));
            }
            // The index in the fault is the entry's place in the document; once runs are merged,
            // an index into them may differ.
            ReplayRecord.ValidateInputs(inputs, number, players, $"InputHistory[{i}]");
            // Any non-null Rpc counts, even an empty array. SameInputs follows the same rule and
            // never treats a tick with an Rpc as a repeat.
            if (count > 1 && inputs.Any(input => input.Rpc is not null))
            {
                throw tick.FailAt("Count", $"is {count}, but the tick carries extra bytes, which ride one tick only");
            }
            history.Add(new ReplayTick { Tick = number, Inputs = inputs, Count = count });
        }
        return history;
    }

    private static ReplayPlayerInput ReadInput(JsonCursor input)
    {
        input.RequireObject();
        var flagsField = input.Member("Flags");
        var flags = flagsField.Int32();
        // A cast to an enum checks nothing, so the range is tested first: 255 passes, 256 and -1
        // are refused.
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

    /// <summary>
    /// Null tells a missing key from a stored 0, which ReadConfig must keep instead of replacing it
    /// with the default.
    /// </summary>
    private static int? OptionalInt(JsonCursor parent, string name) => parent.TryValue(name, out var value) ? value.Int32() : null;

    /// <summary>
    /// The kind is tested first because TryGetBytesFromBase64 throws on a value that is not a
    /// string; for a string with bad base64 it returns false. Both cases end in the same fault.
    /// </summary>
    private static byte[] Bytes(JsonCursor value)
        => value.Kind == JsonValueKind.String && value.Element.TryGetBytesFromBase64(out var bytes) ? bytes : throw value.Expected("a base64 string");

    private static byte[]? OptionalBytes(JsonCursor parent, string name) => parent.TryValue(name, out var value) ? Bytes(value) : null;
}
