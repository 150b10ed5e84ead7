using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The match scene's synchroniser: adds the lookup from entity to visual object that every view, effect and HUD
/// part uses (<see cref="AllUnits"/>), routes each unit-damaged event to the damaged unit's hit layer, refreshes the
/// controlled-unit stars when a controlled unit changes, and raises the match-initialised channel once per match,
/// when the tick of its first game-initialised event is verified (or, for a scene loaded after the match began,
/// when it first sees the match).
/// </summary>
public sealed class VallorinEntityViewUpdater : EntityViewSynchroniser
{
    private DeterministicGame<Frame>? _subscribedGame;
    private EventSubscription? _damaged;
    private EventSubscription? _selected;
    private EventSubscription? _gameInit;
    private int? _gameInitTick;
    private bool _matchInitialised;

    /// <summary>The synchroniser of this engine's match scene, or null.</summary>
    public static VallorinEntityViewUpdater? Instance => Engine.Engine.CurrentOrNull is { } engine ? engine.Context.Get(() => new Slot()).Updater : null;

    /// <summary>Every entity's visual object in the current match scene (empty without one).</summary>
    public static IReadOnlyDictionary<EntityHandle, EntityView> AllUnits => Instance?.ActiveViews ?? Empty;

    private static readonly Dictionary<EntityHandle, EntityView> Empty = [];

    protected override void Awake() => Engine.Engine.Current.Context.Get(() => new Slot()).Updater = this;

    protected override void BeforeSynchronise(DeterministicGame<Frame>? game)
    {
        if (!ReferenceEquals(game, _subscribedGame))
        {
            _damaged?.Dispose();
            _selected?.Dispose();
            _gameInit?.Dispose();
            _damaged = game?.Events.Subscribe<EventUnitDamaged>(this, OnUnitDamaged);
            _selected = game?.Events.Subscribe<EventUnitSelected>(this, OnUnitSelected);
            _gameInit = game?.Events.Subscribe<EventOnGameInit>(this, ev => _gameInitTick ??= ev.Tick);
            _subscribedGame = game;
            _matchInitialised = false;
            // A scene loaded after the match began has missed its game-initialised event: the first verified
            // frame after it stands for it, so the memory of the last match is still emptied once.
            _gameInitTick = game?.Frames.Predicted is { Number: > 0 } ? 0 : null;
        }
        // The event may come from a prediction; the channel waits until its tick is verified.
        if (!_matchInitialised && _gameInitTick is { } tick && game?.Frames.Verified is { } verified && verified.Number >= tick)
        {
            _matchInitialised = true;
            MatchInitialisedChannel.Instance.Raise();
        }
    }

    private void OnUnitDamaged(EventUnitDamaged ev)
    {
        if (ActiveViews.TryGetValue(ev.UnitDamaged, out var view) && view.GetComponent<HitAnimatorView>() is { } hit) hit.Hit(ev);
    }

    // Whichever unit and player the event names, every star is refreshed: control may have moved off another unit.
    private void OnUnitSelected(EventUnitSelected ev)
    {
        if (FrameView.Predicted is not { } frame) return;
        foreach (var (entity, view) in ActiveViews)
            foreach (var star in view.GetComponentsInChildren<SelectedStar>()) star.UpdateSelectedStar(frame, entity);
    }

    protected override void OnDestroy()
    {
        var slot = Engine.Engine.Current.Context.Get(() => new Slot());
        if (ReferenceEquals(slot.Updater, this)) slot.Updater = null;
        base.OnDestroy();
    }

    private sealed class Slot
    {
        public VallorinEntityViewUpdater? Updater;
    }
}
