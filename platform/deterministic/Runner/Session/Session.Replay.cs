/*
 * Steps a replay by feeding recorded inputs into verified simulation, from the tick after the
 * verified frame up to the clock's due tick or the recording's last one.
 */
namespace Vallorin.Deterministic;

internal sealed partial class Session<TFrame, TInput>
{
    /// <summary>Replay mode: the recorded inputs (flags included) of every due tick, up to the recording's end.</summary>
    private void StepReplay()
    {
        var replay = _replay!;
        LimitBurst(_verified.Number);
        var target = DueTick();
        if (target > replay.LastTick)
        {
            target = replay.LastTick;
        }
        for (var tick = _verified.Number + 1; tick <= target && !_destroyed; tick++)
        {
            // The history counts from zero at the first tick after the start frame: with a start
            // frame of 100, tick 101 reads entry 0.
            var recorded = replay.InputHistory.InputsAt(tick - replay.InitialFrame - 1);
            var set = _tickSet;
            set.Begin(tick);
            for (var slot = 0; slot < Config.PlayerCount; slot++)
            {
                var input = recorded[slot];
                set.Players[slot].Set(input.DataArray.AsSpan(0, input.DataLength), input.Rpc, input.Flags);
                set.MarkReceived(slot);
            }
            set.FillAbsent(Config.PlayerCount);
            SimulateVerified(set, isLast: tick == target);
        }
    }
}
