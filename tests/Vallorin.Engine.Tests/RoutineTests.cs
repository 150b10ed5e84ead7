/*
 * Checks when coroutines, timed calls, delayed destruction and async continuations go on, by
 * stepping a headless engine by frames or seconds. Most tests start the shared Steps routine on an
 * empty Behaviour and read from its log how far it got. Each test creates its own HeadlessHost
 * before any game object and disposes it at the end.
 */
using System.Collections;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Routines;

namespace Vallorin.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Logs a line before each yield and "end" once the last wait is over, so a missing "end" means
    /// the routine is still waiting or was stopped. The same wait object is yielded every time;
    /// null waits for the next frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count = 3)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add("step" + i);
            yield return wait;
        }
        log.Add("end");
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = new HeadlessHost();
        var scaled = new List<string>();
        var real = new List<string>();
        var h = new GameObject("H").AddComponent<Host>();
        h.StartCoroutine(Steps(scaled, new WaitForSeconds(1), 1));
        h.StartCoroutine(Steps(real, new WaitForSecondsRealtime(1), 1));
        // Set after both starts, so each routine has already logged step0 and is inside its wait.
        Time.timeScale = 0;
        host.StepSeconds(3);
        Assert.Equal(["step0"], scaled);
        Assert.Equal(["step0", "end"], real);
        Time.timeScale = 1;
        // No scaled time passed during the 3 seconds, so the full second is still to wait; the
        // extra 0.1 leaves room for rounding.
        host.StepSeconds(1.1);
        Assert.Equal(["step0", "end"], scaled);
    }

    [Fact]
    public void DeactivationStopsRoutinesAndReactivationDoesNotRestartThem()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var h = new GameObject("H").AddComponent<Host>();
        h.StartCoroutine(Steps(log, null, 10));
        host.Step();
        h.gameObject.SetActive(false);
        host.Step(3);
        h.gameObject.SetActive(true);
        host.Step(3);
        // step0 comes from the start and step1 from the single frame before deactivation; the
        // three frames after reactivation add nothing.
        Assert.Equal(["step0", "step1"], log);
    }

    [Fact]
    public void DisablingTheHostComponentDoesNotStopItsRoutines()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var h = new GameObject("H").AddComponent<Host>();
        h.StartCoroutine(Steps(log, null, 2));
        h.enabled = false;
        host.Step(3);
        // The start logs step0 and the next two frames log step1 and end.
        Assert.Equal(["step0", "step1", "end"], log);
    }

    [Fact]
    public void WaitUntilIsTestedOnceAFrameAfterTheYield()
    {
        using var host = new HeadlessHost();
        var tests = 0;
        var ready = false;
        var log = new List<string>();
        var h = new GameObject("H").AddComponent<Host>();
        h.StartCoroutine(Steps(log, new WaitUntil(() => { tests++; return ready; }), 1));
        // Starting runs the body to its yield but does not test the condition yet.
        Assert.Equal(0, tests);
        host.Step(3);
        Assert.Equal(3, tests);
        ready = true;
        host.Step();
        Assert.Equal(["step0", "end"], log);
    }

    [Fact]
    public void NestedRoutinesAndOperationsAreAwaited()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("Next", _ => { });
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine; the outer one goes on only after
            // its "end".
            yield return Steps(log, new WaitForFrames(2), 1);
            log.Add("after nested");
            yield return SceneManager.LoadSceneAsync("Next");
            log.Add("after load");
        }
        new GameObject("H").AddComponent<Host>().StartCoroutine(Outer());
        host.Step(5);
        Assert.Equal(["step0", "end", "after nested", "after load"], log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndStartsNothing()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("H").AddComponent<Host>();
        h.gameObject.SetActive(false);
        var log = new List<string>();
        // The body is not run even to its first yield, so the log stays empty.
        Assert.Null(h.StartCoroutine(Steps(log, null)));
        Assert.Empty(log);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void TimedCallsUseScaledTimeAndEndWithCancel()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("H").AddComponent<Host>();
        var count = 0;
        h.InvokeRepeating(() => count++, 1, 2);
        // Calls fall at 1, 3 and 5 seconds, which makes three; the extra 0.05 keeps rounding from
        // losing the last one.
        host.StepSeconds(5.05);
        Assert.Equal(3, count);
        h.CancelInvoke();
        host.StepSeconds(5);
        Assert.Equal(3, count);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Toast");
        EngineObject.Destroy(go, 10);
        // 9.9 and then 10.1 seconds in total lie on either side of the delay of 10.
        host.StepSeconds(9.9);
        Assert.False(go.IsDestroyed);
        host.StepSeconds(0.2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void AsyncContinuationsReturnToTheMainThreadOncePerFrame()
    {
        using var host = new HeadlessHost();
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        async void Run()
        {
            await tcs.Task;
            log.Add("continued");
        }
        // Run is started from inside a frame, so its await captures the synchronization context
        // that is current there.
        host.Engine.Hooks.Runner += Once;
        void Once()
        {
            // Without this the second Step would call Run again, and with the task already
            // complete it would log a second line.
            host.Engine.Hooks.Runner -= Once;
            Run();
        }
        host.Step();
        tcs.SetResult();
        // Completing the task must not run the continuation on the spot; it waits for the next
        // frame.
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["continued"], log);
    }
}
