namespace Vallorin.Deterministic;

/// <summary>The dump flags the framework reads; a game adds its own in the gaps (2, 8, 16, 32).</summary>
public static class FrameDumpFlags
{
    public const int NoHeap = 1;
    public const int NoDynamicDatabase = 64;
    public const int ReadableDynamicDatabase = 128;
    public const int PrintRawValues = 256;
    public const int ComponentChecksums = 512;
    public const int AssetDatabaseChecksums = 1024;
}
