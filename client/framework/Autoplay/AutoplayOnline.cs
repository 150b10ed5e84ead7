using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Vallorin.Match;
using Vallorin.Presentation;

namespace Vallorin.Autoplay;

/// <summary>
/// The online steps of a script, on the engine's realtime room manager. They time out on the wall clock: a headless
/// engine runs its frames as fast as they compute, while the network and an online session keep real time.
/// </summary>
internal static class AutoplayOnline
{
    private static readonly ConditionalWeakTable<AutoplayStep, Stopwatch> Clocks = [];

    /// <summary>
    /// online-room: once the realtime connection is ready, asks for the room (phase 1), then waits for the match's runner.
    /// True when it runs, false on a refusal or a time-out (with why in <paramref name="problem"/>), null while waiting.
    /// </summary>
    public static bool? Room(AutoplayStep step, ref int phase, out string problem)
    {
        var rooms = RealtimeAssets.Current.RoomManager;
        if (rooms is null)
        {
            problem = "the game runs without our server's realtime connection";
            return false;
        }
        if (phase == 0)
        {
            problem = "the realtime connection did not get ready";
            if (rooms.Client is not { IsConnectedAndReady: true, InRoom: false }) return Waiting(step, ref problem);
            if (!rooms.JoinNamedRoom(step.Argument, step.Count))
            {
                problem = $"the room {step.Argument} could not be asked for";
                return false;
            }
            phase = 1;
        }
        problem = $"the match of room {step.Argument} did not start";
        return rooms.Runner is not null ? true : Waiting(step, ref problem);
    }

    /// <summary>wait-tick: the default runner has verified the tick.</summary>
    public static bool? Tick(AutoplayStep step, out string problem)
    {
        var verified = MatchViewContext.Current.Runner is { IsRunning: true } runner ? runner.Session.VerifiedTick : -1;
        problem = verified < 0 ? "no match runs" : $"the match verified tick {verified}, not {step.Count}";
        return verified >= step.Count ? true : Waiting(step, ref problem);
    }

    private static bool? Waiting(AutoplayStep step, ref string problem)
    {
        var clock = Clocks.GetValue(step, _ => Stopwatch.StartNew());
        if (clock.Elapsed.TotalSeconds < step.Seconds) return null;
        problem = $"timed out after {step.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s of wall-clock time: {problem}";
        Clocks.Remove(step);
        return false;
    }
}
