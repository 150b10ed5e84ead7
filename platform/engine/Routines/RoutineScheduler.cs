using System.Collections;

namespace Vallorin.Engine.Routines;

/// <summary>Runs one engine's routines; resumed once a frame, after Update.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    // Every routine in start order, finished ones included until the next sweep: a stop marks the routine and leaves
    // it here, as a removal searched a list as long as every routine running.
    private readonly List<Coroutine> _running = [];
    private int _live;
    private int _finishedListed;
    private int _resuming;
    private Coroutine[] _resumeBuffer = [];

    /// <summary>Routines running (started and not yet finished or stopped).</summary>
    public int Count => _live;

    public Coroutine? Start(Behaviour host, IEnumerator body)
    {
        if (host.IsDestroyed || !host.gameObject.activeInHierarchy)
        {
            engine.Log.Write(LogLevel.Error, $"Coroutine couldn't be started because the game object '{host.name}' is inactive!");
            return null;
        }
        var routine = new Coroutine(host, body);
        _running.Add(routine);
        (host._routines ??= []).Add(routine);
        _live++;
        Step(routine);
        return routine;
    }

    public void Stop(Coroutine routine)
    {
        if (routine.IsFinished) return;
        Finish(routine);
        routine.Host._routines?.Remove(routine);
    }

    /// <summary>Stops the routines hosted by <paramref name="host"/>: only its own are touched.</summary>
    public void StopAll(Behaviour host)
    {
        var own = host._routines;
        if (own is null || own.Count == 0) return;
        foreach (var r in own) Finish(r);
        own.Clear();
    }

    /// <summary>Stops the routines hosted by any component of <paramref name="go"/>.</summary>
    public void StopAllOnObject(GameObject go)
    {
        if (_live == 0) return;
        foreach (var c in go._components)
            if (c is Behaviour b) StopAll(b);
    }

    private void Finish(Coroutine routine)
    {
        routine.IsFinished = true;
        _live--;
        _finishedListed++;
    }

    /// <summary>Resumes every routine whose wait is over, in start order; those started meanwhile wait for the next frame.</summary>
    public void ResumeDue()
    {
        Sweep();
        var count = _running.Count;
        if (count == 0) return;
        // A pass never removes from the list, so a nested one (a step that runs a frame) sees the same entries.
        var buffer = _resuming == 0 && _resumeBuffer.Length >= count ? _resumeBuffer : new Coroutine[Math.Max(count, 2 * _resumeBuffer.Length)];
        _running.CopyTo(buffer);
        _resuming++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var routine = buffer[i];
                if (routine.IsFinished || !IsDue(routine.Wait)) continue;
                Step(routine);
            }
        }
        finally
        {
            _resuming--;
            Array.Clear(buffer, 0, count);
            if (_resuming == 0) _resumeBuffer = buffer;
        }
    }

    /// <summary>Drops the finished routines from the start-order list, once they are an eighth of it.</summary>
    private void Sweep()
    {
        if (_resuming > 0 || _finishedListed == 0 || _finishedListed * 8 < _running.Count) return;
        _finishedListed = 0;
        _running.RemoveAll(IsFinished);
    }

    private static readonly Predicate<Coroutine> IsFinished = r => r.IsFinished;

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
