using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// What a headless run prints: up to how many ticks it runs, checksums every N ticks (0: none), and every event or
/// not; how it runs (<see cref="Match"/>), at which verified tick, if any, it saves a snapshot to which file, and where its replay goes.
/// </summary>
public sealed record ReportOptions(int Ticks, int ChecksumEvery, bool AllEvents)
{
    public HeadlessOptions Match { get; init; } = new();

    public int? SaveSnapshotTick { get; init; }

    public string SaveSnapshotFile { get; init; } = "";

    /// <summary>The folder the run's replay is saved to when it ends (the match must record: <see cref="HeadlessOptions.RecordsReplay"/>).</summary>
    public string? SaveReplayFolder { get; init; }

    /// <summary>The verified tick whose state dump (<see cref="Deterministic.FrameBase.DumpState"/>) goes to <see cref="DumpFile"/>.</summary>
    public int? DumpAtTick { get; init; }

    public string? DumpFile { get; init; }
}
