namespace Vallorin.Deterministic;

/// <summary>
/// An immutable set of assets with unique GUIDs, ordered by GUID: the static assets of a match. A session is
/// started with one (<see cref="AssetServices"/>) and its frames look up nowhere else, so several catalogs can
/// serve several matches in one process.
/// </summary>
public sealed class AssetCatalog : IAssetResolver
{
    public static readonly AssetCatalog Empty = new([]);

    private readonly AssetObject[] _ordered;
    private readonly GuidTable _byGuid;
    private ulong[]? _checksums;

    private AssetCatalog(AssetObject[] ordered)
    {
        _ordered = ordered;
        _byGuid = new GuidTable(ordered);
    }

    /// <summary>Every asset in ascending GUID order.</summary>
    public IReadOnlyList<AssetObject> Assets => _ordered;

    public int Count => _ordered.Length;

    /// <summary>
    /// Builds a catalog and calls each asset's <see cref="AssetObject.Loaded"/> in GUID order.
    /// Throws when a GUID is 0, dynamic or repeated.
    /// </summary>
    public static AssetCatalog Create(IEnumerable<AssetObject> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var ordered = assets.ToArray();
        foreach (var asset in ordered)
        {
            if (!asset.Guid.IsValid)
            {
                throw new ArgumentException($"Asset '{asset.Path}' ({asset.GetType().Name}) has no GUID.", nameof(assets));
            }
            if (asset.Guid.IsDynamic)
            {
                throw new ArgumentException($"Asset '{asset.Path}' has GUID {asset.Guid.Value} in the dynamic range.", nameof(assets));
            }
        }
        ordered = [.. ordered.OrderBy(static a => a.Guid.Value)];
        for (var i = 1; i < ordered.Length; i++)
        {
            if (ordered[i].Guid == ordered[i - 1].Guid)
            {
                throw new ArgumentException(
                    $"GUID {ordered[i].Guid.Value} is used by '{ordered[i - 1].Path}' and '{ordered[i].Path}'.", nameof(assets));
            }
        }
        var catalog = new AssetCatalog(ordered);
        foreach (var asset in ordered)
        {
            asset.Loaded(catalog);
        }
        return catalog;
    }

    public AssetObject? FindAsset(AssetGuid guid) => _byGuid.Find(guid.Value);

    public T? FindAsset<T>(AssetGuid guid) where T : AssetObject => FindAsset(guid) as T;

    public T? FindAsset<T>(AssetRef reference) where T : AssetObject => FindAsset(reference.Id) as T;

    public T? FindAsset<T>(AssetRef<T> reference) where T : AssetObject => FindAsset(reference.Id) as T;

    public bool Contains(AssetGuid guid) => _byGuid.Find(guid.Value) is not null;

    /// <summary>The CRC-64 of the asset's canonical form; computed for the whole catalog on first use.</summary>
    public ulong GetChecksum(AssetObject asset)
    {
        var index = Array.BinarySearch(_ordered, asset, GuidOrder.Instance);
        if (index < 0 || !ReferenceEquals(_ordered[index], asset))
        {
            throw new ArgumentException($"{asset} is not in this catalog.", nameof(asset));
        }
        var checksums = _checksums;
        if (checksums is null)
        {
            checksums = new ulong[_ordered.Length];
            for (var i = 0; i < _ordered.Length; i++)
            {
                checksums[i] = AssetSerializer.ComputeChecksum(_ordered[i]);
            }
            _checksums = checksums;
        }
        return checksums[index];
    }

    private sealed class GuidOrder : IComparer<AssetObject>
    {
        public static readonly GuidOrder Instance = new();

        public int Compare(AssetObject? x, AssetObject? y) => x!.Guid.CompareTo(y!.Guid);
    }

    /// <summary>
    /// The catalog's assets by GUID in an open-addressed table, built once: the simulation looks assets up a thousand
    /// times a tick, and this costs a multiply and a compare or two where a dictionary calls through its comparer.
    /// GUID 0 is never an asset's, so it marks the empty places.
    /// </summary>
    private sealed class GuidTable
    {
        private readonly long[] _keys;
        private readonly AssetObject?[] _values;
        private readonly int _shift;

        public GuidTable(AssetObject[] assets)
        {
            var bits = 4;
            while ((1 << bits) < assets.Length * 2)
            {
                bits++;
            }
            _keys = new long[1 << bits];
            _values = new AssetObject?[1 << bits];
            _shift = 64 - bits;
            var mask = _keys.Length - 1;
            foreach (var asset in assets)
            {
                var place = Place(asset.Guid.Value);
                while (_keys[place] != 0)
                {
                    place = (place + 1) & mask;
                }
                _keys[place] = asset.Guid.Value;
                _values[place] = asset;
            }
        }

        public AssetObject? Find(long guid)
        {
            if (guid == 0)
            {
                return null;
            }
            var keys = _keys;
            var mask = keys.Length - 1;
            for (var place = Place(guid); ; place = (place + 1) & mask)
            {
                var key = keys[place];
                if (key == guid)
                {
                    return _values[place];
                }
                if (key == 0)
                {
                    return null;
                }
            }
        }

        private int Place(long guid) => (int)(((ulong)guid * 0x9E3779B97F4A7C15UL) >> _shift);
    }
}
