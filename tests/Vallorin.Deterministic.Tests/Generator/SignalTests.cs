/*
 * Checks how a frame passes a raised signal to its systems. Each test builds a ToyFrame from small
 * systems that write to one shared list of calls, raises a signal through Frame.Signals and
 * compares the list, so both the order and the arguments seen are held. ScoreSystem and the
 * disabled recorder must leave no entry.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed class SignalTests
{
    [Fact]
    public void HandlersRunInSystemListOrderSkippingDisabledOnesWithTheirOwnCopy()
    {
        var calls = new List<string>();
        // This handler sets Level to 99 after recording it. The expected "last:2" therefore fails
        // if its write reaches the next handler.
        var first = new DamageRecorder("first", calls, spoil: true);
        var disabled = new DamageRecorder("disabled", calls, spoil: false);
        var last = new DamageRecorder("last", calls, spoil: false);
        using var toy = new ToyFrame(first, new ScoreSystem(), disabled, last);
        toy.Frame.SetSystemEnabled(disabled, false);

        toy.Frame.Signals.OnDamaged(new EntityHandle(1, 1), 4, new Stats { Level = 2 });

        Assert.Equal(["first:2", "last:2"], calls);
    }

    [Fact]
    public void AHandlerRaisingAnotherSignalRunsItToCompletionFirst()
    {
        var calls = new List<string>();
        using var toy = new ToyFrame(new ChainingSystem(calls), new DamageRecorder("after", calls, spoil: false));

        toy.Frame.Signals.OnSpawned(new EntityHandle(1, 1), Side.Left);

        Assert.Equal(["spawned", "after:1", "spawned done"], calls);
    }

    private sealed class DamageRecorder(string name, List<string> calls, bool spoil) : SystemSignalsOnly<Frame>, ISignalOnDamaged
    {
        public void OnDamaged(Frame f, EntityHandle entity, int amount, Stats stats)
        {
            calls.Add(name + ":" + stats.Level);
            if (spoil)
            {
                stats.Level = 99;
            }
        }
    }

    private sealed class ChainingSystem(List<string> calls) : SystemSignalsOnly<Frame>, ISignalOnSpawned
    {
        public void OnSpawned(Frame f, EntityHandle entity, Side side)
        {
            calls.Add("spawned");
            // Raised from inside a running handler: "after:1" must land between the two entries
            // here, so a queue that delivers signals later would fail.
            f.Signals.OnDamaged(entity, 1, new Stats { Level = 1 });
            calls.Add("spawned done");
        }
    }
}
