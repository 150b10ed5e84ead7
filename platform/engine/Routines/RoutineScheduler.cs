using System.Collections;

namespace Vallorin.Engine.Routines;

/// <summary>Runs one engine's routines; resumed once a frame, after Update.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private readonly List<Coroutine> _running = [];

    public int Count => _running.Count;

    public Coroutine? Start(Behaviour host, IEnumerator body)
    {
        if (host.IsDestroyed || !host.gameObject.activeInHierarchy)
        {
            engine.Log.Write(LogLevel.Error, $"Coroutine couldn't be started because the game object '{host.name}' is inactive!");
            return null;
        }
        var routine = new Coroutine(host, body);
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Coroutine routine)
    {
        routine.IsFinished = true;
        _running.Remove(routine);
    }

    public void StopAll(Behaviour host) => StopWhere(r => r.Host == host);

    public void StopAllOnObject(GameObject go) => StopWhere(r => r.Host._gameObject == go);

    private void StopWhere(Predicate<Coroutine> match)
    {
        foreach (var r in _running)
            if (match(r)) r.IsFinished = true;
        _running.RemoveAll(match);
    }

    /// <summary>Resumes every routine whose wait is over, in start order.</summary>
    public void ResumeDue()
    {
        foreach (var routine in _running.ToArray())
        {
            if (routine.IsFinished || !IsDue(routine.Wait)) continue;
            Step(routine);
        }
    }

    private bool IsDue(in RoutineWait wait)
    {
        var time = engine.Time;
        if (time.frameCount < wait.ResumeFrame) return false;
        if (time.ScaledTime < wait.ScaledUntil) return false;
        if (time.RealtimeSinceStartupAsDouble < wait.RealUntil) return false;
        if (wait.Operation is { IsDone: false }) return false;
        if (wait.Child is { IsFinished: false }) return false;
        if (wait.Task is { IsCompleted: false }) return false;
        if (wait.Custom != null)
        {
            try
            {
                return !wait.Custom.keepWaiting;
            }
            catch (Exception e)
            {
                engine.Log.Write(LogLevel.Error, $"routine wait failed: {e}");
                return true;
            }
        }
        return true;
    }

    private void Step(Coroutine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Write(LogLevel.Error, $"routine on '{routine.Host.name}' failed: {e}");
            more = false;
        }
        if (routine.IsFinished) return;
        if (!more)
        {
            Stop(routine);
            return;
        }
        routine.Wait = WaitFor(routine, routine.Body.Current);
    }

    private RoutineWait WaitFor(Coroutine routine, object? yielded)
    {
        var time = engine.Time;
        var wait = new RoutineWait { ResumeFrame = time.frameCount + 1 };
        switch (yielded)
        {
            case WaitForSeconds s:
                wait.ScaledUntil = time.ScaledTime + s.Seconds;
                break;
            case WaitForSecondsRealtime r:
                wait.RealUntil = time.RealtimeSinceStartupAsDouble + r.Seconds;
                break;
            case WaitForFrames f:
                wait.ResumeFrame = time.frameCount + Math.Max(1, f.Frames);
                break;
            case CustomYieldInstruction c:
                wait.Custom = c;
                break;
            case AsyncOperation op:
                wait.Operation = op;
                wait.ResumeFrame = 0;
                break;
            case Coroutine child:
                wait.Child = child;
                wait.ResumeFrame = 0;
                break;
            case IEnumerator nested:
                wait.Child = Start(routine.Host, nested);
                wait.ResumeFrame = 0;
                break;
            case Task task:
                wait.Task = task;
                wait.ResumeFrame = 0;
                break;
        }
        return wait;
    }
}
