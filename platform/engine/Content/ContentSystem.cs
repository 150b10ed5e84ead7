using System.Collections.Concurrent;
using System.Text.Json;
using Vallorin.Engine.Audio;

namespace Vallorin.Engine.Content;

/// <summary>How the content system reaches its content.</summary>
public sealed class ContentOptions
{
    public required IContentSource Source { get; init; }

    /// <summary>The cache folder, under the profile's data folder.</summary>
    public required string CacheFolder { get; init; }

    /// <summary>Names the location's catalogue in the cache (a changing port must not lose it); the source's description when unset.</summary>
    public string? CatalogueKey { get; init; }

    /// <summary>Caps the download rate; 0 takes bytes as fast as the source gives them.</summary>
    public long BytesPerSecond { get; init; }

    /// <summary>Waited before each request, to stand in for a far server.</summary>
    public TimeSpan Latency { get; init; }

    /// <summary>How long the blocking start waits for the catalogue before it falls back to the cached one.</summary>
    public TimeSpan InitialiseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public int ChunkBytes { get; init; } = 16 << 10;
}

/// <summary>
/// The remote content system of one engine: the catalogue, downloads by label into the cache, asynchronous loads by
/// address with reference counting, and scenes through content. Work on files and the network runs on the thread
/// pool; every status change and completion happens on the main thread, in the frame's async step. Nothing throws
/// into a caller: a missing address, a failed download or a damaged package gives a failed handle and a log line.
/// </summary>
public sealed class ContentSystem : IDisposable
{
    /// <summary>One package being fetched, shared by every operation that needs it.</summary>
    internal sealed class BundleDownload(ContentBundleInfo bundle)
    {
        private long _received;
        public ContentBundleInfo Bundle { get; } = bundle;
        public long Received => Interlocked.Read(ref _received);
        public void Add(long bytes) => Interlocked.Add(ref _received, bytes);

        // Made before the download is published, so whoever joins it waits for its real end.
        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task Done => Completion.Task;
    }

    private sealed class LoadedAsset
    {
        public int References;
        public object? Value;
        public bool Done;
        public readonly List<Action<object?, Exception?>> Waiting = [];
    }

    private readonly Engine _engine;
    private readonly object _catalogueLock = new();
    private readonly ConcurrentDictionary<string, BundleDownload> _downloads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedAsset> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<ContentAssetData, object>> _readers = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _progress = new(0);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly DownloadRate _rate;
    private ContentCatalogue? _catalogue;
    private int _inFlight;

    /// <summary>A slowed download reads about a tenth of a second's bytes at a time, so its bar moves smoothly.</summary>
    private int ChunkBytes => Options.BytesPerSecond > 0 ? (int)Math.Clamp(Options.BytesPerSecond / 10, 1024, Math.Max(1024, Options.ChunkBytes)) : Options.ChunkBytes;

    /// <summary>One rate for every download at once, so that packages fetched side by side share it.</summary>
    private sealed class DownloadRate(long bytesPerSecond)
    {
        private readonly object _lock = new();
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private long _taken;

        public Task TakeAsync(long bytes, CancellationToken cancellation)
        {
            TimeSpan due;
            lock (_lock)
            {
                // Idle time is not saved up: a download after a pause starts at the rate, not with a burst.
                var now = _clock.Elapsed.TotalSeconds;
                if (_taken < now * bytesPerSecond) _taken = (long)(now * bytesPerSecond);
                _taken += bytes;
                due = TimeSpan.FromSeconds(_taken / (double)bytesPerSecond - now);
            }
            return due > TimeSpan.Zero ? Task.Delay(due, cancellation) : Task.CompletedTask;
        }
    }

    public ContentSystem(Engine engine, ContentOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        _engine = engine;
        Options = options;
        Cache = new ContentCache(options.CacheFolder);
        _rate = new DownloadRate(Math.Max(1, options.BytesPerSecond));
        RegisterReader(data => data);
        RegisterReader(data => data.Bytes);
        RegisterReader(data => data.Text);
        RegisterReader(data => AudioBank.Parse(data.Text, data.Address));
        RegisterReader(ReadScene);
        RegisterReader(ContentSpriteReader.Read);
    }

