namespace Vallorin.Engine;

/// <summary>The current engine's times; see <see cref="TimeState"/>.</summary>
public static class Time
{
    private static TimeState State => Engine.Current.Time;

    public static float deltaTime => State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float time => State.time;
    public static float unscaledTime => State.unscaledTime;
    public static float realtimeSinceStartup => State.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => State.RealtimeSinceStartupAsDouble;
    public static float fixedTime => State.fixedTime;
    public static int frameCount => State.frameCount;

    public static float fixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set => State.fixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value;
    }

    /// <summary>UTC now from the engine's injectable date source.</summary>
    public static DateTime utcNow => Engine.Current.Utc.UtcNow;
}
