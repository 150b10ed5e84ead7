/*
 * These tests pin down how a replay record is stored: as gzipped JSON, as runs of like ticks
 * inside that JSON, and as a file in a save folder. The helpers build small two-player records,
 * which the tests write, read back and compare through their JSON text. Other tests hand the
 * readers damaged, oversized or inconsistent input and check the field, reason or missing flag of
 * the ReplayFormatException. The save tests work in a temporary folder that belongs to one test
 * instance.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets a folder of
    /// its own and Dispose removes it with all its contents afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vallorin-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// DataLength is taken from the array, so inputs built here always agree with their own data. A
    /// null rpc means the input carries no extra bytes.
    /// </summary>
    private static ReplayPlayerInput Input(int tick, int player, byte[] data, byte[]? rpc = null)
        => new() { Tick = tick, PlayerIndex = player, DataArray = data, DataLength = data.Length, Rpc = rpc };

    /// <summary>
    /// Player 1 always sends the byte 7, so whether two ticks are alike depends only on the bytes
    /// and rpc given for player 0. The two inputs match the PlayerCount of 2 set in Record.
    /// </summary>
    private static ReplayTick Tick(int tick, byte[] first, byte[]? rpc = null) => new() { Tick = tick, Inputs = [Input(tick, 0, first, rpc), Input(tick, 1, [7])] };

    /// <summary>
    /// The start frame is left unset, so callers number their ticks from 1 without gaps. Length
    /// comes from the history's count of ticks, not of runs: ticks 1 to 6 in three runs give 6.
    /// </summary>
    private static ReplayRecord Record(params ReplayTick[] ticks)
    {
        var history = new InputHistory(ticks);
        return new ReplayRecord
        {
            RuntimeConfig = [1, 2, 3],
            DeterministicConfig = new DeterministicConfig { PlayerCount = 2 },
            InputHistory = history,
            Length = history.Count,
        };
    }

    [Fact]
    public void TheFileIsOneGzipMemberOfTheRecordsJsonWithItsSevenKeys()
    {
        // Tick 3 differs from the first two, so the file holds both a run and a tick with extra
        // bytes.
        var record = Record(Tick(1, [1]), Tick(2, [1]), Tick(3, [2], rpc: [9]));
        var file = ReplayFile.Write(record);

        using var gzip = new GZipStream(new MemoryStream(file), CompressionMode.Decompress);
        using var json = JsonDocument.Parse(gzip);
        // Comparing the sequences checks the order of the keys as well as their names, and an
        // added key fails the test too.
        Assert.Equal(["RuntimeConfig", "DeterministicConfig", "InputHistory", "Length", "Frame", "InitialFrame", "InitialFrameData"],
            json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("", json.RootElement.GetProperty("Frame").GetString());
        // The records are compared as JSON text because arrays inside them would compare by
        // reference, not by content.
        Assert.Equal(ReplayJson.Write(record), ReplayJson.Write(ReplayFile.Read(file)));
    }

    [Fact]
    public void RepeatedTicksAreKeptAndWrittenAsRunsAndReadBackTickByTick()
    {
        // Ticks 1-3 alike, tick 4 carries extra bytes (never part of a run), 5-6 alike again.
        var record = Record(Tick(1, [1]), Tick(2, [1]), Tick(3, [1]), Tick(4, [1], rpc: [5]), Tick(5, [1]), Tick(6, [1]));

        // The run lengths 3, 1 and 2 add up to the 6 ticks that Count gives on the next line. Tick
        // 4 has the same data as its neighbours and is kept apart only by its extra bytes.
        Assert.Equal([(1, 3), (4, 1), (5, 2)], record.InputHistory.Runs.Select(r => (r.Tick, r.Count)));
        Assert.Equal(6, record.InputHistory.Count);
        var json = ReplayJson.Write(record);
        Assert.Contains("\"Tick\":1,\"Count\":3,", json);
        var read = ReplayJson.Read(json);
        Assert.Equal(Enumerable.Range(1, 6), read.InputHistory.Ticks.Select(t => t.Tick));
        // A run holds its inputs once, yet each tick read out of it must carry inputs with that
        // tick's own number: tick 2, out of the run that starts at tick 1, must give inputs that
        // say 2.
        Assert.All(read.InputHistory.Ticks, t => Assert.All(t.Inputs, i => Assert.Equal(t.Tick, i.Tick)));
        // InputsAt counts from zero, so index 3 is tick 4, the one with extra bytes, and index 5
        // is tick 6.
        Assert.Equal([5], read.InputHistory.InputsAt(3)[0].Rpc);
        Assert.Null(read.InputHistory.InputsAt(5)[0].Rpc);
        Assert.Equal(json, ReplayJson.Write(read));
    }

    /// <summary>
    /// The third case guards against overflow: a run of 2147483647 ticks from tick 1 puts the next
    /// tick at 2147483648, which wraps to -2147483648 in an int. The second entry claims just that
    /// tick and must still be refused.
    /// </summary>
    [Theory]
    [InlineData("""{"Tick":1,"Count":0,"Inputs":[]}""", "InputHistory[0].Count", "is 0")]
    [InlineData("""{"Tick":1,"Count":2,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Rpc":"AQ==","Flags":8}]}""", "InputHistory[0].Count", "extra bytes")]
    [InlineData("""{"Tick":1,"Count":2147483647,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":0}]},{"Tick":-2147483648,"Count":5,"Inputs":[]}""", "InputHistory[1].Tick", "expected")]
    [InlineData("""{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":1,"DataArray":"","DataLength":0,"Flags":0}]}""", "InputHistory[0].Inputs[0]", "in the place of player 0")]
    [InlineData("""{"Tick":1,"Inputs":[{"Tick":2,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":0}]}""", "InputHistory[0].Inputs[0]", "tick 2")]
    public void BadRunsAndInputsAreRefusedNamingTheEntry(string ticks, string field, string reason)
    {
        // With two dollar signs only the doubled braces insert a value, so the single ones stay
        // JSON. Length is 1 even where a run claims 2 ticks, so the fault of the entry has to be
        // reported ahead of the mismatch in length.
        var json = $$"""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{{ticks}}],"Length":1,"InitialFrame":0}""";

        var error = Assert.Throws<ReplayFormatException>(() => ReplayJson.Read(json));

        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void InputsPastTheirCapsAreRefused()
    {
        // One byte over the cap is the smallest size that must be refused. The fault is named by
        // DataLength for the input's data, and by Rpc for the extra bytes below.
        var big = new byte[ReplayRecord.MaxInputBytes + 1];
        var error = Assert.Throws<ReplayFormatException>(() => ReplayJson.Read(ReplayJson.Write(Record(Tick(1, big)))));
        Assert.Equal("InputHistory[0].Inputs[0].DataLength", error.Field);

        error = Assert.Throws<ReplayFormatException>(() => ReplayJson.Read(ReplayJson.Write(Record(Tick(1, [1], rpc: new byte[ReplayRecord.MaxRpcBytes + 1])))));
        Assert.Equal("InputHistory[0].Inputs[0].Rpc", error.Field);
    }

    /// <summary>
    /// Each entry turns a valid file into a damaged one, or ignores it and makes bytes of its own.
    /// The corrupted case inverts every seventh byte from index 14 on, which leaves the 10 bytes of
    /// a plain gzip header intact, so the damage is met only while unpacking.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", file => file[..(file.Length / 2)] },
        { "one byte", file => file[..1] },
        { "empty", _ => [] },
        { "not gzip", file => Encoding.UTF8.GetBytes(ReplayJson.Write(ReplayFile.Read(file))) },
        { "corrupted", file => [.. file.Select((b, i) => i > 12 && i % 7 == 0 ? (byte)~b : b)] },
        { "gzip of nothing", _ => ReplayFile.Compress([]) },
        { "gzip of other JSON", _ => ReplayFile.Compress("{\"a\":1}"u8) },
        { "gzip of text that is not UTF-8", _ => ReplayFile.Compress([0x7B, 0xFF, 0xFE, 0x7D]) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsTheReadersOwnFault(string damage, Func<byte[], byte[]> damaged)
    {
        var file = ReplayFile.Write(Record(Tick(1, [1]), Tick(2, [3])));

        // The Xunit prefix is needed because the Record method of this class hides the xUnit type.
        // Catching any exception lets the assertion below print the damage and the error when a
        // wrong type, or none, comes out.
        var error = Xunit.Record.Exception(() => ReplayFile.Read(damaged(file)));

        Assert.True(error is ReplayFormatException { IsMissing: false }, $"{damage}: {error}");
    }

    [Fact]
    public void OversizedFilesAreRefusedWithoutUnpackingThemWhole()
    {
        // Zeros pack so well that one byte more than the JSON limit still fits in under 1 MiB, so
        // the size of the packed file alone cannot give it away.
        var bomb = ReplayFile.Compress(new byte[ReplayFile.MaxJsonBytes + 1]);
        Assert.True(bomb.Length < 1 << 20);
        // Read after the bomb is built, so that its own memory is not counted. The counter covers
        // this thread only, and reading may add less than 4 MiB to it.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bomb));

        Assert.Contains("unpacks to more than any replay can", error.Reason);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20);
        // The array is not gzip at all, yet the reason must be its size, so the limit on packed
        // bytes has to be checked before unpacking starts.
        Assert.Contains("more than any replay file can", Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new byte[ReplayFile.MaxCompressedBytes + 1])).Reason);
    }

    [Fact]
    public void TheCallersContentCheckRunsOnTheReadRecord()
    {
        var file = ReplayFile.Write(Record(Tick(1, [1])));

        // The check ignores the record and asks an empty catalog for an asset, so it is bound to
        // fail. Its field and reason must reach the caller of Read unchanged.
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(file, _ => ReplayFile.RequireAsset(AssetCatalog.Empty, "RuntimeConfig.SimulationConfig", new AssetGuid(77))));

        Assert.Equal("RuntimeConfig.SimulationConfig", error.Field);
        Assert.Contains("which is not loaded", error.Reason);
    }

    [Fact]
    public void SavesGoToAFolderPerUtcSecondAndASecondSaveInThatSecondGetsItsOwn()
    {
        var at = new DateTime(2026, 12, 18, 0, 35, 6, DateTimeKind.Utc);
        var record = Record(Tick(1, [1]));

        var first = ReplayFolders.Save(_folder, record, at);
        // 900 milliseconds later is still the same second, so the folder name is taken and the
        // second save gets the suffix -2. Length is already 1, so both saves hold the same
        // contents and the loop can compare them with one record.
        var second = ReplayFolders.Save(_folder, record with { Length = 1 }, at.AddMilliseconds(900));

        Assert.Equal("12-18-2026 00:35:06", ReplayFolders.NameFor(at));
        Assert.Equal(Path.Combine(_folder, "replays", "12-18-2026 00:35:06"), first.Folder);
        Assert.Equal(Path.Combine(_folder, "replays", "12-18-2026 00:35:06-2"), second.Folder);
        foreach (var save in new[] { first, second })
        {
            // The replay file must be the only file in the folder, so a partial file left by a
            // save would fail here.
            Assert.Equal([ReplayFile.FileName], Directory.GetFiles(save.Folder).Select(Path.GetFileName));
            Assert.Equal(new FileInfo(ReplayFile.PathIn(save.Folder)).Length, save.Size);
            Assert.Equal(ReplayJson.Write(record), ReplayJson.Write(ReplayFile.ReadFolder(save.Folder)));
        }
    }

    [Fact]
    public void AFolderWithoutItsFileIsTheMissingFault()
    {
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.ReadFolder(Path.Combine(_folder, "gone")));
        Assert.True(error.IsMissing);

        // A directory now stands where the file should be. Something is there but cannot be read
        // as a file, so the fault must not count as missing.
        Directory.CreateDirectory(ReplayFile.PathIn(_folder));
        Assert.False(Assert.Throws<ReplayFormatException>(() => ReplayFile.ReadFolder(_folder)).IsMissing);
    }

    [Fact]
    public void AFailedWriteLeavesTheSavedFileWholeAndNoPartialFile()
    {
        var saved = ReplayFolders.SaveTo(_folder, ReplayFile.Write(Record(Tick(1, [1]))));
        var before = File.ReadAllBytes(ReplayFile.PathIn(saved.Folder));
        // A folder where the partial file goes makes its write fail.
        Directory.CreateDirectory(Path.Combine(_folder, ReplayFolders.PartialName));

        // The second record has other data than the first, so if it had replaced the saved file
        // the byte comparison below would show it.
        var error = Xunit.Record.Exception(() => ReplayFolders.SaveTo(_folder, ReplayFile.Write(Record(Tick(1, [2])))));

        // A path taken by a directory can fail with either exception type, so both are accepted.
        // No exception at all fails the assertion too.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());

        Assert.Equal(before, File.ReadAllBytes(ReplayFile.PathIn(saved.Folder)));
    }
}
