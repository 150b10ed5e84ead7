namespace Vallorin.Deterministic;

/// <summary>What a session keeps for <see cref="DeterministicGame.GetRecordedReplay"/> and for checksum checks.</summary>
[Flags]
public enum RecordingFlags
{
    None = 0,

    /// <summary>Every verified tick's input, for the replay record.</summary>
    Input = 1,

    /// <summary>The checksum of every checksummed verified tick.</summary>
    Checksums = 2,

    All = Input | Checksums,
}
