using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>Hands out reusable copies of effect objects.</summary>
public interface IObjectPoolManager
{
    /// <summary>A free, inactive copy of <paramref name="prefab"/>; none when it has no pool.</summary>
    GameObject? GetInstance(GameObject prefab);
}

/// <summary>The free copies of one effect object, oldest released first.</summary>
public sealed class ObjectPool(GameObject prefab)
{
    public GameObject Prefab { get; } = prefab;

    public LinkedList<GameObject> Pool { get; } = new();

    /// <summary>Every copy made for this pool, free or in use.</summary>
    public int Made { get; internal set; }
}

/// <summary>
/// One pool per effect object of the listed effects, filled once the match's assets are loaded: 10 copies each, made
/// inactive so that their own start-up waits until they are first shown. A pool whose copies are all in use grows by
/// 10; pools never shrink, and copies live as long as their scene.
/// </summary>
public sealed class ObjectPoolManager : Behaviour, IObjectPoolManager
{
    public const int GrowBy = 10;

    /// <summary>The effects whose objects get pools.</summary>
    public List<VFXSpecAsset> vfxSpecPoolsToSetup = [];

    /// <summary>What the pools wait for before they fill; none fills them at start.</summary>
    [NonSerialized] public Func<bool>? assetsLoaded;

    [NonSerialized] private readonly Dictionary<GameObject, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private bool _hasCreatedPools;

    public IReadOnlyDictionary<GameObject, ObjectPool> Pools => _pools;

    public bool HasCreatedPools => _hasCreatedPools;

    protected override void Start()
    {
        if (assetsLoaded is null || assetsLoaded()) CreatePools();
    }

    protected override void Update()
    {
        if (!_hasCreatedPools && (assetsLoaded is null || assetsLoaded())) CreatePools();
    }

    public void CreatePools()
    {
        if (_hasCreatedPools) return;
        _hasCreatedPools = true;
        foreach (var spec in vfxSpecPoolsToSetup)
        {
            if (spec is null || !spec.IsPooled) continue;
            foreach (var prefab in spec.Prefabs()) AddPool(prefab);
        }
    }

    public void AddPool(GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (_pools.ContainsKey(prefab)) return;
        var pool = new ObjectPool(prefab);
        _pools[prefab] = pool;
        ExpandPool(pool, GrowBy);
    }

    public void ExpandPool(ObjectPool pool, int count)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var source = pool.Prefab;
        var wasActive = source.activeSelf;
        source.SetActive(false);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var copy = Instantiate(source);
                copy.name = source.name;
                var tag = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
                tag.objectPoolCameFrom = pool;
                tag.InPool = true;
                pool.Pool.AddLast(copy);
                pool.Made++;
            }
        }
        finally
        {
            if (wasActive) source.SetActive(true);
        }
    }

    public GameObject? GetInstance(GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!_pools.TryGetValue(prefab, out var pool)) return null;
        // Copies destroyed with their scene, or by a caller, are dropped rather than handed out.
        while (pool.Pool.First is { } first && !first.Value.Exists()) pool.Pool.RemoveFirst();
        if (pool.Pool.Count == 0) ExpandPool(pool, GrowBy);
        var copy = pool.Pool.First!.Value;
        pool.Pool.RemoveFirst();
        var tag = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        tag.objectPoolCameFrom = pool;
        tag.InPool = false;
        tag.Uses++;
        return copy;
    }

    /// <summary>The first pool manager of the loaded scenes, or none.</summary>
    public static ObjectPoolManager? Find() => FindObjectOfType<ObjectPoolManager>();
}

/// <summary>On a copy handed out by a pool: deactivating the copy puts it back at the end of its pool's free list, once.</summary>
public sealed class PooledObject : Behaviour
{
    [NonSerialized] public ObjectPool? objectPoolCameFrom;

    /// <summary>Whether the copy is on its pool's free list now.</summary>
    [NonSerialized] internal bool InPool;

    /// <summary>How many times the copy has been taken from its pool: a timer of an earlier use leaves a later use alone.</summary>
    [NonSerialized] internal int Uses;

    protected override void OnDisable() => ReturnToPool();

    /// <summary>Puts the copy back; nothing when it is already back or belongs to no pool.</summary>
    public void ReturnToPool()
    {
        if (InPool || objectPoolCameFrom is null || IsDestroyed || gameObject.IsDestroyed) return;
        InPool = true;
        objectPoolCameFrom.Pool.AddLast(gameObject);
    }
}
