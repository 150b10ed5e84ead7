/*
 * Applies 600 random operations per seed to the headless engine and to a model made of plain
 * lists, then compares the two after each one. Engine callbacks write to log, the model writes the
 * same lines to expected, and both share one counter for routine and timer ids. A routine's first
 * step is logged when it starts; later steps and timed calls come only from the frame operation,
 * which steps the engine and then the model. Routines that stop a host at their second step cover
 * stops made while the engine is running its routines.
 */
using System.Collections;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

/// <summary>
/// Routines and timed calls are kept per host; a plain model that scans every routine in start order, with the same
/// random mix of starts, stops, deactivations, destructions and stops from inside a routine, must log the same steps.
/// </summary>
public class RoutineIndexTests
{
    private sealed class Host : Behaviour;

    private sealed class ModelRoutine
    {
        public int Id;
        public int Host;
        public bool Alive = true;
        /// <summary>
        /// Starts at 1 for a new routine, because StartCoroutine already runs the body up to its
        /// first yield.
        /// </summary>
        public int Steps;
        /// <summary>At its second step it stops every routine of this host (-1: none).</summary>
        public int StopsHost = -1;
        /// <summary>
        /// The handle StartCoroutine returned, needed to stop this routine alone; null when the
        /// host's object was inactive.
        /// </summary>
        public Routines.Coroutine? Real;
    }

    private sealed class ModelTimer
    {
        public int Id;
        public int Host;
        /// <summary>
        /// Counted in model frames; a repeating call moves it on by Period each time it fires.
        /// </summary>
        public int DueFrame;
        /// <summary>
        /// In frames; 0 marks a call that fires once.
        /// </summary>
        public int Period;
        public bool Alive = true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomStartsStopsAndDestructionsRunAsAPlainScanWould(int seed)
    {
        using var engineHost = new HeadlessHost();
        var random = new Random(seed);
        var log = new List<string>();
        var expected = new List<string>();
        // Four parents, each with a child; two hosts on every object.
        var objects = new List<GameObject>();
        var parentOf = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var parent = new GameObject("P" + i);
            var child = new GameObject("C" + i);
            child.transform.SetParent(parent.transform, false);
            objects.Add(parent);
            parentOf.Add(-1);
            objects.Add(child);
            // The child was added last, so its parent sits two places before the end: with 2
            // objects in the list that is index 0.
            parentOf.Add(objects.Count - 2);
        }
        var hosts = new List<Host>();
        var hostObject = new List<int>();
        var hostAlive = new List<bool>();
        for (var o = 0; o < objects.Count; o++)
            for (var k = 0; k < 2; k++)
            {
                hosts.Add(objects[o].AddComponent<Host>());
                hostObject.Add(o);
                hostAlive.Add(true);
            }
        var routines = new List<ModelRoutine>();
        var timers = new List<ModelTimer>();
        var frame = 0;
        var nextId = 0;

        // Looking one level up is enough, since the hierarchy is only two deep.
        bool ActiveInModel(int o) => objects[o].activeSelf && (parentOf[o] < 0 || objects[parentOf[o]].activeSelf);
        // Entries are marked dead and stay in the list, so start order is kept and a stop takes
        // effect in the middle of a model frame.
        void KillRoutines(int host)
        {
            foreach (var r in routines)
                if (r.Host == host) r.Alive = false;
        }
        IEnumerator Body(ModelRoutine model)
        {
            var steps = 0;
            while (true)
            {
                log.Add("r" + model.Id);
                // The count reaches 2 on the first frame after the start. The host to stop may be
                // the routine's own, in which case this step still finishes but no further one
                // follows.
                if (++steps == 2 && model.StopsHost >= 0) hosts[model.StopsHost].StopAllCoroutines();
                yield return null;
            }
        }
        void StepModelFrame()
        {
            frame++;
            foreach (var r in routines.ToArray())
            {
                // Read when the routine's turn comes, so one stopped by an earlier routine in the
                // same frame does not step.
                if (!r.Alive) continue;
                expected.Add("r" + r.Id);
                if (++r.Steps == 2 && r.StopsHost >= 0) KillRoutines(r.StopsHost);
            }
            // Timed calls come after all routines of the frame, and the order of the log lines
            // checks that.
            foreach (var t in timers.ToArray())
            {
                if (!t.Alive || frame < t.DueFrame) continue;
                // Counted from the due frame: due at 5 with a period of 2 gives 7.
                if (t.Period > 0) t.DueFrame += t.Period;
                else t.Alive = false;
                expected.Add("t" + t.Id);
            }
        }

