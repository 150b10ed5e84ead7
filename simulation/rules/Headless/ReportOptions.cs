namespace Quantum.Headless;

/// <summary>What a headless run prints: up to how many ticks it runs, checksums every N ticks (0: none), and every event or not.</summary>
public sealed record ReportOptions(int Ticks, int ChecksumEvery, bool AllEvents);
