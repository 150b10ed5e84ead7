using Vallorin.Engine.Routines;

namespace Vallorin.Engine.Content;

public enum ContentOperationStatus { None, Succeeded, Failed }

/// <summary>Bytes of a download: what it needs and what has arrived.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes)
{
    public float Percent => TotalBytes <= 0 ? 0f : Math.Clamp((float)((double)DownloadedBytes / TotalBytes), 0f, 1f);
}

/// <summary>What every content operation has: a status that is set once, on the main thread, and a completion.</summary>
public abstract class ContentHandle : CustomYieldInstruction
{
    private Action<ContentHandle>? _completed;

    public bool IsDone { get; private set; }

    public ContentOperationStatus Status { get; private set; }

    public Exception? OperationException { get; private set; }

    public override bool keepWaiting => !IsDone;

    /// <summary>What the operation is about, for log lines.</summary>
    public abstract string DebugName { get; }

    internal bool Released { get; set; }

    protected void AddCompleted(Action<ContentHandle> handler)
    {
        if (IsDone) handler(this);
        else _completed += handler;
    }

    protected void RemoveCompleted(Action<ContentHandle> handler) => _completed -= handler;

    internal void Finish(Exception? failure)
    {
        if (IsDone) return;
        OperationException = failure;
        Status = failure is null ? ContentOperationStatus.Succeeded : ContentOperationStatus.Failed;
        IsDone = true;
        OnFinished();
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    protected virtual void OnFinished() { }
}

/// <summary>A label's download: progress by bytes as they arrive.</summary>
public sealed class ContentDownloadHandle : ContentHandle
{
    private readonly string _label;
    private long _total = -1;
    private IReadOnlyList<ContentSystem.BundleDownload> _parts = [];

    internal ContentDownloadHandle(string label) => _label = label;

    public override string DebugName => $"download of label '{_label}'";

    public event Action<ContentDownloadHandle> Completed
    {
        add => AddCompleted(h => value((ContentDownloadHandle)h));
        remove => throw new NotSupportedException("download handlers stay until the download ends");
    }

    internal void Start(long total, IReadOnlyList<ContentSystem.BundleDownload> parts)
    {
        _parts = parts;
        Interlocked.Exchange(ref _total, total);
    }

    public DownloadStatus GetDownloadStatus()
    {
        var total = Math.Max(0, Interlocked.Read(ref _total));
        long downloaded = 0;
        foreach (var p in _parts) downloaded += p.Received;
        if (IsDone && Status == ContentOperationStatus.Succeeded) downloaded = total;
        return new DownloadStatus(total, Math.Min(downloaded, total));
    }

    public float PercentComplete => IsDone && Status == ContentOperationStatus.Succeeded ? 1f : GetDownloadStatus().Percent;
}

/// <summary>An asset load: the asset once it is in memory, held until this handle is released.</summary>
public sealed class ContentLoadHandle<T> : ContentHandle
{
    private readonly TaskCompletionSource<T?> _task = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ContentLoadHandle(ContentReference reference) => Reference = reference;

    public ContentReference Reference { get; }

    public override string DebugName => "load of " + Reference;

    public T? Result { get; private set; }

    public Task<T?> Task => _task.Task;

    public float PercentComplete => IsDone ? 1f : 0f;

    public event Action<ContentLoadHandle<T>> Completed
    {
        add => AddCompleted(h => value((ContentLoadHandle<T>)h));
        remove => throw new NotSupportedException("load handlers stay until the load ends");
    }

    internal void Succeed(T value)
    {
        Result = value;
        Finish(null);
    }

    protected override void OnFinished() => _task.TrySetResult(Result);
}

/// <summary>A scene load through content: held at 0.9 until activated when it was asked for without activation.</summary>
public sealed class ContentSceneHandle : ContentHandle
{
    private bool _activate;

    internal ContentSceneHandle(ContentReference reference, bool activateOnLoad)
    {
        Reference = reference;
        _activate = activateOnLoad;
    }

    public ContentReference Reference { get; }

    public override string DebugName => "scene load of " + Reference;

    /// <summary>The engine's load, once the scene asset is in.</summary>
    internal AsyncOperation? Operation { get; set; }

    internal ContentLoadHandle<ContentScene>? Asset { get; set; }

    /// <summary>The loaded scene; valid once done.</summary>
    public Scene? Scene => Operation?.Scene;

    public float PercentComplete => IsDone ? 1f : Operation?.Progress ?? 0f;

    public event Action<ContentSceneHandle> Completed
    {
        add => AddCompleted(h => value((ContentSceneHandle)h));
        remove => throw new NotSupportedException("scene handlers stay until the load ends");
    }

    internal bool ActivationAllowed => _activate;

    /// <summary>Lets a held load activate: in single mode it then replaces every loaded scene.</summary>
    public void ActivateAsync()
    {
        _activate = true;
        if (Operation != null) Operation.AllowActivation = true;
    }
}

/// <summary>An asset as the package holds it, before a reader turns it into a typed object.</summary>
public sealed record ContentAssetData(string Address, string Kind, byte[] Bytes)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>A scene held by content: a registered scene builder's name.</summary>
public sealed record ContentScene(string SceneName);
