/*
 * Checks the text that DumpFrame produces for a populated two-player match. The theory collects
 * the section headings that appear under different flag values, and the fact looks for single
 * lines inside the sections, once in the normal format and once with raw values. Both tests build
 * the match first and then a frame filled from it, so the using declarations dispose of the frame
 * before the match.
 */
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Snapshot;

public sealed class DumpTests
{
    /// <summary>
    /// A heading counts only when it equals a complete output line, because the theory splits the
    /// dump at line breaks and filters with Contains on this array.
    /// </summary>
    private static readonly string[] Sections =
        ["# SimulationConfig", "# RuntimeConfig", "# SessionConfig", "# PLAYERS", "# GLOBALS", "# ENTITIES", "# DYNAMICDB", "# HEAP"];

    [Theory]
    [InlineData(0, "# SimulationConfig # RuntimeConfig # SessionConfig # PLAYERS # GLOBALS # ENTITIES # DYNAMICDB # HEAP")]
    [InlineData(127, "# GLOBALS # ENTITIES")]
    [InlineData(Frame.DumpFlag_NoRuntimePlayers | Frame.DumpFlag_NoHeap, "# SimulationConfig # RuntimeConfig # SessionConfig # GLOBALS # ENTITIES # DYNAMICDB")]
    [InlineData(Frame.DumpFlag_NoSimulationConfig | Frame.DumpFlag_NoDynamicDB, "# RuntimeConfig # SessionConfig # PLAYERS # GLOBALS # ENTITIES # HEAP")]
    public void TheFlagsLeaveSectionsOutAndTheRestKeepItsOrder(int flags, string expected)
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var owned = SnapshotFixtures.Populated(match);

        var lines = owned.Frame.DumpFrame(flags).Split('\n');

        // The 4 is the number that Populated assigns after copying the verified frame.
        Assert.Equal("#### FRAME DUMP FOR 4 IsVerified=True ####", lines[0]);
        Assert.Equal(expected, string.Join(' ', lines.Where(Sections.Contains)));
    }

    [Fact]
    public void TheSectionsPrintConfigurationsPlayersAndTheGlobalsFieldByField()
    {
        using var match = SnapshotFixtures.TwoPlayerMatch();
        using var owned = SnapshotFixtures.Populated(match);

        var dump = owned.Frame.DumpFrame(Frame.DumpFlag_NoHeap);
        var raw = owned.Frame.DumpFrame(Frame.DumpFlag_PrintRawValues);

        Assert.Contains("  MaxPopulation: 60\n", dump);
        Assert.Contains("  RoomName: \"duel\"\n", dump);
        Assert.Contains("  PlayerCount: 2\n", dump);
        Assert.Contains("  [1]\n    ActorId: 2\n", dump);
        Assert.Contains("    DisplayName: \"Brigid\"\n", dump);
        Assert.Contains("\nGameOverState:\n", dump);
        Assert.Contains("\n_input_[5]:\n", dump);
        Assert.Contains("\nMapWidth: 42\n", dump);
        Assert.Contains("\nLeftSide: Entity:", dump);
        // Raw values have 16 fractional bits: a sixtieth of a second is 65536 / 60, cut to 1092,
        // and the map width is 42 x 65536 = 2752512.
        Assert.Contains("\nDeltaTime: 1092\n", raw);
        Assert.Contains("\nMapWidth: 2752512\n", raw);
    }
}
