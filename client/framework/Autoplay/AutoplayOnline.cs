using Vallorin.Match;

namespace Vallorin.Autoplay;

/// <summary>The online steps of a script, on the engine's realtime room manager.</summary>
internal static class AutoplayOnline
{
    /// <summary>
    /// online-room: once the realtime connection is ready, asks for the room (phase 1), then waits for the match's runner.
    /// True when it runs, false on a refusal, null while waiting, with what it waits for in <paramref name="problem"/>.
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
            if (rooms.Client is not { IsConnectedAndReady: true }) return null;
            if (!rooms.JoinNamedRoom(step.Argument, step.Count))
            {
                problem = $"the room {step.Argument} could not be asked for";
                return false;
            }
            phase = 1;
        }
        problem = $"the match of room {step.Argument} did not start";
        return rooms.Runner is not null ? true : null;
    }
}
