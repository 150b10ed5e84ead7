namespace Vallorin.Deterministic;

/// <summary>Builds the handler array of a signal: the systems that implement it, in system-list order.</summary>
public static class SignalArrays
{
    public static TSignal[] Build<TSignal>(SystemBase[] systems) where TSignal : class, ISignal
    {
        var count = 0;
        foreach (var system in systems)
        {
            if (system is TSignal)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return [];
        }
        var handlers = new TSignal[count];
        var next = 0;
        foreach (var system in systems)
        {
            if (system is TSignal handler)
            {
                handlers[next++] = handler;
            }
        }
        return handlers;
    }
}
