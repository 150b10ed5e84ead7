using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Presentation;

/// <summary>
/// Places an object kept in the remote content system into its own scene once it has loaded. A failed load tries
/// again after <see cref="RetryAfterSeconds"/> of real time, for as long as the object and its scene last.
/// </summary>
public sealed class SpawnContent : Behaviour
{
    /// <summary>Real seconds between a failed load and the next try.</summary>
    public const float RetryAfterSeconds = 2.5f;

    /// <summary>The remote content key of the object.</summary>
    public string prefab = "";
    public BoolVariable? isLoading;
    [NonSerialized] public GameObject? _spawned;

    /// <summary>How this engine loads remote objects: none yet, or a task that ends with the object or none.</summary>
    [NonSerialized] public Func<string, Task<GameObject?>>? loader;

    [NonSerialized] private Task<GameObject?>? _loading;
    [NonSerialized] private double _retryAt = double.NaN;

    /// <summary>Tries made so far.</summary>
    public int Attempts { get; private set; }

    protected override void Start()
    {
        Debug.Log("LOAD");
        if (isLoading != null) isLoading.Value = true;
        Load();
    }

    private void Load()
    {
        Attempts++;
        _retryAt = double.NaN;
        try
        {
            _loading = loader?.Invoke(prefab) ?? Task.FromResult<GameObject?>(null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _loading = Task.FromException<GameObject?>(e);
        }
    }

    protected override void Update()
    {
        var now = Time.realtimeSinceStartupAsDouble;
        if (!double.IsNaN(_retryAt))
        {
            if (now >= _retryAt) Load();
            return;
        }
        if (_loading is not { IsCompleted: true } done) return;
        _loading = null;
        if (!gameObject.scene.IsLoaded) return;
        var loaded = done.IsCompletedSuccessfully ? done.Result : null;
        if (loaded is null)
        {
            if (done.Exception is { } failure) Debug.LogWarning($"loading '{prefab}' failed: {failure.InnerException?.Message}");
            _retryAt = now + RetryAfterSeconds;
            return;
        }
        // Beside this object, so it lands in this object's scene and goes with it.
        _spawned = Instantiate(loaded, transform.parent);
        if (isLoading != null) isLoading.Value = false;
    }
}
