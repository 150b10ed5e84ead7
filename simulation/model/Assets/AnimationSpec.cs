using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One skeletal animation as the simulation knows it.</summary>
public class AnimationSpec : AssetObject
{
    /// <summary>Animation name in the skeleton data.</summary>
    public new string Name = "";

    /// <summary>Length in seconds.</summary>
    public Fixed Duration;

    /// <summary>Timed events of the animation, in time order.</summary>
    public AnimationEvent[] Events = [];

    // The events that the earliest hit time was read from, and that time (null: no hit event).
    private AnimationEvent[]? _hitTimeOf;
    private Fixed? _firstHitTime;

    /// <summary>
    /// The earliest time of a "Hit" (or "hit") event, or null when there is none; read once from the events and again
    /// only when another event list is set.
    /// </summary>
    public Fixed? FirstHitTime
    {
        get
        {
            var events = Events;
            if (!ReferenceEquals(events, _hitTimeOf))
            {
                Fixed? first = null;
                foreach (var animationEvent in events ?? [])
                {
                    if (animationEvent.EventName is "Hit" or "hit" && (first is not { } earliest || animationEvent.Time < earliest))
                    {
                        first = animationEvent.Time;
                    }
                }
                _firstHitTime = first;
                _hitTimeOf = events;
            }
            return _firstHitTime;
        }
    }
}
