namespace Vallorin.Engine;

/// <summary>One state of a state machine: its name, the motion it plays, and how long one pass lasts.</summary>
public sealed class AnimatorState(string name)
{
    public string Name { get; } = name;

    /// <summary>The animation played while in this state (its own name unless given).</summary>
    public string Motion { get; init; } = name;

    /// <summary>Seconds of one pass; 0 takes the motion's length from whatever the machine drives.</summary>
    public float Length { get; init; }

    public bool Loop { get; init; } = true;
    public float Speed { get; init; } = 1;
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: a bool or trigger (If, IfNot) or a number against <see cref="Threshold"/>.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another once every condition holds
/// and, if set, the normalized time has reached <see cref="ExitTime"/>. Triggers it tests are used up.
/// </summary>
public sealed class AnimatorTransition(string? from, string to)
{
    public string? From { get; } = from;
    public string To { get; } = to;
    public float? ExitTime { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];
}

/// <summary>States and transitions; shared by every animator that runs it.</summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public List<AnimatorState> States { get; } = [];
    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>The state entered first; the first listed when unset.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState? FindState(string stateName) => States.Find(s => s.Name == stateName);
}

/// <summary>The current state of a layer: its name and motion, and its normalized time (1 per completed pass).</summary>
public readonly record struct AnimatorStateInfo(string name, string motion, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// A state machine with bool, number and trigger parameters. It has one layer (0); it advances in the frame's
/// animation step, before the skeletons it may drive.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1;

    [NonSerialized] private AnimatorState? _state;
    [NonSerialized] private float _normalizedTime;
    [NonSerialized] private Dictionary<string, float>? _numbers;
    [NonSerialized] private Dictionary<string, bool>? _bools;
    [NonSerialized] private HashSet<string>? _triggers;

    /// <summary>Length of a motion, for states that take theirs from it (a skeleton that this machine drives sets it).</summary>
    [field: NonSerialized]
    public Func<string, float>? MotionLength { get; set; }

    private Dictionary<string, float> Numbers => _numbers ??= [];
    private Dictionary<string, bool> Bools => _bools ??= [];
    private HashSet<string> Triggers => _triggers ??= [];

    public void SetBool(string parameter, bool value) => Bools[parameter] = value;
    public bool GetBool(string parameter) => _bools?.GetValueOrDefault(parameter) ?? false;
    public void SetFloat(string parameter, float value) => Numbers[parameter] = value;
    public float GetFloat(string parameter) => _numbers?.GetValueOrDefault(parameter) ?? 0;
    public void SetInteger(string parameter, int value) => Numbers[parameter] = value;
    public int GetInteger(string parameter) => (int)GetFloat(parameter);
    public void SetTrigger(string parameter) => Triggers.Add(parameter);
    public void ResetTrigger(string parameter) => _triggers?.Remove(parameter);

    /// <summary>Enters <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> (its start when not given). Only layer 0 exists.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer is not (-1 or 0)) throw new ArgumentOutOfRangeException(nameof(layer), "the state machine has one layer");
        var controller = runtimeAnimatorController ?? throw new InvalidOperationException($"'{name}' has no state machine");
        _state = controller.FindState(stateName) ?? throw new ArgumentException($"state machine '{controller.Name}' has no state '{stateName}'", nameof(stateName));
        _normalizedTime = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), "the state machine has one layer");
        var state = Current() ?? throw new InvalidOperationException($"'{name}' has no state machine");
        return new AnimatorStateInfo(state.Name, state.Motion, _normalizedTime, LengthOf(state), state.Loop);
    }

    private AnimatorState? Current()
    {
        if (_state != null || runtimeAnimatorController is not { } c) return _state;
        _state = (c.DefaultState is { } d ? c.FindState(d) : null) ?? c.States.FirstOrDefault();
        _normalizedTime = 0;
        return _state;
    }

    private float LengthOf(AnimatorState state)
    {
        var length = state.Length > 0 ? state.Length : MotionLength?.Invoke(state.Motion) ?? 1;
        return Math.Max(length, 1e-4f);
    }

    protected internal override void OnEnable() => AnimationSystem.Of(gameObject.engine).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(gameObject.engine).Remove(this);

    /// <summary>Moves the normalized time on, then takes the first transition whose conditions hold.</summary>
    internal void Advance(float deltaTime)
    {
        if (Current() is not { } state) return;
        _normalizedTime += deltaTime * speed * state.Speed / LengthOf(state);
        foreach (var t in runtimeAnimatorController!.Transitions)
        {
            if (t.From is null ? t.To == state.Name : t.From != state.Name) continue;
            if (t.ExitTime is null && t.Conditions.Count == 0) continue;
            if (t.ExitTime is { } exit && _normalizedTime < exit) continue;
            if (!t.Conditions.All(Holds)) continue;
            foreach (var c in t.Conditions) _triggers?.Remove(c.Parameter);
            Play(t.To);
            return;
        }
    }

    private bool Holds(AnimatorCondition c) => c.Mode switch
    {
        AnimatorConditionMode.If => GetBool(c.Parameter) || (_triggers?.Contains(c.Parameter) ?? false),
        AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
        AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
        AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
        AnimatorConditionMode.Equals => GetFloat(c.Parameter) == c.Threshold,
        _ => GetFloat(c.Parameter) != c.Threshold,
    };
}
