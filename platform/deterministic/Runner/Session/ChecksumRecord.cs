namespace Vallorin.Deterministic;

/// <summary>The checksum of one verified tick.</summary>
public readonly record struct ChecksumRecord(int Tick, ulong Checksum);
