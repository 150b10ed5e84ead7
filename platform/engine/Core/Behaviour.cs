using System.Collections;
using Vallorin.Engine.Routines;

namespace Vallorin.Engine;

/// <summary>
/// A component with an enabled flag and the frame callbacks. Callbacks run in this order: Awake (once, when first
/// active), OnEnable, Start (once, before the first Update), then per frame FixedUpdate, Update, LateUpdate;
/// OnDisable on deactivation or disable, OnDestroy on destruction.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] private bool _enabled = true;

    // Kept by the engine so that stopping, cancelling and starting touch only this behaviour's own entries.
    [NonSerialized] internal List<Coroutine>? _routines;
    [NonSerialized] internal int _timerCount;
    [NonSerialized] internal bool _startPending;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null) return;
            if (GameObject.IsDrawable(this)) _gameObject.InvalidateDrawn();
            _gameObject.engine.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Sets the flag without callbacks; used while an object is being assembled.</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject != null && gameObject.activeInHierarchy && _awoken;

    internal override bool IsEnabledForCallbacks => _enabled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>A particle of a particle system hit this object (or this system's particle hit <paramref name="other"/>).</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    /// <summary>Starts a routine hosted by this component; its first step runs at once. Logs an error and starts nothing on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => gameObject.engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) gameObject.engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(Action action, float seconds) => gameObject.engine.Timers.Schedule(this, action, seconds, 0, scaled: true);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds of scaled time.</summary>
    public void InvokeRepeating(Action action, float delay, float period) =>
        gameObject.engine.Timers.Schedule(this, action, delay, period, scaled: true);

    public void CancelInvoke() => gameObject.engine.Timers.Cancel(this);

    public bool IsInvoking() => gameObject.engine.Timers.HasAny(this);
}
