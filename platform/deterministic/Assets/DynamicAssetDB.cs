namespace Vallorin.Deterministic;

/// <summary>
/// The assets a match creates while it runs, part of the frame: copied with it, carried in snapshots,
/// empty at the start with <see cref="NextGuid"/> at the first dynamic GUID. Assets are shared between
/// frame copies, so like static assets they must not change once added.
/// </summary>
public sealed class DynamicAssetDB : IFrameDynamicAssets, IAssetResolver
{
    public static readonly AssetGuid FirstGuid = new(AssetGuid.DynamicFlag);

    private readonly List<AssetObject> _assets = [];
    private readonly AssetCatalog _catalog;

    /// <summary>An empty database whose static lookups, and the references of assets read from snapshots, go to <paramref name="catalog"/>.</summary>
    public DynamicAssetDB(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        _catalog = catalog;
    }

    public AssetGuid NextGuid { get; private set; } = FirstGuid;

    /// <summary>The dynamic assets in ascending GUID order.</summary>
    public IReadOnlyList<AssetObject> Assets => _assets;

    public int Count => _assets.Count;

    /// <summary>
    /// Gives <paramref name="asset"/> the next dynamic GUID, adds it and calls its <see cref="AssetObject.Loaded"/>.
    /// An asset that already has a GUID is refused with an error line, since simulation code does not throw.
    /// </summary>
    public AssetGuid AddAsset(AssetObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Guid.IsValid)
        {
            Log.Error($"Dynamic asset {asset} already has GUID {asset.Guid}; not added.");
            return AssetGuid.Invalid;
        }
        var guid = NextGuid;
        asset.AssignGuid(guid);
        NextGuid = new AssetGuid(guid.Value + 1);
        _assets.Add(asset);
        asset.Loaded(this);
        return guid;
    }

    /// <summary>Removes the dynamic asset with that GUID; false when there is none.</summary>
    public bool DisposeAsset(AssetGuid guid)
    {
        var index = IndexOf(guid);
        if (index < 0)
        {
            return false;
        }
        _assets.RemoveAt(index);
        return true;
    }

    /// <summary>A dynamic asset, else the static one with that GUID from the session's catalog.</summary>
    public AssetObject? FindAsset(AssetGuid guid)
    {
        if (!guid.IsDynamic)
        {
            return _catalog.FindAsset(guid);
        }
        var index = IndexOf(guid);
        return index < 0 ? null : _assets[index];
    }

    public T? FindAsset<T>(AssetGuid guid) where T : AssetObject => FindAsset(guid) as T;

    public void CopyFrom(IFrameDynamicAssets source)
    {
        var other = source as DynamicAssetDB
            ?? throw new ArgumentException($"Cannot copy dynamic assets from a {source.GetType().Name}.", nameof(source));
        if (ReferenceEquals(other, this))
        {
            return;
        }
        _assets.Clear();
        _assets.AddRange(other._assets);
        NextGuid = other.NextGuid;
    }

    /// <summary>NextGuid, the count, then each asset in its canonical form.</summary>
    public byte[] Serialize()
    {
        var stream = new BitStream();
        Serialize(stream);
        return stream.ToArray();
    }

    public void Serialize(BitStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Writing = true;
        stream.Reset();
        stream.WriteLong(NextGuid.Value);
        stream.WriteInt(_assets.Count);
        foreach (var asset in _assets)
        {
            AssetSerializer.Write(stream, asset);
        }
    }

    public void Deserialize(ReadOnlySpan<byte> data)
    {
        var stream = new BitStream(data.ToArray());
        var assets = new List<AssetObject>();
        AssetGuid next;
        try
        {
            next = new AssetGuid(stream.ReadLong());
            var count = stream.ReadInt();
            if (count < 0 || (long)count * AssetSerializer.MinAssetBits > stream.BitsLeft)
            {
                throw new FrameSerializationException($"Dynamic asset block declares {count} assets with {stream.BytesLeft} bytes left.");
            }
            for (var i = 0; i < count; i++)
            {
                var asset = AssetSerializer.Read(stream, _catalog);
                if (!asset.Guid.IsDynamic || asset.Guid >= next || (assets.Count > 0 && asset.Guid <= assets[^1].Guid))
                {
                    throw new FrameSerializationException($"Dynamic asset block holds GUID {asset.Guid} out of order or out of range.");
                }
                assets.Add(asset);
            }
        }
        catch (InvalidDataException e)
        {
            throw new FrameSerializationException($"Dynamic asset block is corrupt: {e.Message}", e);
        }
        if (!next.IsDynamic)
        {
            throw new FrameSerializationException($"Dynamic asset block has NextGuid {next}, outside the dynamic range.");
        }
        _assets.Clear();
        _assets.AddRange(assets);
        NextGuid = next;
        foreach (var asset in _assets)
        {
            asset.Loaded(this);
        }
    }

    public void Dump(FrameDumpWriter writer)
    {
        writer.Line($"NextGuid: {NextGuid}");
        foreach (var asset in _assets)
        {
            writer.Line($"{asset.GetType().FullName}:");
            using (writer.BeginScope())
            {
                var text = AssetPrinter.Print(asset);
                if (text.Count == 0)
                {
                    writer.Line();
                }
                foreach (var line in text)
                {
                    writer.Line(line);
                }
            }
        }
    }

    private int IndexOf(AssetGuid guid)
    {
        int lo = 0, hi = _assets.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var c = _assets[mid].Guid.CompareTo(guid);
            if (c == 0)
            {
                return mid;
            }
            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return -1;
    }
}