        for (var op = 0; op < 600; op++)
        {
            var h = random.Next(hosts.Count);
            var o = hostObject[h];
            switch (random.Next(10))
            {
                case 0 or 1 or 2:
                    {
                        if (!hostAlive[h]) break;
                        // About one routine in four gets a host to stop, which may be any host,
                        // even one already destroyed.
                        var model = new ModelRoutine { Id = nextId++, Host = h, StopsHost = random.Next(4) == 0 ? random.Next(hosts.Count) : -1, Steps = 1 };
                        // On an inactive object the engine must return null and run nothing, so
                        // the model neither keeps the routine nor expects a line.
                        if (ActiveInModel(o))
                        {
                            routines.Add(model);
                            expected.Add("r" + model.Id);
                        }
                        model.Real = hosts[h].StartCoroutine(Body(model));
                        Assert.Equal(ActiveInModel(o), model.Real != null);
                        break;
                    }
                case 3:
                    {
                        // Entries in the model were started on active objects, so Real is not null
                        // here.
                        var alive = routines.FindAll(r => r.Alive);
                        if (alive.Count == 0) break;
                        var r = alive[random.Next(alive.Count)];
                        hosts[r.Host].StopCoroutine(r.Real);
                        r.Alive = false;
                        break;
                    }
                case 4:
                    if (!hostAlive[h]) break;
                    hosts[h].StopAllCoroutines();
                    KillRoutines(h);
                    break;
                case 5:
                    {
                        var go = objects[o];
                        // ToArray is needed: ActiveInModel reads the live state, and a lazy query
                        // would be evaluated only after the switch below.
                        var before = Enumerable.Range(0, objects.Count).Select(ActiveInModel).ToArray();
                        go.SetActive(!go.activeSelf);
                        // Switching a parent off also ends the routines of its child's hosts. Only
                        // a change from active to inactive kills; timed calls are left running.
                        for (var i = 0; i < hosts.Count; i++)
                            if (before[hostObject[i]] && !ActiveInModel(hostObject[i])) KillRoutines(i);
                        break;
                    }
                case 6:
                    // Destroying only one time in three keeps enough hosts alive for the rest of
                    // the run.
                    if (!hostAlive[h] || random.Next(3) != 0) break;
                    EngineObject.DestroyImmediate(hosts[h]);
                    hostAlive[h] = false;
                    KillRoutines(h);
                    // Destruction ends the host's timed calls as well, unlike deactivation.
                    foreach (var t in timers)
                        if (t.Host == h) t.Alive = false;
                    break;
                case 7:
                    {
                        if (!hostAlive[h]) break;
                        var id = nextId++;
                        var delay = random.Next(3);
                        var period = random.Next(3) == 0 ? 2 : 0;
                        // Half a frame over a whole count of frames, so rounding never decides the frame.
                        if (period > 0) hosts[h].InvokeRepeating(() => log.Add("t" + id), (delay + 0.5f) / 60, period / 60f);
                        else hosts[h].Invoke(() => log.Add("t" + id), (delay + 0.5f) / 60);
                        // A delay of 1 is 1.5 frames of time, first passed on the second frame
                        // from now, hence delay + 1.
                        timers.Add(new ModelTimer { Id = id, Host = h, DueFrame = frame + delay + 1, Period = period });
                        break;
                    }
                case 8:
                    if (!hostAlive[h]) break;
                    hosts[h].CancelInvoke();
                    foreach (var t in timers)
                        if (t.Host == h) t.Alive = false;
                    break;
                default:
                    engineHost.Step();
                    StepModelFrame();
                    break;
            }
            // Checked after every operation, so a one-shot call must stop counting as pending once
            // it has fired.
            for (var i = 0; i < hosts.Count; i++)
                if (hostAlive[i]) Assert.Equal(timers.Exists(t => t.Alive && t.Host == i), hosts[i].IsInvoking());
            Assert.Equal(expected, log);
        }
        // Stopped routines must also leave the engine's count, which the log alone would not show.
        Assert.Equal(routines.Count(r => r.Alive), engineHost.Engine.Routines.Count);
    }
}
