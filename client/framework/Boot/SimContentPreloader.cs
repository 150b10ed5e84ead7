using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Menu;

namespace Vallorin.Client;

/// <summary>
/// Loads simulation assets held by the content system on request, remembers what it loaded, answers whether a list
/// is in, and lets everything go when it is destroyed. An address whose load failed is forgotten, so a later request
/// loads it again (a failure kept would make every later list wait for its time-out).
/// </summary>
public sealed class SimContentPreloader : Behaviour
{
    public const float TimeoutSeconds = 10f;
    public const string TimeoutToast = "Preloading timed out after 10 seconds.";

    [NonSerialized] private readonly Dictionary<string, ContentLoadHandle<ContentAssetData>?> _preloadStatus = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<AssetGuid, string> _contentAssetPaths = [];
    [NonSerialized] private ContentSystem? _content;

    /// <summary>The asset ids the preloader should load before the first request (the simulation configuration's references).</summary>
    public AssetGuid[] startPreloads = [];

    protected override void Awake()
    {
        _content = ContentSystem.For(Engine.Engine.Current);
        if (_content?.Catalogue is not { } catalogue) return;
        foreach (var asset in catalogue.Assets)
            if (AssetGuid.TryParse(asset.Address, out var guid) && guid.IsValid) _contentAssetPaths[guid] = asset.Address;
    }

    protected override void Start()
    {
        if (startPreloads.Length > 0) _ = PreloadTask(startPreloads);
    }

    protected override void OnDestroy()
    {
        if (_content is null) return;
        foreach (var handle in _preloadStatus.Values)
            if (handle is { Status: ContentOperationStatus.Succeeded }) _content.Release(handle);
        _preloadStatus.Clear();
    }

    /// <summary>Starts the load of one asset unless it has no content address or is already loading or loaded.</summary>
    public void Preload(AssetGuid id, Action<bool>? onLoaded = null)
    {
        if (_content is null || !_contentAssetPaths.TryGetValue(id, out var address) || _preloadStatus.ContainsKey(address)) return;
        _preloadStatus[address] = null;
        var load = _content.LoadAssetAsync<ContentAssetData>(address);
        load.Completed += done =>
        {
            if (done.Status != ContentOperationStatus.Succeeded)
            {
                Debug.LogWarning("Failed to preload: " + address);
                _preloadStatus.Remove(address);
                return;
            }
            if (IsDestroyed)
            {
                // Arrived after the preloader went: nothing is left to hold it.
                _content.Release(done);
                return;
            }
            _preloadStatus[address] = done;
            if (!IsLoading() && onLoaded != null) onLoaded(true);
        };
    }

    /// <summary>The second form, for the list task: as <see cref="Preload"/>, then the callback at once when nothing is loading.</summary>
    public void PreloadNow(AssetGuid id, Action<bool>? onLoaded = null)
    {
        Preload(id, onLoaded);
        if (onLoaded != null && !IsLoading()) onLoaded(true);
    }

    /// <summary>
    /// Loads every listed asset: true once all are in (at once when they already are), false with a toast when
    /// 10 s of unscaled time pass first.
    /// </summary>
    public async Task<bool> PreloadTask(IReadOnlyList<AssetGuid> ids)
    {
        foreach (var id in ids) PreloadNow(id);
        var engine = Engine.Engine.Current;
        var start = engine.Time.unscaledTime;
        while (!HasLoaded(ids))
        {
            await new NextFrame(engine);
            if (engine.Time.unscaledTime - start > TimeoutSeconds)
            {
                using (engine.MakeCurrent()) NotificationPopup.Show(TimeoutToast);
                return false;
            }
        }
        return true;
    }

    public bool HasLoaded(AssetGuid id) =>
        !_contentAssetPaths.TryGetValue(id, out var address) || _preloadStatus.GetValueOrDefault(address) is not null;

    public bool HasLoaded(IReadOnlyList<AssetGuid> ids) => ids.All(HasLoaded);

    public bool IsLoading(AssetGuid id) =>
        _contentAssetPaths.TryGetValue(id, out var address) && _preloadStatus.TryGetValue(address, out var handle) && handle is null;

    public bool IsLoading() => _preloadStatus.Values.Any(h => h is null);

    public IReadOnlyList<string> IsPreloading => [.. _preloadStatus.Where(e => e.Value is null).Select(e => e.Key)];

    public IReadOnlyList<string> HasPreloaded => [.. _preloadStatus.Where(e => e.Value is not null).Select(e => e.Key)];

    public int NumberOfAssetsPreloading => IsPreloading.Count;

    public int NumberOfAssetsPreloaded => HasPreloaded.Count;

    /// <summary>
    /// Resumes in the next frame's async step on the engine's main thread, whatever context awaited it (a test's, or
    /// none): the continuation is handed to the engine's queue itself.
    /// </summary>
    internal readonly struct NextFrame(Engine.Engine engine) : System.Runtime.CompilerServices.INotifyCompletion
    {
        public NextFrame GetAwaiter() => this;

        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => engine.MainThread.Post(static state => ((Action)state!)(), continuation);

        public void GetResult() { }
    }
}
