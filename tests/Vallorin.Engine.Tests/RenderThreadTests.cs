/*
 * Checks how RenderThread takes a graphics context over from its creator, runs posted commands and
 * gives the context back. Commands go through Post, then Publish starts the collected list on the
 * render thread, and WaitIdle blocks until it is done and raises any failure. A fake context
 * records each hand-over in place of a real one.
 */
using Vallorin.Engine.Raylib;

namespace Vallorin.Engine.Tests;

public class RenderThreadTests
{
    /// <summary>A context that records which threads take and leave it; taking it fails on a thread it is told to refuse.</summary>
    private sealed class FakeContext(bool refuseOthers = false) : IGraphicsContext
    {
        /// <summary>
        /// The thread that builds the context, here the test's own, counts as "here"; any other is
        /// "elsewhere".
        /// </summary>
        private readonly int _owner = Environment.CurrentManagedThreadId;
        public readonly List<string> Log = [];

        public bool MakeCurrent()
        {
            var mine = Environment.CurrentManagedThreadId == _owner;
            // Both the test thread and the render thread add to this list, so each add takes the
            // lock.
            lock (Log) Log.Add(mine ? "made current here" : "made current elsewhere");
            return mine || !refuseOthers;
        }

        public bool Release()
        {
            lock (Log) Log.Add(Environment.CurrentManagedThreadId == _owner ? "released here" : "released elsewhere");
            return true;
        }
    }

    [Fact]
    public void Posted_commands_run_in_order_on_the_render_thread_only_once_published()
    {
        var ran = new List<(int Command, int Thread)>();
        var context = new FakeContext();
        using var thread = RenderThread<int>.Start(context, c => ran.Add((c, Environment.CurrentManagedThreadId)))!;
        Assert.NotNull(thread);
        for (var i = 0; i < 5; i++) thread.Post(i);
        // Nothing has been published, so this returns without running the five posted commands.
        thread.WaitIdle();
        Assert.Empty(ran);

        thread.Publish();
        // Goes into the next list, not the one already published, so 5 runs only after the second
        // Publish.
        thread.Post(5);
        // The next list is posted while the last runs; publishing it waits for the last to be waited for.
        Assert.Throws<InvalidOperationException>(thread.Publish);
        thread.WaitIdle();
        thread.Publish();
        thread.WaitIdle();

        Assert.Equal([0, 1, 2, 3, 4, 5], ran.Select(r => r.Command));
        Assert.All(ran, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(["released here", "made current elsewhere"], context.Log);
    }

    [Fact]
    public void A_failed_command_drops_the_rest_of_its_list_and_throws_on_the_posting_thread()
    {
        var ran = new List<int>();
        using var thread = RenderThread<int>.Start(new FakeContext(), c =>
        {
            // Command 1 has run by now and 3 is dropped with the rest of the list, so with the
            // later 4 the result is [1, 4].
            if (c == 2) throw new InvalidDataException("command 2 failed");
            ran.Add(c);
        })!;
        foreach (var c in new[] { 1, 2, 3 }) thread.Post(c);
        thread.Publish();
        var failure = Assert.Throws<InvalidDataException>(thread.WaitIdle);
        Assert.Equal("command 2 failed", failure.Message);
        // Raised once; the thread goes on with the next list.
        thread.WaitIdle();
        thread.Post(4);
        thread.Publish();
        thread.WaitIdle();
        Assert.Equal([1, 4], ran);
    }

    [Fact]
    public void Disposing_runs_what_is_still_posted_and_hands_the_context_back()
    {
        var ran = new List<int>();
        var context = new FakeContext();
        var thread = RenderThread<int>.Start(context, ran.Add)!;
        thread.Post(1);
        thread.Publish();
        // Left unpublished on purpose: Dispose has to run it after the published 1.
        thread.Post(2);
        thread.Dispose();
        // A second Dispose must do nothing, so the log below shows only one hand-back.
        thread.Dispose();

        Assert.Equal([1, 2], ran);
        // Each side releases the context before the other makes it current, first on the way out
        // and then on the way back.
        Assert.Equal(["released here", "made current elsewhere", "released elsewhere", "made current here"], context.Log);
    }

    [Fact]
    public void A_context_that_cannot_move_stays_with_the_caller()
    {
        var context = new FakeContext(refuseOthers: true);
        // The render thread's refusal makes Start return null, after the caller's thread has made
        // the context current again.
        Assert.Null(RenderThread<int>.Start(context, _ => { }));
        Assert.Equal(["released here", "made current elsewhere", "made current here"], context.Log);
    }
}
