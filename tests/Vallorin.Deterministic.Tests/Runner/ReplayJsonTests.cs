/*
 * Checks the JSON form of a replay record in both directions. One test writes a sample that uses
 * the optional parts, reads it back and compares it member by member and as text. The other feeds
 * the reader documents with a fault in them and checks the field, the reason and the message
 * prefix of the exception. Describe turns input histories into lines of text so that they can be
 * compared by value.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class ReplayJsonTests
{
    /// <summary>
    /// The parts depend on each other: a start at frame 3 makes 4 the first tick and requires
    /// InitialFrameData, Length counts the two ticks, and each tick has one input per player in
    /// player order. The inputs mix empty data, missing extra bytes and several flags.
    /// </summary>
    private static ReplayRecord Sample() => new()
    {
        RuntimeConfig = [1, 2, 3],
        DeterministicConfig = new DeterministicConfig { PlayerCount = 2, UpdateFPS = 30, RollbackWindow = 9, InputDelay = 2, ChecksumInterval = 5 },
        InputHistory = new InputHistory(
        [
            Tick(4, Input(4, 0, [9, 8, 7], rpc: [0, 1], DeterministicInputFlags.Command), Input(4, 1, [], rpc: null, DeterministicInputFlags.PlayerNotPresent)),
            Tick(5, Input(5, 0, [255], rpc: [5, 5, 5, 5, 1, 0, 0, 0], DeterministicInputFlags.Repeatable), Input(5, 1, [0], rpc: null, DeterministicInputFlags.None)),
        ]),
        Length = 2,
        InitialFrame = 3,
        InitialFrameData = [42, 43],
    };

    [Fact]
    public void WritesAndReadsBackTheSameRecord()
    {
        var sample = Sample();
        var json = ReplayJson.Write(sample);
        var read = ReplayJson.Read(json);

        Assert.Equal(sample.RuntimeConfig, read.RuntimeConfig);
        Assert.Equal(sample.DeterministicConfig, read.DeterministicConfig);
        Assert.Equal(sample.Length, read.Length);
        Assert.Equal(sample.InitialFrame, read.InitialFrame);
        Assert.Equal(sample.InitialFrameData, read.InitialFrameData);
        Assert.Empty(read.Frame);
        Assert.Equal(Describe(sample.InputHistory), Describe(read.InputHistory));
        // Writing the record that was read must give the same text, which also covers members not
        // compared one by one above.
        Assert.Equal(json, ReplayJson.Write(read));
        // The key names are checked as text because a key renamed in both writer and reader would
        // still pass the round trip.
        foreach (var key in new[] { "\"RuntimeConfig\"", "\"DeterministicConfig\"", "\"InputHistory\"", "\"Length\"", "\"Frame\"", "\"InitialFrame\"", "\"InitialFrameData\"", "\"DataArray\"", "\"DataLength\"", "\"Rpc\"", "\"Flags\"", "\"PlayerIndex\"" })
        {
            Assert.Contains(key, json);
        }
    }

    /// <summary>
    /// A null field means the fault lies in the document as a whole. The Length 4294967296 is 2 to
    /// the power of 32, which would wrap to 0 in an int and then agree with the empty history, so
    /// it must be refused as a number. In the DataLength case the base64 text holds one byte while
    /// the length claims 3.
    /// </summary>
    [Theory]
    [InlineData("{", null, "malformed JSON")]
    [InlineData("[]", null, "expected an object, found an array")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"Length":0,"InitialFrame":0}""", "InputHistory", "is missing")]
    [InlineData("""{"RuntimeConfig":"!!","DeterministicConfig":{},"InputHistory":[],"Length":0,"InitialFrame":0}""", "RuntimeConfig", "expected a base64 string, found the string \"!!\"")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"UpdateFPS":"30"},"InputHistory":[],"Length":0,"InitialFrame":0}""", "DeterministicConfig.UpdateFPS", "expected a whole number in the range of Int32, found the string \"30\"")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"UpdateFPS":0},"InputHistory":[],"Length":0,"InitialFrame":0}""", "DeterministicConfig", "UpdateFPS")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":1.5,"InitialFrame":0}""", "Length", "expected a whole number in the range of Int32, found the number 1.5")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":4294967296,"InitialFrame":0}""", "Length", "found the number 4294967296")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":1,"InitialFrame":0}""", "Length", "is 1, but InputHistory holds 0 ticks")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":2,"Inputs":[]}],"Length":1,"InitialFrame":0}""", "InputHistory[0].Tick", "is 2, expected 1")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"AA==","DataLength":3,"Rpc":null,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "InputHistory[0].Inputs[0].DataLength", "is 3, which does not fit")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":300}]}],"Length":1,"InitialFrame":0}""", "InputHistory[0].Inputs[0].Flags", "is 300")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataLength":0,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "InputHistory[0].Inputs[0].DataArray", "is missing")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"PlayerCount":2},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "InputHistory[0].Inputs", "holds 1 inputs for 2 players")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":0,"InitialFrame":5}""", "InitialFrameData", "is missing; the replay starts from frame 5")]
    public void CorruptReplayGivesAClearError(string json, string? field, string reason)
    {
        var error = Assert.Throws<ReplayFormatException>(() => ReplayJson.Read(json));

        // The file name is the same in every case, while the field is the path to the faulty
        // value, with list positions counted from zero.
        Assert.Equal((ReplayFormatException.FileName, field), (error.File, error.Field));
        Assert.Contains(reason, error.Reason);
        // The message names the field only when there is one, so the two prefixes differ.
        Assert.StartsWith(field is null ? "replay: " : $"replay: field '{field}': ", error.Message);
    }

    /// <summary>
    /// The tick number is given here and again to each Input. The two must agree, as a reader
    /// refuses inputs that name another tick.
    /// </summary>
    private static ReplayTick Tick(int tick, params ReplayPlayerInput[] inputs) => new() { Tick = tick, Inputs = inputs };

    private static ReplayPlayerInput Input(int tick, int player, byte[] data, byte[]? rpc, DeterministicInputFlags flags)
        => new() { Tick = tick, PlayerIndex = player, DataArray = data, DataLength = data.Length, Rpc = rpc, Flags = flags };

    /// <summary>
    /// Gives one line per input, such as 4/4/0/090807/0001/Command for the first one of the sample.
    /// The tick is printed from both the tick and the input, so a mismatch shows. Only the first
    /// DataLength bytes count, and a dash keeps missing extra bytes apart from an empty array.
    /// </summary>
    private static IEnumerable<string> Describe(InputHistory history)
        => history.Ticks.SelectMany(t => t.Inputs.Select(i =>
            $"{t.Tick}/{i.Tick}/{i.PlayerIndex}/{Convert.ToHexString(i.DataArray.AsSpan(0, i.DataLength))}/{(i.Rpc is null ? "-" : Convert.ToHexString(i.Rpc))}/{i.Flags}"));
}
