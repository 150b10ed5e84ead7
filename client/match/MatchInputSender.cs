using Vallorin.Engine;
using Vallorin.Hud;
using Vallorin.Presentation;

namespace Vallorin.Match;

/// <summary>
/// The session's way to resign the running match: it puts the configured resign command on the match interface's
/// user-command latch, which the next input poll hands to the simulation. Without a match interface or a match
/// there is nothing to resign and the request is dropped.
/// </summary>
public sealed class MatchInputSender : Behaviour
{
    public void RequestResign()
    {
        if (FrameView.Predicted?.SimulationConfig is not { } config) return;
        var latch = EngineObject.FindObjectsOfType<UserCommandLocalInput>().FirstOrDefault();
        latch?.OnUserCommandEvent(config.UserCommands.Resign);
    }
}
