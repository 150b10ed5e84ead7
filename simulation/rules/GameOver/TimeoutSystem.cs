using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Marks a team as timed out once all its players have been absent for too long.</summary>
public sealed unsafe class TimeoutSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        if (f.Global->IsGameOver)
        {
            return;
        }
        var teams = f.Filter<Team, TeamTimeout>();
        while (teams.NextUnsafe(out _, out Team* team, out TeamTimeout* timeout))
        {
            if (team->Players.IsNone)
            {
                continue;
            }
            var missing = timeout->SecondsMissingFor;
            if (AllPlayersMissingFromTeam(f, *team))
            {
                missing += f.Global->DeltaTime;
                if (missing > f.SimulationConfig.SecondsForUserTimeout)
                {
                    team->HasTimedOut = true;
                    // Asked again on every tick while the players stay away, until a verified frame decides.
                    f.Signals.OnUpdateWinState();
                }
            }
            else
            {
                // A player who comes back after the time-out does not undo it.
                missing = Fixed.Zero;
            }
            timeout->SecondsMissingFor = missing;
        }
    }

    /// <summary>Every seated player lacks this tick's input; a team whose list is empty counts as all missing.</summary>
    public static bool AllPlayersMissingFromTeam(Frame f, in Team team)
    {
        if (!f.Heap.TryResolve(team.Players, out var players))
        {
            return true;
        }
        foreach (var player in players)
        {
            if ((f.GetPlayerInputFlags(player) & DeterministicInputFlags.PlayerNotPresent) == 0)
            {
                return false;
            }
        }
        return true;
    }
}
