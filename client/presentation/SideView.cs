using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A view that depends on the local side: it re-evaluates itself (<see cref="UpdateWithSideSet"/>) when the
/// simulation seats a player on a side and when the match starts, and once at once when made during a match. Under
/// an entity it stands for that entity's team; with <see cref="overrideSide"/> set, for a fixed side's team.
/// </summary>
public abstract class SideView : FrameView
{
    private DeterministicGame<Frame>? _subscribed;

    /// <summary>The local-team record.</summary>
    public PlayersTeamData PlayersTeamData { get; private set; } = null!;

    protected EntityView? _parentEntityView;

    /// <summary>The parent entity's team as last found; kept when the entity loses its team member record.</summary>
    protected EntityHandle _parentTeamEntityRef;

    /// <summary>When not <see cref="Side.None"/>, the view stands for that side's team of index <see cref="teamIndex"/>.</summary>
    public Side overrideSide = Side.None;

    public int teamIndex;

    /// <summary>Derived views that override this call it first.</summary>
    protected override void Awake()
    {
        PlayersTeamData = PlayersTeamData.Instance;
        _parentEntityView = GetComponentInParent<EntityView>();
        Subscribe();
    }

    // The view may be made before the match runs, or outlive one match into the next: it subscribes to the match it
    // sees, once, and evaluates itself then. The subscriptions end with the view.
    private void Subscribe()
    {
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        game.Events.Subscribe<EventSideSet>(this, _ => UpdateWithSideSet());
        game.Events.Subscribe<EventOnGameStart>(this, _ => UpdateWithSideSet());
        if (PredictedFrame != null) UpdateWithSideSet();
    }

    /// <summary>Derived views that override this call it first.</summary>
    protected override void Update() => Subscribe();

    public abstract void UpdateWithSideSet();

    /// <summary>The team the view stands for, with its entity; none and a zeroed record when there is none.</summary>
    public (EntityHandle Entity, Team Team) GetTeam()
    {
        if (PredictedFrame is not { } frame) return default;
        var teams = frame.Filter<Team>();
        while (teams.Next(out var entity, out var team))
            if (Matches(frame, entity, team, byIndex: true)) return (entity, team);
        return default;
    }

    /// <summary>Every team the view stands for, in the frame's order: the fixed side's teams, or the parent's or local team.</summary>
    public List<(EntityHandle Entity, Team Team)> GetTeams()
    {
        var list = new List<(EntityHandle, Team)>();
        if (PredictedFrame is not { } frame) return list;
        var teams = frame.Filter<Team>();
        while (teams.Next(out var entity, out var team))
            if (Matches(frame, entity, team, byIndex: false)) list.Add((entity, team));
        return list;
    }

    private bool Matches(Frame frame, EntityHandle entity, Team team, bool byIndex)
    {
        if (overrideSide != Side.None) return team.Side == overrideSide && (!byIndex || team.Index == teamIndex);
        if (_parentEntityView is null) return entity == PlayersTeamData.Team;
        if (frame.TryGet<TeamMember>(_parentEntityView.EntityRef, out var member)) _parentTeamEntityRef = member.Team;
        return entity == _parentTeamEntityRef;
    }
}
