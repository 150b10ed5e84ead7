/*
 * Checks the order in which a system list runs its systems, the rule that one system instance has
 * one place in a list, and which log lines a capture receives. Step and Heal write their callbacks
 * into the frame's Trace, so the order of a whole run is compared as one list of strings. Heal
 * also destroys the entity it visits, which lets the first test watch the slot being reused after
 * the tick.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class SystemTests
{
    private sealed class Step(string name) : SystemMainThread<TestFrame>
    {
        public override string Name => name;

        public override void OnInit(TestFrame frame) => frame.Trace.Add($"init {name}");

        public override void OnEnabled(TestFrame frame) => frame.Trace.Add($"enabled {name}");

        public override void OnDisabled(TestFrame frame) => frame.Trace.Add($"disabled {name}");

        public override void Update(TestFrame frame) => frame.Trace.Add($"update {name}");
    }

    private sealed unsafe class Heal : SystemMainThreadFilter<TestFrame, Health>
    {
        /// <summary>
        /// Entities with a Tag are left out, which is why the tagged entity still has its Health
        /// after both ticks.
        /// </summary>
        public override ComponentSet Without => ComponentSet.Create<Tag>();

        public override void Update(TestFrame frame, EntityHandle entity, Health* health)
        {
            health->Armor++;
            frame.Trace.Add($"heal {entity.Index}");
            // Destruction inside the tick is recycled only once the tick ends.
            frame.Destroy(entity);
        }
    }

    [Fact]
    public void TicksRunEnabledSystemsInListOrderThenRecycle()
    {
        var a = new Step("a");
        var b = new Step("b");
        var c = new Step("c");
        var group = new SystemGroup("g", b, c);
        var heal = new Heal();
        var list = new SystemList([a, group, heal]);
        Assert.Equal([a, group, b, c, heal], list.All);
        // Holds only when IndexOf gives 0: of the three Step instances, the lookup by type finds
        // the first, a.
        Assert.Equal(3, list.IndexOf(typeof(Step)) + 3);

        var frame = new TestFrame(new FrameContext(), list.All);
        var healed = frame.Create();
        frame.Set(healed, TestGame.HealthOf(1));
        var tagged = frame.Create();
        frame.Set(tagged, TestGame.HealthOf(1));
        frame.Set(tagged, new Tag());

        FrameUpdater.InitSystems(frame);
        FrameUpdater.Simulate(frame);
        frame.SetSystemEnabled(c, false);
        // Disabling c again must change nothing: the trace expects a single "disabled c".
        frame.SetSystemEnabled(c, false);
        // Turning the group off stops b as well, yet the trace expects no "disabled b", since only
        // the group's own switch changed.
        frame.SetSystemEnabled(group, false);
        FrameUpdater.Simulate(frame);

        Assert.Equal(
        [
            "init a", "init b", "init c",
            "update a", "update b", "update c", "heal 1",
            "disabled c",
            "update a",
        ], frame.Trace);
        // The healed entity's slot, index 1, comes back with version 2, so old handles to it no
        // longer match.
        Assert.Equal(new EntityHandle(1, 2), frame.Create());
        Assert.True(frame.Has<Health>(tagged));
        frame.Free();
    }

    [Fact]
    public void SystemsBelongToOneListPosition()
    {
        var shared = new Step("x");
        Assert.Throws<ArgumentException>(() => new SystemList([shared, shared]));
        // Here the second use is hidden one level down, inside g1, and must still be found.
        Assert.Throws<ArgumentException>(() => new SystemGroup("g2", new SystemGroup("g1", shared), shared));
    }

    [Fact]
    public async Task LogCaptureSeesItsOwnFlowOnly()
    {
        using var capture = Log.Capture();
        Log.Warning("mine");
        // Work that does not flow from this test (another test class, say) stays out of its capture.
        Task unrelated;
        // Task.Run normally carries the caller's execution context along; suppressing the flow
        // makes the task independent of this test's capture.
        using (ExecutionContext.SuppressFlow())
        {
            unrelated = Task.Run(() => Log.Error("elsewhere"));
        }
        await unrelated;
        using (var nested = Log.Capture())
        {
            Log.Info("nested");
            Assert.Equal(["nested"], nested.Messages(LogLevel.Info));
        }
        // Logged after the nested capture is disposed, so it shows that the outer one is still
        // receiving.
        Log.Info("more");
        Assert.Equal(
            [new LogLine(LogLevel.Warning, "mine"), new LogLine(LogLevel.Info, "nested"), new LogLine(LogLevel.Info, "more")],
            capture.Lines);
    }
}
