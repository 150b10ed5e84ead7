namespace Vallorin.Engine;

/// <summary>A scene load or unload that takes frames. Yield it from a routine to wait for it.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>While false, a load stops at progress 0.9 and its scene's objects are not part of the world.</summary>
    public bool AllowActivation { get; set; } = true;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The scene a load makes (null for an unload or a refused load).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Accepted and ignored: loads run in request order.</summary>
    public int priority { get; set; }

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

public enum LoadSceneMode { Single, Additive }
