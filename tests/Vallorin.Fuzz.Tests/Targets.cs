/*
 * Supplies the fuzz runner with named targets, each pairing valid seed inputs with a run of one
 * reader and a test for that reader's own refusals. Seeds are built on first use from the
 * repository content, from a short headless match or from small records serialized here; the
 * runner mutates them and hands the result to the run. Several runs go on to step a match with
 * what was read, so input that parses but breaks the simulation also shows as a fault. The lazy
 * catalog, scratch folder and snapshot are shared between targets and inputs.
 */
using System.Text;
using Vallorin.Deterministic;
using EngineLog = Vallorin.Engine.EngineLog;
using Vallorin.Engine.Storage;
using Vallorin.Headless;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Fuzz;

/// <summary>The readers a player, a modder or an operator reaches, each with its own typed refusals.</summary>
public static class Targets
{
    private const string SeedMatch = "ai-vs-ai.json";
    /// <summary>
    /// A fixed bound on the steps played after a read, so a mutated tick count cannot decide how
    /// long an input runs.
    /// </summary>
    private const int TicksAfterRead = 20;

    /// <summary>
    /// The match seeds do not touch the catalog, so when that target runs first, its first input
    /// builds it on the worker thread and the allocation counts toward that input.
    /// </summary>
    private static readonly Lazy<AssetCatalog> Catalog = new(() => ContentPack.Build(Repository.Content));
    /// <summary>
    /// The process id in the name keeps two fuzzing processes on one machine out of each other's
    /// files.
    /// </summary>
    private static readonly Lazy<string> Scratch = new(() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vallorin-fuzz-" + Environment.ProcessId)).FullName);

    /// <summary>
    /// Snapshot is declared further down and is still null while this list is initialized. That
    /// works because seeds and runs are delegates called later; an entry that read it directly here
    /// would fail.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("match", MatchSeeds, RunMatchFile, e => e is JsonFileException),
        new("content", ContentSeeds, input => new AssetLoader().LoadJson(Text(input), "fuzz.json", "fuzz"),
            e => e is AssetLoadException or AssetValidationException or JsonFileException),
        new("snapshot", () => [SnapshotFile()], RunSnapshotFile, e => e is MatchSnapshotException),
        new("frame", () => [FrameBlock(StateBlock)], input => RunWithFrameBlock(StateBlock, input),
            e => e is MatchSnapshotException or FrameSerializationException),
        new("replay", ReplaySeeds, RunReplayFile, e => e is ReplayFormatException),
        new("stream", StreamSeeds, RunStream, e => e is InvalidDataException),
        new("blocks", BlockSeeds, input => GzipBlocks.Read(input), e => e is InvalidDataException),
        new("players", () => [FrameBlock(PlayersBlock)], input => RunWithFrameBlock(PlayersBlock, input),
            e => e is MatchSnapshotException or FrameSerializationException),
        new("assets", DynamicAssetSeeds, input => new DynamicAssetDB(Catalog.Value).Deserialize(input), e => e is FrameSerializationException),
        new("commands", CommandSeeds, RunCommand, e => e is InvalidDataException),
        new("preferences", PreferenceSeeds, RunPreferences, _ => false),
    ];

    /// <summary>
    /// The match is exact and case-sensitive. The bounded tests and the command line both select by
    /// these names, and the runner uses them as fault subfolders.
    /// </summary>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"No reader '{name}'; readers: {string.Join(", ", All.Select(t => t.Name))}.");

    /// <summary>
    /// Invalid UTF-8 becomes replacement characters instead of throwing, so a broken byte still
    /// reaches the reader as text.
    /// </summary>
    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static string MatchPath(string name) => Path.Combine(Repository.Content, "matches", name);

    /// <summary>
    /// Directory listings have no guaranteed order, and the runner picks seeds by index, so the
    /// ordinal sort is what keeps a fixed seed repeatable on unchanged content.
    /// </summary>
    private static byte[][] MatchSeeds() =>
        [.. Directory.GetFiles(Path.Combine(Repository.Content, "matches"), "*.json").Order(StringComparer.Ordinal).Take(12).Select(File.ReadAllBytes)];

    private static void RunMatchFile(byte[] input)
    {
        var script = MatchScriptReader.Read(Text(input), "fuzz.json", Catalog.Value, Repository.Content);
        // Overrides whatever tick count the mutated script holds. Exceptions from building or
        // stepping the match are judged by the same refusal test as those from the reader.
        using var match = new HeadlessMatch(script with { Ticks = TicksAfterRead });
        for (var i = 0; i < TicksAfterRead; i++)
        {
            match.Step();
        }
    }

