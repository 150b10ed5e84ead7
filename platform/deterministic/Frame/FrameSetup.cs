namespace Vallorin.Deterministic;

/// <summary>What a game hands the framework when it builds a frame.</summary>
public sealed record FrameSetup
{
    /// <summary>The game's component table (see <see cref="ComponentRegistry"/>).</summary>
    public required ComponentTable Components { get; init; }

    /// <summary>The flattened system list, in runtime-index order.</summary>
    public required SystemBase[] Systems { get; init; }

    /// <summary>Size in bytes of the game's global block; it is zero-filled and copied byte for byte.</summary>
    public int GlobalsSize { get; init; }

    public int GlobalsAlignment { get; init; } = 8;

    /// <summary>The heap is <see cref="HeapPageCount"/> pages of 2^<see cref="HeapPageShift"/> bytes.</summary>
    public int HeapPageShift { get; init; } = 15;

    public int HeapPageCount { get; init; } = 256;

    /// <summary>Initial entity slots; the store grows past it.</summary>
    public int EntityCapacity { get; init; } = 1024;
}
