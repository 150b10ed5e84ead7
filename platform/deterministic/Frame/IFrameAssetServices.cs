namespace Vallorin.Deterministic;

/// <summary>The asset layer as the frames of one session use it; implemented by <see cref="AssetServices"/>.</summary>
public interface IFrameAssetServices
{
    /// <summary>The static assets the session plays with; frames look their static assets up here and nowhere else.</summary>
    AssetCatalog Catalog { get; }

    /// <summary>A new, empty dynamic asset database for one frame.</summary>
    IFrameDynamicAssets CreateDynamicAssets();

    /// <summary>Throws, naming the first GUID, unless every GUID resolves in the static or the frame's dynamic database.</summary>
    void RequireResolved(FrameBase frame, IReadOnlyList<AssetGuid> guids);

    /// <summary>One line "{guid}: {crc}" per static asset in GUID order, for the dump.</summary>
    void DumpStaticChecksums(FrameDumpWriter writer);
}

/// <summary>A frame's dynamic asset database: copied with the frame and carried in snapshots.</summary>
public interface IFrameDynamicAssets
{
    void CopyFrom(IFrameDynamicAssets source);

    /// <summary>The snapshot block: the database's serialized arrays one after the other.</summary>
    byte[] Serialize();

    /// <summary>The snapshot block written into <paramref name="stream"/> from its start, so that a snapshot can keep the stream.</summary>
    void Serialize(BitStream stream);

    /// <summary>Replaces the content from a snapshot block; throws a clear error on bad data.</summary>
    void Deserialize(ReadOnlySpan<byte> data);

    /// <summary>Readable ("NextGuid: …" then each asset) or, when not readable, nothing: the frame prints the hex.</summary>
    void Dump(FrameDumpWriter writer);
}
