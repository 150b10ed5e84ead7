/*
 * Adds the game's own sections to a frame dump: three configurations, the players and the global
 * block. DumpSection decides from the flags whether a section appears, then writes its title and
 * runs its body in a scope, while DumpText formats the members. The flags share one int and are
 * tested bit by bit, so each distinct option needs its own bit.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class Frame
{
    public const int DumpFlag_NoHeap = FrameDumpFlags.NoHeap;
    /// <summary>
    /// Flags combine by OR: 2 | 8 = 10 omits SimulationConfig and RuntimeConfig but keeps the
    /// session and player sections.
    /// </summary>
    public const int DumpFlag_NoSimulationConfig = 2;
    public const int DumpFlag_NoRuntimeConfig = 8;
    public const int DumpFlag_NoDeterministicSessionConfig = 16;
    public const int DumpFlag_NoRuntimePlayers = 32;
    public const int DumpFlag_NoDynamicDB = FrameDumpFlags.NoDynamicDatabase;
    public const int DumpFlag_ReadableDynamicDB = FrameDumpFlags.ReadableDynamicDatabase;
    /// <summary>
    /// Second name for the same bit; setting either has the same effect.
    /// </summary>
    public const int DumpFlag_PrintReadableDynamicDB = DumpFlag_ReadableDynamicDB;
    public const int DumpFlag_PrintRawValues = FrameDumpFlags.PrintRawValues;
    public const int DumpFlag_ComponentChecksums = FrameDumpFlags.ComponentChecksums;
    public const int DumpFlag_PrintComponentChecksums = DumpFlag_ComponentChecksums;
    public const int DumpFlag_AssetDBCheckums = FrameDumpFlags.AssetDatabaseChecksums;

    /// <summary>The configurations and the players, each unless its flag omits it.</summary>
    protected override void DumpGameSections(FrameDumpWriter writer, int flags)
    {
        var text = new DumpText(writer, (flags & DumpFlag_PrintRawValues) != 0);
        DumpSection(writer, flags, DumpFlag_NoSimulationConfig, "# SimulationConfig", () => text.Members(_simulationConfig));
        DumpSection(writer, flags, DumpFlag_NoRuntimeConfig, "# RuntimeConfig", () => text.Members(_runtimeConfig));
        DumpSection(writer, flags, DumpFlag_NoDeterministicSessionConfig, "# SessionConfig", () => text.Members(_sessionConfig));
        DumpSection(writer, flags, DumpFlag_NoRuntimePlayers, "# PLAYERS", () =>
        {
            // Each player gets an index line, then a nested scope with the raw bytes as hex before
            // the decoded members.
            foreach (var (index, data) in _playerData)
            {
                writer.Line($"[{index}]");
                using var entry = writer.BeginScope();
                writer.Line($"ActorId: {data.ActorId}");
                writer.Line($"Data: {Convert.ToHexString(data.Data)}");
                text.Members(data.Player);
            }
        });
    }

    /// <summary>The global block field by field, the input slots one by one.</summary>
    protected override void DumpGlobals(FrameDumpWriter writer, int flags)
        => new DumpText(writer, (flags & DumpFlag_PrintRawValues) != 0).Globals(Global);

    private static void DumpSection(FrameDumpWriter writer, int flags, int omitFlag, string title, Action body)
    {
        // An omitted section leaves no title or blank line, and its body never runs.
        if ((flags & omitFlag) != 0)
        {
            return;
        }
        writer.Line();
        writer.Line(title);
        using var scope = writer.BeginScope();
        body();
    }
}
