using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A timed event of an animation.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start.</summary>
    public Fixed Time;

    /// <summary>Event name (for example the hit of an attack).</summary>
    public string EventName = "";

    /// <summary>Text argument.</summary>
    public string EventStringValue = "";
}
