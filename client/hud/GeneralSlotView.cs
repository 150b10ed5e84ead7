using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>
/// The general's card while the general lives: the first tap selects the general and opens its popup, a second tap
/// while the popup shows it takes control of it (and closes open info panels), a tap while a player already
/// controls it does nothing.
/// </summary>
public sealed class GeneralSlotView : FrameView
{
    public EntityRefEventChannel? onEntitySelected;
    public UnitCommandEventChannel? onUnitCommandEvent;
    public VoidEventChannel? actionThatClosesInfo;

    /// <summary>The card's team entity and card, set with the card.</summary>
    public EntityHandle teamEntityRef;
    public AssetRefSlottableSpec cardRef;

    private EntityHandle _currentSelection;
    private DeterministicGame<Frame>? _subscribed;

    /// <summary>The unit named by the latest control event, whichever player it names.</summary>
    public EntityHandle CurrentSelection => _currentSelection;

    protected override void Update()
    {
        var game = MatchViewContext.Current.Game;
        if (game is null || ReferenceEquals(game, _subscribed)) return;
        _subscribed = game;
        _currentSelection = EntityHandle.None;
        game.Events.Subscribe<EventUnitSelected>(this, ev => _currentSelection = ev.Unit);
    }

    /// <summary>The team has a living unit of this card.</summary>
    public bool HasTheGeneral() => PredictedFrame is { } frame && HasUnitOfCard(frame, teamEntityRef, cardRef);

    public static bool HasUnitOfCard(Frame frame, EntityHandle teamEntity, AssetRefSlottableSpec card)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return teamEntity != EntityHandle.None && frame.TryGet<Team>(teamEntity, out var team)
            && frame.Heap.TryResolve(team.UnitCounts, out var counts) && counts.TryGetValue(card, out var count) && count >= 1;
    }

    /// <summary>The tap on the card; false when the general is not on the field and the tap is the card's own (building it).</summary>
    public bool Tap()
    {
        if (PredictedFrame is not { } frame || !HasTheGeneral()) return false;
        var general = FirstUnitOfCard(frame, teamEntityRef, cardRef);
        if (general == EntityHandle.None || general == _currentSelection) return true;
        var menu = EngineObject.FindObjectsOfType<UnitSelectMenu>().FirstOrDefault(m => m.isActiveAndEnabled);
        if (menu is not null && menu.SelectedEntity == general)
        {
            onUnitCommandEvent?.Raise(new UnitCommand { EntityRef = general, InputCommandSpec = frame.SimulationConfig.InputCommands.ControlUnit });
            actionThatClosesInfo?.Raise();
        }
        else
        {
            onEntitySelected?.Raise(general);
        }
        return true;
    }

    /// <summary>The first unit of the team's list built from the card, or none.</summary>
    public static EntityHandle FirstUnitOfCard(Frame frame, EntityHandle teamEntity, AssetRefSlottableSpec card)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.TryGet<Team>(teamEntity, out var team) || !frame.Heap.TryResolve(team.AllUnits, out var units)) return EntityHandle.None;
        foreach (var unit in units)
            if (frame.TryGet<TeamMember>(unit, out var member) && member.SlottableSpecRef.Id == card.Id) return unit;
        return EntityHandle.None;
    }
}
