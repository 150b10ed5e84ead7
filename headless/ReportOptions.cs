using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// What a headless run prints: up to how many ticks it runs, checksums every N ticks (0: none), and every event or
/// not; how it runs (<see cref="Match"/>), and at which verified tick, if any, it saves a snapshot to which file.
/// </summary>
public sealed record ReportOptions(int Ticks, int ChecksumEvery, bool AllEvents)
{
    public HeadlessOptions Match { get; init; } = new();

    public int? SaveSnapshotTick { get; init; }

    public string SaveSnapshotFile { get; init; } = "";
}
