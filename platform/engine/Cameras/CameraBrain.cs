using System.Numerics;

namespace Vallorin.Engine.Cameras;

public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, Linear }

/// <summary>How one shot gives way to the next: a style and a length in seconds (a cut has length 0).</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 2);
    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0);

    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0;

    /// <summary>The share of the new shot at fraction <paramref name="t"/> of the blend.</summary>
    public float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Cut => 1,
            CameraBlendStyle.EaseInOut => t * t * (3 - 2 * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1 - (1 - t) * (1 - t),
            _ => t,
        };
    }
}

/// <summary>A blend in progress: from a frozen state (the picture when it began) to a live shot.</summary>
public sealed class CameraBlend
{
    internal CameraBlend(CameraState from, string fromName, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        FromName = fromName;
        To = to;
        Definition = definition;
    }

    public CameraState From { get; }
    public string FromName { get; }
    public VirtualCamera To { get; }
    public CameraBlendDefinition Definition { get; }
    public float Elapsed { get; internal set; }
    public float Weight => Definition.Evaluate(Elapsed / Definition.Time);
    public bool IsDone => Elapsed >= Definition.Time;
}

/// <summary>
/// On the main camera: picks the live virtual camera, blends between shots and writes the real camera's position,
/// rotation and lens, in the frame's camera step (after every LateUpdate, before drawing), on unscaled time. Placement
/// that must match this frame's camera belongs in <see cref="FrameHooks.CameraUpdated"/>, which runs right after.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition DefaultBlend = CameraBlendDefinition.Default;
    /// <summary>Per (from, to) pair blends; "*" stands for any camera.</summary>
    public CameraBlendSettings? CustomBlends;

    [NonSerialized] private VirtualCamera? _active;
    [NonSerialized] private CameraBlend? _blend;
    [NonSerialized] private CameraState _state;
    [NonSerialized] private bool _hasState;

    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _blend != null;
    public CameraBlend? ActiveBlend => _blend;

    /// <summary>The picture the brain last wrote, before camera shake.</summary>
    public CameraState CurrentState => _state;

    /// <summary>The offset camera shake added to the real camera at the last update.</summary>
    public Vector3 ImpulseOffset { get; private set; }

    public Camera? OutputCamera => GetComponent<Camera>();

    protected internal override void OnEnable() => CameraSystem.Of(gameObject.engine).Add(this);

    protected internal override void OnDisable() => CameraSystem.Of(gameObject.engine).Remove(this);

    /// <summary>The blend used from one shot to another: a custom pair, then "from → any", "any → to", else the default.</summary>
    public CameraBlendDefinition BlendFor(string from, string to) => CustomBlends?.Find(from, to) ?? DefaultBlend;

    internal void UpdateBrain(CameraSystem system, float deltaTime)
    {
        if (_blend != null) _blend.Elapsed += deltaTime;
        var live = system.Live();
        if (live != _active)
        {
            var previous = _active;
            _active = live;
            _blend = null;
            if (live != null && previous != null && _hasState)
            {
                var definition = BlendFor(previous.name, live.name);
                // From the picture as it is now, mid-blend included.
                if (!definition.IsCut) _blend = new CameraBlend(_state, previous.name, live, definition);
            }
        }
        if (_blend is { IsDone: true }) _blend = null;
        if (_active is null) return;
        _state = _blend is { } b ? CameraState.Lerp(b.From, _active.State, b.Weight) : _active.State;
        _hasState = true;

        ImpulseOffset = GetComponent<ImpulseListener>() is { isActiveAndEnabled: true } listener ? system.ImpulseOffset(gameObject.engine.Time.UnscaledTime) * listener.gain : Vector3.Zero;
        transform.position = _state.Position + ImpulseOffset;
        transform.rotation = _state.Rotation;
        if (OutputCamera is { } camera) _state.Lens.ApplyTo(camera);
    }
}