    public ContentOptions Options { get; }

    public ContentCache Cache { get; }

    /// <summary>The catalogue, once read (from the source, or the cached copy when the source could not be reached).</summary>
    public ContentCatalogue? Catalogue
    {
        get
        {
            lock (_catalogueLock) return _catalogue;
        }
    }

    /// <summary>Whether the catalogue came from the cache because the source did not answer at start.</summary>
    public bool CatalogueFromCache { get; private set; }

    /// <summary>The engine's content system, if one is installed.</summary>
    public static ContentSystem? For(Engine engine) => engine.Context.TryGet<ContentSystem>(out var system) ? system : null;

    /// <summary>The current engine's content system; throws when none is installed.</summary>
    public static ContentSystem Current => For(Engine.Current) ?? throw new InvalidOperationException("no content system is installed on this engine");

    public static ContentSystem Install(Engine engine, ContentOptions options)
    {
        var system = new ContentSystem(engine, options);
        engine.Context.Set(system);
        return system;
    }

    /// <summary>Turns an asset's bytes into <typeparamref name="T"/>; the last reader registered for a type wins.</summary>
    public void RegisterReader<T>(Func<ContentAssetData, T> reader) where T : class => _readers[typeof(T)] = data => reader(data);

    /// <summary>
    /// Reads the catalogue, blocking the calling thread up to the options' time-out; falls back to the catalogue
    /// cached by an earlier start. False when neither is there: downloads then fetch the catalogue first.
    /// </summary>
    public bool Initialize(Task<byte[]>? prefetched = null)
    {
        try
        {
            // A catalogue fetched while the program was still starting spares the wait for a second request.
            var fetch = prefetched is null ? Task.Run(() => FetchCatalogueAsync(_stop.Token)) : prefetched.ContinueWith(t => AdoptCatalogue(t.GetAwaiter().GetResult()), TaskScheduler.Default);
            if (fetch.Wait(Options.InitialiseTimeout)) return true;
            _engine.Log.Write(LogLevel.Warning, $"the content catalogue did not arrive from {Options.Source.Description} in time");
        }
        catch (AggregateException e)
        {
            _engine.Log.Write(LogLevel.Warning, $"the content catalogue could not be read from {Options.Source.Description}: {e.InnerException?.Message}");
        }
        if (Cache.ReadCatalogue(CatalogueKey) is { } cached)
        {
            try
            {
                SetCatalogue(ContentCatalogue.Parse(cached));
                CatalogueFromCache = true;
                return true;
            }
            catch (InvalidDataException e)
            {
                _engine.Log.Write(LogLevel.Warning, "the cached content catalogue is unusable: " + e.Message);
            }
        }
        return false;
    }

    private string CatalogueKey => Options.CatalogueKey ?? Options.Source.Description;

    private async Task<ContentCatalogue> FetchCatalogueAsync(CancellationToken cancellation)
    {
        if (Options.Latency > TimeSpan.Zero) await Task.Delay(Options.Latency, cancellation).ConfigureAwait(false);
        return AdoptCatalogue(await Options.Source.ReadCatalogueAsync(cancellation).ConfigureAwait(false));
    }

    private ContentCatalogue AdoptCatalogue(byte[] bytes)
    {
        var catalogue = ContentCatalogue.Parse(bytes);
        Cache.WriteCatalogue(CatalogueKey, bytes);
        SetCatalogue(catalogue);
        return catalogue;
    }

    private void SetCatalogue(ContentCatalogue catalogue)
    {
        lock (_catalogueLock) _catalogue = catalogue;
    }

