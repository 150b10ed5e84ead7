using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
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

    /// <summary>The catalogue's kind of a sound bank: it is loaded as one and handed to the audio layer.</summary>
    public const string SoundBankKind = "AudioBank";

    [NonSerialized] private readonly Dictionary<string, ContentHandle?> _preloadStatus = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<AssetGuid, string> _contentAssetPaths = [];
    [NonSerialized] private readonly Dictionary<string, string> _kinds = new(StringComparer.Ordinal);
    [NonSerialized] private ContentSystem? _content;
    [NonSerialized] private Engine.Engine? _engine;

    /// <summary>The asset ids the preloader should load before the first request (the simulation configuration's references).</summary>
    public AssetGuid[] startPreloads = [];

    protected override void Awake()
    {
        _engine = Engine.Engine.Current;
        _content = ContentSystem.For(_engine);
        if (_content?.Catalogue is not { } catalogue) return;
        foreach (var asset in catalogue.Assets)
        {
            if (!AssetGuid.TryParse(asset.Address, out var guid) || !guid.IsValid) continue;
            _contentAssetPaths[guid] = asset.Address;
            _kinds[asset.Address] = asset.Kind;
        }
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

    /// <summary>
    /// Starts the load of one asset unless it has no content address or is already loading or loaded. A loaded
    /// entity template brings in the view its view component names; a loaded sound bank goes to the audio layer.
    /// </summary>
    public void Preload(AssetGuid id, Action<bool>? onLoaded = null)
    {
        if (_content is null || !_contentAssetPaths.TryGetValue(id, out var address) || _preloadStatus.ContainsKey(address)) return;
        _preloadStatus[address] = null;
        var audio = _engine!.Audio;
        if (_kinds.GetValueOrDefault(address) == SoundBankKind)
            _content.LoadAssetAsync<AudioBank>(address).Completed += done => Loaded(address, done, onLoaded, () => audio.LoadBank(done.Result!));
        else
            _content.LoadAssetAsync<ContentAssetData>(address).Completed += done => Loaded(address, done, onLoaded, () => PreloadView(done.Result!, onLoaded));
    }

    private void Loaded(string address, ContentHandle done, Action<bool>? onLoaded, Action arrived)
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
            _content!.Release(done);
            return;
        }
        _preloadStatus[address] = done;
        arrived();
        if (!IsLoading() && onLoaded != null) onLoaded(true);
    }

    /// <summary>
    /// The view of a loaded entity template, read from the template as it was loaded. Only the view is chained: a
    /// list task waits for what it listed, so a chained view may still be on its way when the task is done.
    /// </summary>
    private void PreloadView(ContentAssetData data, Action<bool>? onLoaded)
    {
        if (data.Kind != nameof(EntityTemplate)) return;
        EntityTemplate? template;
        try
        {
            template = new AssetLoader().LoadJson(data.Text, data.Address, data.Address) as EntityTemplate;
        }
        catch (AssetLoadException e)
        {
            Debug.LogWarning($"The template {data.Address} could not be read for its view: {e.Message}");
            return;
        }
        if (template?.Prototypes.OfType<View_Prototype>().FirstOrDefault() is { } view) Preload(view.Asset.Id, onLoaded);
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
