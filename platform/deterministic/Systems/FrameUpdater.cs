namespace Vallorin.Deterministic;

/// <summary>Runs a frame's systems: their init hooks once at match start, and one tick at a time.</summary>
public static class FrameUpdater
{
    /// <summary>Runs every system's init hook in system-list order.</summary>
    public static void InitSystems(FrameBase frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        foreach (var system in frame.Systems)
        {
            system.InitSystem(frame);
        }
    }

    /// <summary>
    /// Simulates one tick on <paramref name="frame"/>, whose number, verified flag and inputs the caller has set:
    /// each system whose bit (and whose groups' bits) is set runs in list order, then the tick ends
    /// (destroyed slots are recycled).
    /// </summary>
    public static void Simulate(FrameBase frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        foreach (var system in frame.Systems)
        {
            if (frame.IsSystemEnabledInHierarchy(system))
            {
                system.UpdateSystem(frame);
            }
        }
        frame.EndTick();
    }

    /// <summary>As <see cref="Simulate(FrameBase)"/>, telling <paramref name="observer"/> around each system it runs.</summary>
    public static void Simulate(FrameBase frame, ISystemRunObserver observer)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(observer);
        foreach (var system in frame.Systems)
        {
            if (frame.IsSystemEnabledInHierarchy(system))
            {
                observer.Starting(system);
                system.UpdateSystem(frame);
                observer.Finished(system);
            }
        }
        frame.EndTick();
    }
}
