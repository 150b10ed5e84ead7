namespace Vallorin.Deterministic;

/// <summary>
/// What the frames of one running session share and what is not frame state: the event pool and the events
/// raised since the last delivery, a reusable checksum serializer, the local players, and the asset services.
/// </summary>
public sealed partial class FrameContext
{
    private ulong _localPlayers;
    private FrameSerializer? _checksumSerializer;
    private ChecksumPieces? _checksumPieces;

    public FrameContext(IFrameAssetServices? assetServices = null)
    {
        AssetServices = assetServices;
        EventPool = new EventPool();
        Events = new EventCollector(EventPool);
    }

    public EventPool EventPool { get; }

    public EventCollector Events { get; }

    /// <summary>Static asset lookups and the dynamic asset database factory; null for frames without assets.</summary>
    public IFrameAssetServices? AssetServices { get; }

    /// <summary>The checksum serializer shared by this context's frames; reset at each use, one checksum at a time.</summary>
    public FrameSerializer ChecksumSerializer => _checksumSerializer ??= FrameSerializer.CreateChecksum();

    /// <summary>How this context's frames write a large checksum in pieces side by side, one checksum at a time.</summary>
    internal ChecksumPieces ChecksumPieces
    {
        get => _checksumPieces ??= new ChecksumPieces(ChecksumPieces.DefaultWorkers);
        set => _checksumPieces = value;
    }

    /// <summary>Whether <see cref="FrameBase.CalculateChecksum()"/> reuses one serializer for this context.</summary>
    public bool UseSharedChecksumSerializer { get; set; } = true;

    /// <summary>Marks <paramref name="player"/> as played on this machine; context only, never frame state.</summary>
    public void SetLocalPlayer(PlayerSlot player, bool isLocal)
    {
        if (!player.IsValid || player.Index >= 64)
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, "Not a player slot.");
        }
        var bit = 1UL << player.Index;
        _localPlayers = isLocal ? _localPlayers | bit : _localPlayers & ~bit;
    }

    public bool IsLocalPlayer(PlayerSlot player) => player.IsValid && player.Index < 64 && (_localPlayers & (1UL << player.Index)) != 0;
}
