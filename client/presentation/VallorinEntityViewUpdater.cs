using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The match scene's synchroniser: adds the lookup from entity to visual object that every view, effect and HUD
/// part uses (<see cref="AllUnits"/>) and routes each unit-damaged event to the damaged unit's hit layer.
/// </summary>
public sealed class VallorinEntityViewUpdater : EntityViewSynchroniser
{
    private DeterministicGame<Frame>? _subscribedGame;
    private EventSubscription? _damaged;

    /// <summary>The synchroniser of this engine's match scene, or null.</summary>
    public static VallorinEntityViewUpdater? Instance => Engine.Engine.CurrentOrNull is { } engine ? engine.Context.Get(() => new Slot()).Updater : null;

    /// <summary>Every entity's visual object in the current match scene (empty without one).</summary>
    public static IReadOnlyDictionary<EntityHandle, EntityView> AllUnits => Instance?.ActiveViews ?? Empty;

    private static readonly Dictionary<EntityHandle, EntityView> Empty = [];

    protected override void Awake() => Engine.Engine.Current.Context.Get(() => new Slot()).Updater = this;

    protected override void BeforeSynchronise(DeterministicGame<Frame>? game)
    {
        if (ReferenceEquals(game, _subscribedGame)) return;
        _damaged?.Dispose();
        _damaged = game?.Events.Subscribe<EventUnitDamaged>(this, OnUnitDamaged);
        _subscribedGame = game;
    }

    private void OnUnitDamaged(EventUnitDamaged ev)
    {
        if (ActiveViews.TryGetValue(ev.UnitDamaged, out var view) && view.GetComponent<HitAnimatorView>() is { } hit) hit.Hit(ev);
    }

    protected override void OnDestroy()
    {
        _damaged?.Dispose();
        var slot = Engine.Engine.Current.Context.Get(() => new Slot());
        if (ReferenceEquals(slot.Updater, this)) slot.Updater = null;
        base.OnDestroy();
    }

    private sealed class Slot
    {
        public VallorinEntityViewUpdater? Updater;
    }
}
