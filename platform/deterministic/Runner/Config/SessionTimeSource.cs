namespace Vallorin.Deterministic;

/// <summary>Which clock decides how many ticks a session update simulates.</summary>
public enum SessionTimeSource
{
    /// <summary>The session's own real-time clock (a monotonic stopwatch).</summary>
    RealTime,

    /// <summary>The frame time the engine passes to each update, so pausing and time scale act on it.</summary>
    EngineTime,

    /// <summary>No clock: ticks advance only through <see cref="DeterministicSession.Advance"/> (tests, headless runs).</summary>
    Manual,
}
