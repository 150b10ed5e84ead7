/*
 * Checks the order in which raised event channels call their listeners and playables, and what a
 * raise does when listeners change, nest or fail. Listeners and playables append labels to one
 * shared list, which the tests compare with the expected call order. xUnit builds a new instance
 * of the class for each test, so the list and the headless host start fresh, and Dispose ends the
 * host afterwards.
 */
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Client.Tests;

public sealed class EventChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private sealed class RecordingPlayable : Playable
    {
        /// <summary>
        /// May stay null, in which case Play does nothing.
        /// </summary>
        public Action? OnPlay;
        public override void Play() => OnPlay?.Invoke();
    }

    private RecordingPlayable Playable(string label) => new() { name = label, OnPlay = () => _calls.Add(label) };

    [Fact]
    public void Raise_without_listeners_or_playables_does_nothing()
    {
        new VoidEventChannel().Raise();
        new IntEventChannel().Raise(3);
    }

    [Fact]
    public void Void_channel_runs_early_listeners_then_listeners_then_playables()
    {
        var channel = DataAsset.CreateInstance<VoidEventChannel>("c");
        // Registered before the early listener, so the expected order can only come from the
        // stages and not from the order of registration.
        channel.Register(() => _calls.Add("listener"));
        channel.EarlyRegister(() => _calls.Add("early"));
        channel.playables.Add(Playable("playable"));

        channel.Raise();

        Assert.Equal(["early", "listener", "playable"], _calls);
    }

    [Fact]
    public void Typed_channel_runs_listeners_then_the_whole_occurred_channel_then_its_own_playables()
    {
        var occurred = DataAsset.CreateInstance<VoidEventChannel>("occurred");
        occurred.Register(() => _calls.Add("occurred listener"));
        occurred.EarlyRegister(() => _calls.Add("occurred early"));
        occurred.playables.Add(Playable("occurred playable"));
        var channel = DataAsset.CreateInstance<IntEventChannel>("typed");
        // The occurred channel has an entry in each of its three stages, so the expected list
        // shows it running as one block between this channel's listeners and playables.
        channel.eventOccuredEventChannel = occurred;
        channel.Register(v => _calls.Add($"typed {v}"));
        channel.playables.Add(Playable("typed playable"));

        channel.Raise(7);

        Assert.Equal(["typed 7", "occurred early", "occurred listener", "occurred playable", "typed playable"], _calls);
    }

    [Fact]
    public void A_listener_registered_twice_runs_twice_and_once_after_one_removal()
    {
        var channel = new VoidEventChannel();
        var count = 0;
        void Listener() => count++;
        channel.Register(Listener);
        // Adds through action instead of Register; the total only works out if both routes feed
        // the same listeners.
        channel.action += Listener;

        channel.Raise();
        channel.UnRegister(Listener);
        channel.Raise();
        // A new lambda is not equal to any registered delegate, so this removal changes nothing
        // and its 100 is never added.
        channel.UnRegister(() => count += 100);
        channel.Raise();

        // Two calls in the first raise, one after the single removal and one after the removal
        // that matched nothing: 2 + 1 + 1.
        Assert.Equal(4, count);
    }

    [Fact]
    public void Changes_during_a_raise_take_effect_from_the_next_raise()
    {
        var channel = new StringEventChannel();
        void Late(string v) => _calls.Add("late " + v);
        void SelfRemoving(string v)
        {
            _calls.Add("self " + v);
            // Removing itself must not make the running raise skip the next listener, and Late,
            // added on the next line, must wait for the second raise.
            channel.UnRegister(SelfRemoving);
            channel.Register(Late);
        }
        channel.Register(SelfRemoving);
        channel.Register(v => _calls.Add("after " + v));

        channel.Raise("1");
        channel.Raise("2");

        Assert.Equal(["self 1", "after 1", "after 2", "late 2"], _calls);
    }

    [Fact]
    public void A_nested_raise_completes_before_the_outer_raise_goes_on()
    {
        var channel = new IntEventChannel();
        channel.Register(v =>
        {
            _calls.Add($"first {v}");
            // The condition stops the recursion: the inner raise carries 2, so it does not raise
            // again.
            if (v == 1) channel.Raise(2);
        });
        channel.Register(v => _calls.Add($"second {v}"));

        channel.Raise(1);

        Assert.Equal(["first 1", "first 2", "second 2", "second 1"], _calls);
    }

    [Fact]
    public void A_failing_listener_ends_the_raise_and_reaches_the_caller()
    {
        var occurred = new VoidEventChannel();
        occurred.Register(() => _calls.Add("occurred"));
        var channel = new IntEventChannel { eventOccuredEventChannel = occurred };
        // Registered first, so the exception comes before the later listener, the occurred channel
        // and the playable; the list therefore stays empty.
        channel.Register(_ => throw new InvalidOperationException("boom"));
        channel.Register(_ => _calls.Add("later"));
        channel.playables.Add(Playable("playable"));

        Assert.Throws<InvalidOperationException>(() => channel.Raise(1));
        Assert.Empty(_calls);
    }
}
