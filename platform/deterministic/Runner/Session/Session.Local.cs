namespace Vallorin.Deterministic;

internal sealed partial class Session<TFrame, TInput>
{
    /// <summary>Local mode: every due tick is verified at once, from the local poll; other slots read as not present.</summary>
    private void StepLocal()
    {
        LimitBurst(_verified.Number);
        var target = DueTick();
        for (var tick = _verified.Number + 1; tick <= target && !_destroyed; tick++)
        {
            var set = _tickSet;
            set.Begin(tick);
            for (var slot = 0; slot < Config.PlayerCount; slot++)
            {
                if (IsLocal(slot))
                {
                    PollLocalInput(set.Players[slot], slot, tick);
                }
                else
                {
                    set.Players[slot].SetEmpty(DeterministicInputFlags.PlayerNotPresent);
                }
                set.MarkReceived(slot);
            }
            set.FillAbsent(Config.PlayerCount);
            SimulateVerified(set, isLast: tick == target);
        }
    }

    /// <summary>Advances the verified frame by one tick; before the last tick of an update it keeps the frame it leaves behind.</summary>
    private void SimulateVerified(TickInputSet set, bool isLast)
    {
        if (isLast)
        {
            _verifiedPrevious.Copy(_verified);
        }
        _simulator.Simulate(_verified, set, verified: true);
        AfterVerifiedTick(set);
        AnnounceVerifiedTick();
    }
}
