namespace Vallorin.Fuzz;

/// <summary>
/// A bounded pass of every reader with a fixed seed, so a run is repeatable: each input is read or refused with the
/// reader's own error, never crashes, hangs or over-allocates. Longer passes: <c>tests/fuzz</c>.
/// </summary>
public sealed class BoundedFuzzTests
{
    public static TheoryData<string, int> Readers => new()
    {
        { "match", 150 },
        { "content", 3000 },
        { "snapshot", 150 },
        { "frame", 150 },
        { "players", 150 },
        { "blocks", 2000 },
        { "assets", 2000 },
        { "commands", 3000 },
        { "stream", 20000 },
        { "preferences", 1500 },
        { "replay", 4000 },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void EveryMutatedInputIsReadOrRefusedByTheReader(string reader, int inputs)
    {
        var result = FuzzRunner.Run(Targets.Named(reader), seed: 20240611, inputs, DateTime.MaxValue, faultFolder: null);
        Assert.True(result.Faults.Count == 0, result.ToString());
    }
}
