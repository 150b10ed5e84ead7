using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Who the local player is: side and team entity, with change channels; classifies any team relative to them.</summary>
public sealed class PlayersTeamData : DataAsset
{
    private Side _side = Side.Spectator;
    private EntityHandle _team;

    public VoidEventChannel onSideUpdated = CreateInstance<VoidEventChannel>("onSideUpdated");
    public VoidEventChannel onGameDataUpdated = CreateInstance<VoidEventChannel>("onGameDataUpdated");

    /// <summary>The one record of this engine (made on first use).</summary>
    public static PlayersTeamData Instance => Engine.Engine.Current.Context.Get(() => CreateInstance<PlayersTeamData>());

    /// <summary>Setting raises both channels, side first, even when the value is unchanged.</summary>
    public Side Side
    {
        get => _side;
        set
        {
            _side = value;
            Raise();
        }
    }

    public EntityHandle Team
    {
        get => _team;
        set
        {
            _team = value;
            Raise();
        }
    }

    /// <summary>A spectator sees the left side as its own; index 0 is a side's first team.</summary>
    public PlayerRelativeTeam PlayerRelativeTeam(Frame frame, EntityHandle teamEntity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var team = frame.Get<Team>(teamEntity);
        var own = team.Side == _side || (team.Side == Simulation.Side.Left && _side == Simulation.Side.Spectator);
        return own
            ? team.Index == 0 ? Presentation.PlayerRelativeTeam.User : Presentation.PlayerRelativeTeam.Teammate
            : team.Index == 0 ? Presentation.PlayerRelativeTeam.Enemy : Presentation.PlayerRelativeTeam.EnemyTeammate;
    }

    private void Raise()
    {
        onSideUpdated.Raise();
        onGameDataUpdated.Raise();
    }
}
