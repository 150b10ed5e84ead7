using System.Collections;

namespace Vallorin.Engine.Routines;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    public Behaviour Host { get; }

    internal IEnumerator Body { get; }

    internal RoutineWait Wait;

    public bool IsFinished { get; internal set; }
}
