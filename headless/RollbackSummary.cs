using System.Globalization;

using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// What prediction did in a jittered run, as the observing session saw it: how often confirmed input differed from
/// the prediction, how many ticks were simulated again, how many events those ticks raised again with the tick and
/// hash they had before, and how often a synced event (game over) reached the listeners (once each is right).
/// </summary>
public sealed record RollbackSummary(int Jitter, ulong Seed, int Rollbacks, int ResimulatedTicks, int RepeatedEvents,
    int SyncedDeliveries, int SyncedRepeats, int ChecksumMismatches)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"rollback jitter={Jitter} seed={Seed}: rollbacks={Rollbacks} resimulated-ticks={ResimulatedTicks} repeated-events={RepeatedEvents} synced-events={SyncedDeliveries} synced-repeats={SyncedRepeats} checksum-mismatches={ChecksumMismatches}");
}