    /// <summary>
    /// Downloads every package the label pulls in that the cache lacks. A label already cached gives 0 bytes to
    /// fetch and completes on the next frame; a label no package carries completes with nothing to do.
    /// </summary>
    public ContentDownloadHandle DownloadDependenciesAsync(string label)
    {
        var handle = new ContentDownloadHandle(label);
        var catalogue = Catalogue;
        if (catalogue != null)
        {
            var missing = catalogue.BundlesWithLabel(label).Where(b => !Cache.IsCached(b)).ToList();
            if (missing.Count == 0)
            {
                handle.Start(0, []);
                Post(() => handle.Finish(null));
                return handle;
            }
            Run(handle, DownloadAsync(handle, missing));
            return handle;
        }
        Run(handle, FetchThenDownloadAsync(handle, label));
        return handle;
    }

    private async Task FetchThenDownloadAsync(ContentDownloadHandle handle, string label)
    {
        var catalogue = await FetchCatalogueAsync(_stop.Token).ConfigureAwait(false);
        await DownloadAsync(handle, catalogue.BundlesWithLabel(label).Where(b => !Cache.IsCached(b)).ToList()).ConfigureAwait(false);
    }

    private Task DownloadAsync(ContentDownloadHandle handle, List<ContentBundleInfo> missing)
    {
        var parts = missing.Select(Fetch).ToList();
        handle.Start(missing.Sum(b => b.Size), parts);
        return Task.WhenAll(parts.Select(p => p.Done));
    }

    /// <summary>The package's download, started or joined; a failed one is forgotten so that the next request tries again.</summary>
    private BundleDownload Fetch(ContentBundleInfo bundle)
    {
        while (true)
        {
            if (_downloads.TryGetValue(bundle.Hash, out var running)) return running;
            var download = new BundleDownload(bundle);
            if (!_downloads.TryAdd(bundle.Hash, download)) continue;
            _ = Task.Run(async () =>
            {
                try
                {
                    if (Options.Latency > TimeSpan.Zero) await Task.Delay(Options.Latency, _stop.Token).ConfigureAwait(false);
                    await Cache.DownloadAsync(bundle, Options.Source, bytes =>
                    {
                        download.Add(bytes);
                        Signal();
                    }, Options.BytesPerSecond > 0 ? _rate.TakeAsync : null, ChunkBytes, _stop.Token).ConfigureAwait(false);
                    _downloads.TryRemove(bundle.Hash, out _);
                    download.Completion.SetResult();
                }
                catch (Exception e)
                {
                    _downloads.TryRemove(bundle.Hash, out _);
                    download.Completion.SetException(e);
                }
            });
            return download;
        }
    }

    /// <summary>Finishes the handle on the main thread when the work ends, logging a failure.</summary>
    private void Run(ContentHandle handle, Task work)
    {
        Interlocked.Increment(ref _inFlight);
        work.ContinueWith(t =>
        {
            var failure = t.Exception?.GetBaseException() ?? (t.IsCanceled ? new OperationCanceledException() : null);
            PostThenSettle(() =>
            {
                if (failure != null) _engine.Log.Write(LogLevel.Error, $"{handle.DebugName} failed: {failure.Message}");
                handle.Finish(failure);
            });
        }, TaskScheduler.Default);
    }

    public ContentLoadHandle<T> LoadAssetAsync<T>(string address) where T : class => LoadAssetAsync<T>(new ContentReference(address));

    /// <summary>Loads an asset by reference; every handle holds it until released. Completions run on the main thread.</summary>
    public ContentLoadHandle<T> LoadAssetAsync<T>(ContentReference reference) where T : class
    {
        var handle = new ContentLoadHandle<T>(reference);
        if (!_readers.TryGetValue(typeof(T), out var reader))
        {
            FailSoon(handle, new InvalidOperationException($"no content reader for {typeof(T).Name}"));
            return handle;
        }
        if (!reference.RuntimeKeyIsValid())
        {
            FailSoon(handle, new ArgumentException("the reference's key is malformed"));
            return handle;
        }
        var key = reference.RuntimeKey + "|" + typeof(T).FullName;
        if (!_loaded.TryGetValue(key, out var asset))
        {
            asset = new LoadedAsset();
            _loaded[key] = asset;
            StartLoad(key, asset, reference.RuntimeKey!, reader);
        }
        asset.References++;
        void Complete(object? value, Exception? failure)
        {
            if (failure != null)
            {
                // An address the catalogue lacks stays missing for the run: many views asking for it log it once.
                if (failure is not KeyNotFoundException || _reportedMissing.Add(reference.RuntimeKey!))
                    _engine.Log.Write(LogLevel.Error, $"{handle.DebugName} failed: {failure.Message}");
                handle.Finish(failure);
            }
            else handle.Succeed((T)value!);
        }
        if (asset.Done)
        {
            var value = asset.Value;
            Post(() => Complete(value, null));
        }
        else asset.Waiting.Add(Complete);
        return handle;
    }

