/*
 * Tests how callbacks reach their listeners, both through direct subscriptions and through a class
 * derived from DeterministicCallbacks. Each test starts its runners, lets events through and
 * compares the list of recorded calls, where order counts. The runners are shut down in finally
 * blocks, so a failed assertion doesn't leave them running.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class CallbackDispatcherTests
{
    [Fact]
    public void SubscriptionsFilterByRunnerEndByOwnerOnceOrDisposeAndSurviveAFaultyListener()
    {
        var first = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1));
        var second = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1));
        var owner = new object();
        var calls = new List<string>();
        try
        {
            // Subscribed first on purpose: the listeners after it must still be called, and its
            // exception must end up in the error log.
            CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(owner, _ => throw new InvalidOperationException("listener bug"), first);
            CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(owner, c => calls.Add("first:" + c.SceneName), first);
            // Owned by the test and not by owner, so its silence at "b" comes from once and not
            // from UnsubscribeAll.
            CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(this, c => calls.Add("once:" + c.SceneName), first, once: true);
            var disposed = CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(this, c => calls.Add("disposed:" + c.SceneName), first);
            CallbackDispatcher.Subscribe<CallbackSceneLoadDone>(this, c => calls.Add("second:" + c.SceneName), second);
            disposed.Dispose();

            using var log = Log.Capture();
            first.Game.PublishCallback(new CallbackSceneLoadDone(first.Game, "a"));
            CallbackDispatcher.UnsubscribeAll(owner);
            // Nothing may be recorded here: the owner's listeners are gone, the single-use one is
            // spent and the disposed one never took part.
            first.Game.PublishCallback(new CallbackSceneLoadDone(first.Game, "b"));
            second.Game.PublishCallback(new CallbackSceneLoadDone(second.Game, "c"));

            Assert.Equal(["first:a", "once:a", "second:c"], calls);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("listener bug"));
            // A game refuses to publish a callback that carries another game.
            Assert.Throws<ArgumentException>(() => first.Game.PublishCallback(new CallbackSceneLoadDone(second.Game, "x")));
        }
        finally
        {
            first.Shutdown();
            second.Shutdown();
        }
    }

    [Fact]
    public void CallbacksBaseReceivesTheHooksOfItsRunner()
    {
        var runner = MatchRunner.Start(ToyRuns.Toy, ToyRuns.Local(1, 1));
        var callbacks = new RecordingCallbacks();
        // Attached after Start, yet "started" is still expected in the list.
        callbacks.Attach(runner);
        try
        {
            runner.Update(0);
            runner.Session.Advance(1);
            runner.Game.PublishCallback(new CallbackSceneUnloadBegin(runner.Game, "Battle"));
        }
        finally
        {
            runner.Shutdown();
        }
        // "destroyed" comes from the shutdown in the finally block, so the list can't be checked
        // earlier. The shutdown also detaches the callbacks, which is why they can be attached
        // again below.
        Assert.Equal(["started", "view", "unload Battle", "destroyed"], callbacks.Calls);
        Assert.False(callbacks.IsAttached);
        callbacks.Attach();
        Assert.Throws<InvalidOperationException>(() => callbacks.Attach());
        callbacks.Detach();
        Assert.False(callbacks.IsAttached);
    }

    /// <summary>
    /// Records just the four hooks overridden here, so other hooks leave no trace in Calls.
    /// </summary>
    private sealed class RecordingCallbacks : DeterministicCallbacks
    {
        public List<string> Calls { get; } = [];

        protected override void OnGameStarted(DeterministicGame game, bool isResync) => Calls.Add("started");

        protected override void OnUpdateView(DeterministicGame game) => Calls.Add("view");

        protected override void OnSceneUnloadBegin(DeterministicGame game, string sceneName) => Calls.Add("unload " + sceneName);

        protected override void OnGameDestroyed(DeterministicGame game) => Calls.Add("destroyed");
    }
}
