/*
 * Checks when behaviours receive their callbacks: on creation, within a frame, when switched on or
 * off, and when destroyed. Tests attach recording behaviours with Record, which write
 * "name.Callback" lines into a shared list, then advance frames through a HeadlessHost and compare
 * the list with the expected order. Awake and OnEnable come at once on an active object, whereas
 * Start and the updates wait for a step, so the point at which a test clears the log decides what
 * it proves. Two private behaviours, Disturber and Thrower, upset an Update pass from the inside
 * to show that the rest of the pass survives.
 */
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInTheFrameOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("A");
        // The object is already active, so Awake and OnEnable run inside this call, before any
        // frame.
        go.Record(log, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], log);

        log.Clear();
        host.FrameTime = 0.02;
        host.Step();
        // Fixed steps are filtered out here because this check is about the order of Start, Update
        // and LateUpdate; the next frame is compared whole and pins FixedUpdate before Update.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], log.Where(l => !l.EndsWith("FixedUpdate")));

        log.Clear();
        host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], log);

        log.Clear();
        go.SetActive(false);
        host.Step();
        // OnDisable comes from SetActive itself. Reading the log after a full step also shows that
        // a hidden object gets no updates.
        Assert.Equal(["a.OnDisable"], log);

        log.Clear();
        go.SetActive(true);
        // Destroy is deferred: the object still goes through the next frame's updates, and
        // OnDisable and OnDestroy follow at its end. The log is not cleared before the second
        // check, so that list still begins with OnEnable; neither Awake nor Start is repeated.
        EngineObject.Destroy(go);
        Assert.Equal(["a.OnEnable"], log);
        host.Step();
        Assert.Equal(["a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log.Where(l => !l.EndsWith("FixedUpdate")));
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Destroyed behaviours leave the callback lists in sweeps that wait for enough of them; until one comes they stay
    /// listed, and no pass may call them, nor lose or reorder the live ones around them.
    /// </summary>
    [Fact]
    public void DestroyedBehavioursGetNoCallbacksBeforeOrAfterTheirSweep()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var objects = Enumerable.Range(0, 64).Select(i => new GameObject($"o{i}")).ToList();
        foreach (var go in objects) go.Record(log, go.name);
        host.Step();
        // List.Remove keeps the order of what remains, so this list stays the expected waking
        // order through the rounds.
        var alive = new List<GameObject>(objects);
        // One destroyed, then one a frame, then most at once: past the sweep's share, then the rest of the way.
        foreach (var doomed in new[] { [5], [0], [63], [9], Enumerable.Range(10, 40).ToArray(), [1, 2, 3] })
        {
            foreach (var i in doomed)
            {
                EngineObject.Destroy(objects[i]);
                alive.Remove(objects[i]);
            }
            // The first step carries out the deferred destruction, and the doomed objects may
            // still be updated in it. Its log is thrown away; the second step must show survivors
            // alone.
            host.Step();
            log.Clear();
            host.Step();
            // The dot in ".Update" matters: without it, FixedUpdate and LateUpdate lines would
            // match as well.
            Assert.Equal(alive.Select(go => $"{go.name}.Update"), log.Where(l => l.EndsWith(".Update")));
            Assert.Equal(alive.Select(go => $"{go.name}.LateUpdate"), log.Where(l => l.EndsWith(".LateUpdate")));
        }
        // Woken after the sweeps, a behaviour runs last, after every survivor.
        var late = new GameObject("late");
        late.Record(log, "late");
        host.Step();
        log.Clear();
        host.Step();
        // Of the 64 objects 47 are gone by now, so 17 survivors come first and the new one last.
        Assert.Equal(alive.Append(late).Select(go => $"{go.name}.Update"), log.Where(l => l.EndsWith(".Update")));
    }

    /// <summary>In the middle of an Update pass: new behaviours (the list grows), later ones destroyed at once, a nested frame.</summary>
    private sealed class Disturber : Behaviour
    {
        public HeadlessHost? Host;
        public int Newcomers;
        public List<GameObject> Doomed = [];
        public bool Nested;

        protected internal override void Update()
        {
            // Newcomers record into a list of their own that nobody reads, so they lengthen the
            // callback lists without adding lines to the test's log.
            for (var i = 0; i < Newcomers; i++) new GameObject("newcomer").Record([], "newcomer");
            // Each order is reset once it is carried out, so later frames, and the nested one, do
            // not repeat it.
            Newcomers = 0;
            foreach (var go in Doomed) DestroyImmediate(go);
            Doomed.Clear();
            if (!Nested) return;
            // Must be cleared before stepping: the nested frame calls this same Update again, and
            // with the flag still set it would nest without end.
            Nested = false;
            Host!.Step();
        }
    }

    [Fact]
    public void APassCallsTheBehavioursItBeganWithThoughTheListGrowsShrinksAndNestsMeanwhile()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var objects = Enumerable.Range(0, 40).Select(i => new GameObject($"o{i}")).ToList();
        foreach (var go in objects.Take(20)) go.Record(log, go.name);
        // The disturber wakes as the 21st, between 20 recorders before it and 19 after it, so its
        // changes fall in the middle of the pass.
        var disturber = objects[20].AddComponent<Disturber>();
        disturber.Host = host;
        foreach (var go in objects.Skip(21)) go.Record(log, go.name);
        host.Step();
        List<string> Updates() => [.. log.Where(l => l.EndsWith(".Update") && !l.StartsWith("newcomer"))];

        // The list grows into a new array in the middle of the pass.
        disturber.Newcomers = 30;
        log.Clear();
        host.Step();
        var all = objects.Where((_, i) => i != 20).Select(go => $"{go.name}.Update").ToList();
        Assert.Equal(all, Updates());

        // Destroyed in the pass: the ones after it in waking order get no Update. They are enough for a sweep, which the
        // nested frame must not make while the outer pass runs; the nested frame runs everything from the start.
        disturber.Doomed = [.. objects.Skip(25).Take(12)];
        disturber.Nested = true;
        log.Clear();
        host.Step();
        var survivors = objects.Take(20).Concat(objects.Skip(21).Take(4)).Concat(objects.Skip(37)).Select(go => $"{go.name}.Update").ToList();
        // The log holds three stretches: the outer pass up to the disturber (20 survivors), the
        // whole nested frame (27), then the rest of the outer pass (7). A survivor that was
        // skipped or called twice after the nested frame would show up here.
        Assert.Equal(survivors.Take(20).Concat(survivors).Concat(survivors.Skip(20)), Updates());
        log.Clear();
        host.Step();
        Assert.Equal(survivors, Updates());
    }

    [Fact]
    public void ComponentsOfOneObjectRunInCreationOrderAndDisabledOnesGetNoUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("A");
        go.Record(log, "first");
        var second = go.Record(log, "second");
        go.Record(log, "third");
        // Disabled before the first frame, the component has had Awake and OnEnable but not Start,
        // and it gets none until it is enabled again.
        second.enabled = false;
        host.Step();
        // Awake and OnEnable run in pairs per component as each is added, while Start, Update and
        // LateUpdate each go through the components in turn.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable", "third.Awake", "third.OnEnable",
            "second.OnDisable", "first.Start", "third.Start", "first.Update", "third.Update", "first.LateUpdate", "third.LateUpdate"],
            log.Where(l => !l.EndsWith("FixedUpdate")));

        log.Clear();
        second.enabled = true;
        host.Step();
        // Enabling calls OnEnable at once, the overdue Start comes in the next frame, and the
        // component takes its old place between first and third instead of moving to the end.
        Assert.Equal(["second.OnEnable", "second.Start", "first.Update", "second.Update", "third.Update"],
            log.Where(l => l.EndsWith(".Update") || l.EndsWith(".Start") || l.EndsWith(".OnEnable")));
    }

    /// <summary>
    /// The cases fit a fixed step of 0.02 s: 0.01 is too short for one, 0.05 holds two with a
    /// remainder, and 1.0 would hold 50 but is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(0.01, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(1.0, 5)]
    public void FixedStepsFollowTheScaledFrameTimeAndAreCapped(double frameSeconds, int expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        new GameObject("A").Record(log, "a");
        // FixedUpdate starts after Start, so the first (empty) frame only starts the component.
        host.StepTime(0);
        host.StepTime(frameSeconds);
        Assert.Equal(expected, log.Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void ChildOfInactiveParentWakesOnlyWhenShown()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        // The child is switched on itself, but its hidden parent keeps it inactive in the
        // hierarchy, so even Awake waits until the parent is shown.
        child.Record(log, "c");
        Assert.Empty(log);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
    }


    [Fact]
    public void DestroyedBehavioursGetNoMoreCallbacksAndTheRestKeepTheirWakingOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var objects = Enumerable.Range(0, 6).Select(i =>
        {
            var go = new GameObject("O" + i);
            go.Record(log, "o" + i);
            return go;
        }).ToArray();
        host.Step();
        // Deferred and immediate destruction in one frame, then a newcomer, which runs after those that woke before it.
        EngineObject.Destroy(objects[1]);
        EngineObject.Destroy(objects[4]);
        host.Step();
        // Takes effect at once, unlike the two Destroy calls above, which needed the step between
        // to be carried out.
        EngineObject.DestroyImmediate(objects[2]);
        new GameObject("New").Record(log, "new");
        log.Clear();
        host.Step();
        host.Step();
        string[] once = ["o0.Update", "o3.Update", "o5.Update", "new.Update"];
        // Two frames are compared, so a list that came out right once but was disturbed for the
        // next pass would still fail.
        Assert.Equal([.. once, .. once], log.Where(l => l.EndsWith(".Update")));
        Assert.DoesNotContain(log, l => l.StartsWith("o1.") || l.StartsWith("o2.") || l.StartsWith("o4."));
    }
    [Fact]
    public void ThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Created first, so it throws before the good behaviour's turn; "good.Update" in the log
        // therefore proves that the pass went on after the exception.
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").Record(log, "good");
        host.Step();
        Assert.Contains("good.Update", log);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void QueriesFindComponentsInChildrenAndParents()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        var rec = leaf.AddComponent<Recorder>();
        // Hiding the middle object makes the leaf inactive in the hierarchy too. The component
        // search then skips it unless told otherwise, while Find still follows the path through
        // hidden objects.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(leaf.transform, root.transform.Find("Mid/Leaf"));
        mid.SetActive(true);
        Assert.Same(rec, EngineObject.FindObjectOfType<Recorder>());
        var parentRec = root.AddComponent<Recorder>();
        // The search upwards starts at the object itself, so the leaf finds its own recorder; mid
        // has none and gets the root's.
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        Assert.Same(parentRec, mid.GetComponentInParent<Recorder>());
    }
}