    private void StartLoad(string key, LoadedAsset asset, string address, Func<ContentAssetData, object> reader)
    {
        var catalogue = Catalogue;
        Task<ContentAssetData> read;
        if (catalogue is null) read = Task.FromException<ContentAssetData>(new InvalidOperationException("the content catalogue has not been read"));
        else if (!catalogue.TryGetAsset(address, out var info)) read = Task.FromException<ContentAssetData>(new KeyNotFoundException($"the catalogue has no asset '{address}'"));
        else
        {
            var bundle = catalogue.Bundle(info.Bundle);
            read = Task.Run(async () =>
            {
                if (!Cache.IsCached(bundle)) await Fetch(bundle).Done.ConfigureAwait(false);
                return new ContentAssetData(address, info.Kind, Cache.ReadEntry(bundle, info.Entry));
            });
        }
        Interlocked.Increment(ref _inFlight);
        read.ContinueWith(t => PostThenSettle(() =>
        {
            object? value = null;
            var failure = t.Exception?.GetBaseException();
            if (failure is null)
            {
                try
                {
                    value = reader(t.Result);
                }
                catch (Exception e) when (e is InvalidDataException or JsonException or FormatException or KeyNotFoundException or ArgumentException)
                {
                    failure = new InvalidDataException($"asset {address} could not be read: {e.Message}", e);
                }
            }
            var waiting = asset.Waiting.ToArray();
            asset.Waiting.Clear();
            if (failure != null)
            {
                // A failed load keeps nothing, so a later request tries again.
                if (_loaded.TryGetValue(key, out var current) && current == asset) _loaded.Remove(key);
            }
            else
            {
                asset.Value = value;
                asset.Done = true;
                // Every handle let go while the load ran: nothing holds it now.
                if (asset.References <= 0) Unload(key, asset);
            }
            foreach (var w in waiting) w(value, failure);
        }), TaskScheduler.Default);
    }

    /// <summary>Whether downloads or loads are running on the thread pool.</summary>
    public bool HasWorkInFlight => Volatile.Read(ref _inFlight) > 0;

    /// <summary>
    /// Blocks until work in flight makes progress (a chunk arrives or an operation ends), at most
    /// <paramref name="longest"/>; returns at once when nothing runs. A program that steps frames faster than real
    /// time calls it between frames, so a download still takes the frames it would take in a window.
    /// </summary>
    public void WaitForProgress(TimeSpan longest)
    {
        if (!HasWorkInFlight) return;
        _progress.Wait(longest);
        while (_progress.CurrentCount > 0) _progress.Wait(0);
    }

    private void Signal()
    {
        try
        {
            if (_progress.CurrentCount == 0) _progress.Release();
        }
        catch (ObjectDisposedException)
        {
            // Work that ends after the engine went has no one left to wake.
        }
    }

