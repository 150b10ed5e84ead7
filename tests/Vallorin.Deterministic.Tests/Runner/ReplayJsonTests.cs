using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class ReplayJsonTests
{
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
        Assert.Equal(json, ReplayJson.Write(read));
        foreach (var key in new[] { "\"RuntimeConfig\"", "\"DeterministicConfig\"", "\"InputHistory\"", "\"Length\"", "\"Frame\"", "\"InitialFrame\"", "\"InitialFrameData\"", "\"DataArray\"", "\"DataLength\"", "\"Rpc\"", "\"Flags\"", "\"PlayerIndex\"" })
        {
            Assert.Contains(key, json);
        }
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "\"the replay\" must be a JSON object")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"Length":0,"InitialFrame":0}""", "missing \"InputHistory\"")]
    [InlineData("""{"RuntimeConfig":"!!","DeterministicConfig":{},"InputHistory":[],"Length":0,"InitialFrame":0}""", "\"RuntimeConfig\" must be a base64 string")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"UpdateFPS":"30"},"InputHistory":[],"Length":0,"InitialFrame":0}""", "\"DeterministicConfig.UpdateFPS\" must be a 32-bit integer")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"UpdateFPS":0},"InputHistory":[],"Length":0,"InitialFrame":0}""", "UpdateFPS")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":1.5,"InitialFrame":0}""", "\"Length\" must be a 32-bit integer, not the number 1.5")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":4294967296,"InitialFrame":0}""", "\"Length\" must be a 32-bit integer")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":1,"InitialFrame":0}""", "\"Length\" is 1 but \"InputHistory\" holds 0 ticks")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":2,"Inputs":[]}],"Length":1,"InitialFrame":0}""", "\"InputHistory[0]\" is tick 2, expected 1")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"AA==","DataLength":3,"Rpc":null,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "\"DataLength\" 3 does not fit")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":300}]}],"Length":1,"InitialFrame":0}""", "\"InputHistory[0].Inputs[0].Flags\" is 300")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataLength":0,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "missing \"InputHistory[0].Inputs[0].DataArray\"")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{"PlayerCount":2},"InputHistory":[{"Tick":1,"Inputs":[{"Tick":1,"PlayerIndex":0,"DataArray":"","DataLength":0,"Flags":0}]}],"Length":1,"InitialFrame":0}""", "has 1 inputs for 2 players")]
    [InlineData("""{"RuntimeConfig":"","DeterministicConfig":{},"InputHistory":[],"Length":0,"InitialFrame":5}""", "no \"InitialFrameData\"")]
    public void CorruptReplayGivesAClearError(string json, string expected)
    {
        var error = Assert.Throws<ReplayFormatException>(() => ReplayJson.Read(json));
        Assert.Contains(expected, error.Message);
    }

    private static ReplayTick Tick(int tick, params ReplayPlayerInput[] inputs) => new() { Tick = tick, Inputs = inputs };

    private static ReplayPlayerInput Input(int tick, int player, byte[] data, byte[]? rpc, DeterministicInputFlags flags)
        => new() { Tick = tick, PlayerIndex = player, DataArray = data, DataLength = data.Length, Rpc = rpc, Flags = flags };

    private static IEnumerable<string> Describe(InputHistory history)
        => history.Ticks.SelectMany(t => t.Inputs.Select(i =>
            $"{t.Tick}/{i.Tick}/{i.PlayerIndex}/{Convert.ToHexString(i.DataArray.AsSpan(0, i.DataLength))}/{(i.Rpc is null ? "-" : Convert.ToHexString(i.Rpc))}/{i.Flags}"));
}
