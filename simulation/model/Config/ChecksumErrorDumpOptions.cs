namespace Vallorin.Simulation;

/// <summary>What a checksum-error report dumps besides the frame.</summary>
[Flags]
public enum ChecksumErrorDumpOptions
{
    None = 0,
    SendAssetDBChecksums = 1,
    ReadableDynamicDB = 2,
    RawFPValues = 4,
    ComponentChecksums = 8,
}