    /// <summary>Lets go of what the handle holds; the asset unloads when its last handle goes. A second release is an error and does nothing.</summary>
    public void Release(ContentHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Released)
        {
            _engine.Log.Write(LogLevel.Error, $"the {handle.DebugName} was released twice");
            return;
        }
        handle.Released = true;
        switch (handle)
        {
            case ContentSceneHandle scene:
                if (scene.Asset != null) Release(scene.Asset);
                return;
            case ContentDownloadHandle:
                return;
        }
        var key = ReleaseKey(handle);
        if (key is null || !_loaded.TryGetValue(key, out var asset)) return;
        if (handle.IsDone && handle.Status == ContentOperationStatus.Failed) return;
        asset.References--;
        if (asset.References <= 0 && asset.Done) Unload(key, asset);
    }

    private static string? ReleaseKey(ContentHandle handle)
    {
        var type = handle.GetType();
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(ContentLoadHandle<>)) return null;
        var reference = (ContentReference)type.GetProperty(nameof(ContentLoadHandle<object>.Reference))!.GetValue(handle)!;
        return reference.RuntimeKey + "|" + type.GetGenericArguments()[0].FullName;
    }

    private void Unload(string key, LoadedAsset asset)
    {
        _loaded.Remove(key);
        (asset.Value as IDisposable)?.Dispose();
    }

    /// <summary>Whether an asset is in memory (held by a handle).</summary>
    public bool IsLoaded<T>(string address) => _loaded.TryGetValue(address + "|" + typeof(T).FullName, out var asset) && asset.Done;

    /// <summary>
    /// Loads a scene by content reference. Held (activateOnLoad false), it stops at 0.9 until
    /// <see cref="ContentSceneHandle.ActivateAsync"/>; in single mode its activation replaces every loaded scene
    /// but the persistent one. Priority is accepted and ignored: one queue, in request order.
    /// </summary>
    public ContentSceneHandle LoadSceneAsync(ContentReference reference, LoadSceneMode mode, bool activateOnLoad = true, int priority = 100)
    {
        var handle = new ContentSceneHandle(reference, activateOnLoad);
        var asset = LoadAssetAsync<ContentScene>(reference);
        handle.Asset = asset;
        asset.Completed += loaded =>
        {
            if (loaded.Status != ContentOperationStatus.Succeeded)
            {
                handle.Finish(loaded.OperationException);
                return;
            }
            var name = loaded.Result!.SceneName;
            if (!_engine.Scenes.IsRegistered(name))
            {
                var failure = new KeyNotFoundException($"scene '{name}' of {reference} is not a registered scene");
                _engine.Log.Write(LogLevel.Error, $"{handle.DebugName} failed: {failure.Message}");
                handle.Finish(failure);
                return;
            }
            var operation = _engine.Scenes.LoadSceneAsync(name, mode);
            operation.priority = priority;
            operation.AllowActivation = handle.ActivationAllowed;
            handle.Operation = operation;
            operation.Completed += _ => handle.Finish(null);
        };
        return handle;
    }

    /// <summary>Unloads a scene loaded through content and lets go of its asset.</summary>
    public AsyncOperation UnloadSceneAsync(ContentSceneHandle instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var scene = instance.Scene;
        if (!instance.Released) Release(instance);
        if (scene is null || !scene.IsValid)
        {
            var done = new AsyncOperation();
            done.Finish();
            return done;
        }
        return _engine.Scenes.UnloadSceneAsync(scene);
    }

    private static ContentScene ReadScene(ContentAssetData data)
    {
        using var doc = JsonDocument.Parse(data.Bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scene", out var scene) || scene.ValueKind != JsonValueKind.String
            || scene.GetString() is not { Length: > 0 } name)
            throw new InvalidDataException($"content scene {data.Address} names no scene");
        return new ContentScene(name);
    }

    private void FailSoon(ContentHandle handle, Exception failure) => Post(() =>
    {
        _engine.Log.Write(LogLevel.Error, $"{handle.DebugName} failed: {failure.Message}");
        handle.Finish(failure);
    });

    private void Post(Action action) => _engine.MainThread.Post(static state => ((Action)state!)(), action);

    /// <summary>Queues the completion, then counts the work as ended: once nothing is in flight, every completion is queued.</summary>
    private void PostThenSettle(Action completion)
    {
        Post(completion);
        Interlocked.Decrement(ref _inFlight);
        Signal();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
        _progress.Dispose();
        (Options.Source as IDisposable)?.Dispose();
    }
}
