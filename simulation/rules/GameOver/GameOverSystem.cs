using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Decides which side has won and ends the match. The regular check acts on verified frames only, so no side loses
/// on a prediction that is later rolled back; a direct win ends the match on any frame.
/// </summary>
public sealed unsafe class GameOverSystem : SystemSignalsOnly<Frame>,
    ISignalSideWon,
    ISignalOnUpdateWinState,
    ISignalOnUnitRemoved
{
    public void OnUpdateWinState(Frame f)
    {
        if (f.Global->IsGameOver)
        {
            return;
        }
        // Whether the frame is verified is asked only when it matters: a predicted tick that never asks may be taken
        // as verified by the runner.
        var winner = GetWinningSide(f);
        if (winner != Side.None && f.IsVerified)
        {
            GameOver(f, winner);
        }
    }

    public void SideWon(Frame f, Side side) => GameOver(f, side);

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (f.Has<GameOverTriggerIfDestroyed>(entityRef))
        {
            SetTeamAsLost(f, entityRef);
        }
    }

    /// <summary>The left side is tested first, so when both have lost the right side wins.</summary>
    public static Side GetWinningSide(Frame f)
        => GetSideHasLost(f, Side.Left) ? Side.Right
            : GetSideHasLost(f, Side.Right) ? Side.Left
            : Side.None;

    /// <summary>
    /// Lost: one of its teams lost its statue, or it has player teams and every one of them resigned or timed out.
    /// Computer teams never lose by resignation or time-out.
    /// </summary>
    public static bool GetSideHasLost(Frame f, Side side)
    {
        var playerTeams = 0;
        var playerTeamsOut = 0;
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (team->Side != side)
            {
                continue;
            }
            if (team->HasStatueBeenDestroyed)
            {
                return true;
            }
            if (TeamMembership.HasPlayers(f, *team))
            {
                playerTeams++;
                if (team->HasResigned || team->HasTimedOut)
                {
                    playerTeamsOut++;
                }
            }
        }
        return playerTeams > 0 && playerTeamsOut == playerTeams;
    }

    public static void SetTeamAsLost(Frame f, EntityHandle entity)
    {
        if (f.TryGet<TeamMember>(entity, out var member) && f.TryGet<Team>(member.Team, out var team))
        {
            team.HasStatueBeenDestroyed = true;
            f.Set(member.Team, team);
        }
        f.Signals.OnUpdateWinState();
    }

    /// <summary>Ends the match once: kills the loser's buildings, records the result and freezes simulated time.</summary>
    public static void GameOver(Frame f, Side winner)
    {
        var globals = f.Global;
        if (globals->IsGameOver)
        {
            return;
        }
        // Set first, so the deaths below change nothing when they ask for the win check again.
        globals->IsGameOver = true;
        var loser = winner == Side.Left ? Side.Right : Side.Left;
        var ambush = globals->GameFeatures.AmbushWinCondition;
        var focusX = BaseX(f, ambush.IsAmbush ? ambush.SideThatIsBeingAmbushed : loser);
        TeamSystem.KillStatueForSide(f, loser);
        globals->GameOverState = new GameOverState
        {
            GameStarted = globals->HasGameStarted,
            WinningSide = winner,
            CameraFocusX = focusX,
            GameOverTime = globals->Time,
        };
        globals->GameFeatures.DisableFogOfWar = true;
        f.Signals.OnGameOver();
        f.Events.OnGameOver(globals->GameOverState);
        globals->DeltaTime = Fixed.Zero;
        f.Signals.SetCameraPan(new CameraPanData
        {
            CameraPanType = CameraPanType.Position,
            UseCinematicCamera = false,
            EntityToFollow = EntityHandle.None,
            LerpRate = 3,
            MaxSpeed = 100,
            Position = focusX,
        });
        f.Signals.AddModification(f.SimulationConfig.GameOverUIModificationSpec);
    }

    /// <summary>The X of the last base marker of <paramref name="side"/>, 0 without one.</summary>
    private static Fixed BaseX(Frame f, Side side)
    {
        var x = Fixed.Zero;
        var markers = f.Filter<BaseMarker, EntityTransform>();
        while (markers.NextUnsafe(out _, out BaseMarker* marker, out EntityTransform* transform))
        {
            if (marker->Side == side)
            {
                x = transform->Position.X;
            }
        }
        return x;
    }
}
