namespace Vallorin.Simulation;

/// <summary>One condition of a level event.</summary>
public abstract class Trigger
{
    /// <summary>Whether the condition holds this tick for the event that <paramref name="tracker"/> follows.</summary>
    public abstract bool ShouldTrigger(Frame f, LevelEventTracker tracker);
}