    /// <summary>
    /// Takes every eighth file of the merged, sorted list: 20 files would give those at indexes 0,
    /// 8 and 16.
    /// </summary>
    private static byte[][] ContentSeeds() =>
        [.. Directory.GetFiles(Path.Combine(Repository.Content, "units"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(Repository.Content, "simulation"), "*.json", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).Where((_, i) => i % 8 == 0).Select(File.ReadAllBytes)];

    private static MatchScript SeedScript() => MatchScriptReader.Read(File.ReadAllText(MatchPath(SeedMatch)), SeedMatch, Catalog.Value, Repository.Content);

    /// <summary>
    /// Plays the seed match for 90 steps once and keeps both the whole snapshot file and the frame
    /// inside it. The frame targets need the two together to rebuild a file around a changed frame.
    /// </summary>
    private static readonly Lazy<(byte[] File, byte[] Frame)> Snapshot = new(() =>
    {
        var script = SeedScript();
        using var match = new HeadlessMatch(script);
        for (var i = 0; i < 90; i++)
        {
            match.Step();
        }
        var path = Path.Combine(Scratch.Value, "seed.snapshot");
        var snapshot = MatchSnapshot.Capture(match.Frame, script, path);
        snapshot.Write();
        return (File.ReadAllBytes(path), snapshot.Frame);
    });

    private static byte[] SnapshotFile() => Snapshot.Value.File;

    private static void RunSnapshotFile(byte[] input)
    {
        // The runner gives each input its own thread and leaves a hung one running, so the thread
        // id keeps a later input from overwriting a file still in use.
        var path = Path.Combine(Scratch.Value, $"input-{Environment.CurrentManagedThreadId}.snapshot");
        File.WriteAllBytes(path, input);
        RunFrom(MatchSnapshot.Read(path));
    }

    private static void RunFrom(MatchSnapshot snapshot)
    {
        // The match is built from the script the snapshot was captured with, so the mutated
        // snapshot is what differs.
        var script = SeedScript();
        using var match = new HeadlessMatch(script, new HeadlessOptions { StartFrom = snapshot });
        for (var i = 0; i < TicksAfterRead; i++)
        {
            match.Step();
        }
    }

    /// <summary>
    /// Positions in the frame's block list, where index 2 holds the checksum. They must follow the
    /// frame's serialized layout if it changes.
    /// </summary>
    private const int PlayersBlock = 3;
    private const int StateBlock = 4;

    private static byte[] FrameBlock(int index) => GzipBlocks.Read(Snapshot.Value.Frame)[index].ToArray();

    // One block of the snapshot's frame alone (the players or the frame state): mutated inside the compression, the
    // checksum then recomputed, so the restore's own checks (not the checksum) must refuse what cannot run.
    private static void RunWithFrameBlock(int index, byte[] block)
    {
        // Copies the blocks afresh for each input, so replacing one leaves the shared snapshot as
        // it was.
        var blocks = GzipBlocks.Read(Snapshot.Value.Frame).Select(b => b.ToArray()).ToArray();
        blocks[index] = block;
        var script = SeedScript();
        using var probe = new HeadlessMatch(script);
        var frame = probe.Frame;
        try
        {
            // Refusals other than a checksum mismatch pass the filter below and reach the runner.
            // After a mismatch, the probe's frame is expected to hold the mutated data already,
            // since the new checksum is calculated from it.
            frame.Deserialize(GzipBlocks.Write(blocks));
            // The block still agrees with the stored checksum, so the input counts as read and no
            // match is started from it.
            return;
        }
        catch (FrameSerializationException e) when (e.Message.StartsWith("Checksum", StringComparison.Ordinal))
        {
        }
        blocks[2] = BitConverter.GetBytes(frame.CalculateChecksum(useSharedSerializer: false));
        var path = Path.Combine(Scratch.Value, $"frame-{Environment.CurrentManagedThreadId}.snapshot");
        var original = Snapshot.Value.File;
        var frameBytes = GzipBlocks.Write(blocks);
        // The file ends with a four-byte frame length and then the frame. With a 1000-byte file
        // and a 600-byte frame, the head is the first 396 bytes; the length is written anew
        // because recompressed blocks can differ in size.
        var head = original.AsSpan(0, original.Length - Snapshot.Value.Frame.Length - 4);
        File.WriteAllBytes(path, [.. head, .. BitConverter.GetBytes(frameBytes.Length), .. frameBytes]);
        RunFrom(MatchSnapshot.Read(path));
    }

    /// <summary>
    /// The second seed adds shapes a real frame may lack: a tiny block, an empty one and a run of
    /// 300 zeros.
    /// </summary>
    private static byte[][] BlockSeeds() => [Snapshot.Value.Frame, GzipBlocks.Write([[1, 2, 3], [], new byte[300]])];

    // Assets of several shapes (text, numbers, references, lists), given dynamic GUIDs as a running match would.
    private static byte[][] DynamicAssetSeeds()
    {
        var db = new DynamicAssetDB(Catalog.Value);
        db.AddAsset(new TagSpec { Title = "Åsa", SortOrder = 3 });
        db.AddAsset(new DamageTypeSpec { Title = "Pierce" });
        db.AddAsset(new GoldInterestSpec { InterestRatePerPayment = Fixed.FromRaw(6554), MinGoldBeforeTriggers = 50 });
        db.AddAsset(new SlottableSpec());
        db.AddAsset(new LevelSpec());
        // The second seed is a database with no dynamic assets, so the empty form is mutated too.
        return [db.Serialize(), new DynamicAssetDB(Catalog.Value).Serialize()];
    }

    /// <summary>
    /// Gives one seed per command in its initial state, prefixed with its array position, which
    /// RunCommand uses to find the same type again.
    /// </summary>
    private static byte[][] CommandSeeds() =>
        [.. CommandSetup.CreateCommands(null, null).Select((command, id) =>
        {
            var stream = new BitStream { Writing = true };
            command.Serialize(stream);
            return (byte[])[(byte)id, .. stream.ToArray()];
        })];

    // The first byte picks the command type, as the codec's type id does; the rest is its payload.
    private static void RunCommand(byte[] input)
    {
        // Truncation can leave nothing. Indexing an empty array would throw an exception the
        // target does not accept, so this case is turned into a refusal.
        if (input.Length == 0)
        {
            throw new InvalidDataException("empty");
        }
        // New instances for each input, so fields filled by one payload cannot leak into the next.
        var commands = CommandSetup.CreateCommands(null, null);
        commands[input[0] % commands.Length].Serialize(new BitStream(input[1..]));
    }

    private static byte[][] ReplaySeeds()
    {
        var script = SeedScript();
        var config = Vallorin.Simulation.RuntimeConfig.ToByteArray(script.RuntimeConfig);
        var record = new ReplayRecord
        {
            RuntimeConfig = config,
            DeterministicConfig = new DeterministicConfig { PlayerCount = 2, UpdateFPS = 60, RollbackWindow = 8, InputDelay = 2, ChecksumInterval = 5 },
            InputHistory = new InputHistory([Tick(1, [1, 2, 3], [0, 1], DeterministicInputFlags.Command), Tick(2, [255], null, DeterministicInputFlags.Repeatable)]),
            Length = 2,
        };
        var played = new InputHistory([Tick(1, [1, 2, 3], [0, 1], DeterministicInputFlags.Command), Tick(2, [255], null, DeterministicInputFlags.Repeatable), Tick(3, [255], null, DeterministicInputFlags.Repeatable), Tick(4, [255], null, DeterministicInputFlags.Repeatable)]);
        // Three records: two ticks from the start, a start at frame 90 with only 64 bytes of frame
        // data, and four ticks. RunReplayFile stops after reading the second, so its cut frame is
        // never played.
        var jsons = new[] { record, record with { InitialFrame = 90, InitialFrameData = Snapshot.Value.Frame[..64] }, record with { InputHistory = played, Length = played.Count } }
            .Select(ReplayJson.WriteUtf8).ToArray();
        // Every record goes in as JSON behind a 1, and the four-tick one also as a packed file
        // behind a 0; RunReplayFile tests only whether that byte is even.
        return [.. jsons.Select(json => (byte[])[1, .. json]), [0, .. ReplayFile.Compress(jsons[2])]];
    }

    // The file as the game reads it, checked against the loaded content; what reads is then played to its end. The
    // first byte picks whether the rest is the file itself or its JSON, packed here: a mutated packing mostly fails
    // its checksum, so the JSON reader behind it needs inputs of its own.
    private static void RunReplayFile(byte[] input)
    {
        if (input.Length == 0)
        {
            throw new ReplayFormatException(null, "empty");
        }
        var file = input[0] % 2 == 0 ? input[1..] : ReplayFile.Compress(input.AsSpan(1));
        var record = ReplayFile.Read(file, r => ReplayContent.Check(r, Catalog.Value));
        if (record.InitialFrame > 0)
        {
            return;
        }
        var script = HeadlessReplay.Script(record, Catalog.Value, Repository.Content, TicksAfterRead);
        using var match = new HeadlessMatch(script, new HeadlessOptions { Replay = record });
        // Ends at 20 steps or at the record's last tick, whichever comes first, so a short
        // recording is not stepped past its inputs.
        for (var i = 0; i < TicksAfterRead && match.Tick < record.LastTick; i++)
        {
            match.Step();
        }
    }

    /// <summary>
    /// Player 0 carries the given data and player 1 is marked absent, matching the configured
    /// player count of 2.
    /// </summary>
    private static ReplayTick Tick(int tick, byte[] data, byte[]? rpc, DeterministicInputFlags flags) => new()
    {
        Tick = tick,
        Inputs =
        [
            new ReplayPlayerInput { Tick = tick, PlayerIndex = 0, DataArray = data, DataLength = data.Length, Rpc = rpc, Flags = flags },
            new ReplayPlayerInput { Tick = tick, PlayerIndex = 1, DataArray = [], DataLength = 0, Flags = DeterministicInputFlags.PlayerNotPresent },
        ],
    };

    /// <summary>
    /// The leading 0, 1 and 2 must stay in step with the cases in RunStream.
    /// </summary>
    private static byte[][] StreamSeeds()
    {
        var script = SeedScript();
        var player = new RuntimePlayer { DisplayName = "Åsa", BackendId = "id-1", SlottableSpecs = [new AssetRefSlottableSpec(new AssetGuid(5))] };
        var input = new BitStream();
        var record = default(Input);
        Input.Serialize(input, ref record);
        return
        [
            [0, .. Vallorin.Simulation.RuntimeConfig.ToByteArray(script.RuntimeConfig)],
            [1, .. RuntimePlayer.ToByteArray(player)],
            [2, .. input.ToArray()],
        ];
    }

    // The first byte picks the record, so splices and bumps move between them.
    private static void RunStream(byte[] input)
    {
        if (input.Length == 0)
        {
            throw new InvalidDataException("empty");
        }
        var body = input[1..];
        // The remainder gives every byte value a record: 0x7F picks 1, 0x80 picks 2 and 0xFF picks
        // 0.
        switch (input[0] % 3)
        {
            case 0:
                Vallorin.Simulation.RuntimeConfig.FromByteArray(body);
                break;
            case 1:
                RuntimePlayer.FromByteArray(body);
                break;
            default:
                var record = default(Input);
                Input.Serialize(new BitStream(body), ref record);
                break;
        }
    }

    /// <summary>
    /// Covers non-ASCII text, an extra section beside strings and ints, and the smallest int, which
    /// differs from the fallback used in RunPreferences.
    /// </summary>
    private static byte[][] PreferenceSeeds() =>
    [
        Encoding.UTF8.GetBytes("{\n  \"strings\": {\n    \"name\": \"Åsa\",\n    \"lang\": \"en\"\n  },\n  \"ints\": {\n    \"volume\": 7,\n    \"soundOn\": 1\n  },\n  \"later\": {\"x\": [1, 2]}\n}"),
        Encoding.UTF8.GetBytes("{\"ints\": {\"a\": -2147483648}, \"strings\": {}}"),
    ];

    // Never throws; whatever it kept comes back whole after a save.
    private static void RunPreferences(byte[] input)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Scratch.Value, $"prefs-{Environment.CurrentManagedThreadId}")).FullName;
        // Thread ids can be reused, so files left by an earlier input are removed before this one
        // is loaded.
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, input);
        var log = new EngineLog();
        Dictionary<string, string> kept;
        // This block closes the first store before the second opens the same path.
        using (var store = new PreferenceStore(path, log))
        {
            // A key may hold either kind, so both getters are read and joined. The unusual
            // fallbacks make a lost value unlikely to pass for a kept one.
            kept = store.Keys.ToDictionary(k => k, k => store.GetString(k, "\u0001") + "|" + store.GetInt(k, int.MinValue + 1));
            // Makes a change to save. It may overwrite a loaded key of the same name, which is why
            // the comparison skips it.
            store.SetInt("fuzz", 1);
            if (!store.Save())
            {
                throw new InvalidOperationException("a save failed: " + string.Join("; ", log.Entries.Select(e => e.Text)));
            }
        }
        using var again = new PreferenceStore(path, log);
        foreach (var (key, value) in kept)
        {
            if (key != "fuzz" && again.GetString(key, "\u0001") + "|" + again.GetInt(key, int.MinValue + 1) != value)
            {
                throw new InvalidOperationException($"key '{key}' was dropped or changed by a save");
            }
        }
    }
}
