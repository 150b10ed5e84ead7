using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// A glow item of a unit: its particle systems play while it is active. Stopping keeps the live particles of systems
/// in world space (they were left behind already) and stops local ones as asked.
/// </summary>
public class DamageEffectItem : Behaviour
{
    [NonSerialized] private ParticleSystem[]? _particleSystems;
    [NonSerialized] private bool _isActive;
    /// <summary>The view that decides this item, told of every change here so it need not look at unchanged items.</summary>
    [NonSerialized] internal DamageEffectView? view;

    public bool IsActive => _isActive;

    protected override void OnEnable()
    {
        // Switched on already playing (switched off while its unit was off, which tells nothing): told all the same.
        view?.ItemChanged();
        SetEffectActive(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    protected override void OnDisable() => SetEffectActive(false, ParticleSystemStopBehavior.StopEmittingAndClear);

    public virtual void SetEffectActive(bool active, ParticleSystemStopBehavior stopBehavior)
    {
        if (active == _isActive) return;
        view?.ItemChanged();
        _particleSystems ??= GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in _particleSystems)
        {
            if (!ps.Exists()) continue;
            if (active) ps.Play();
            else if (ps.simulationSpace == ParticleSystemSimulationSpace.Local) ps.Stop(false, stopBehavior);
            else ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        }
        _isActive = active;
    }
}

/// <summary>The glow of one damage type: shown while the unit's attacks carry it.</summary>
public sealed class DamageTypeEffectItem : DamageEffectItem
{
    public AssetRefDamageTypeSpec damageTypeSpec;
}

/// <summary>The sparks of voltaic armour.</summary>
public sealed class VoltaicDamageEffectItem : DamageEffectItem;

/// <summary>
/// Decides which glow items of a unit are on: the damage types of its attacks' on-hit effects (the ranged list last,
/// so it decides), and voltaic sparks once it reflects damage; again after any research finishes. With a gating slot,
/// the glow follows the weapon: no weapon shown, no glow, and a dead unit's glow stops and clears.
/// </summary>
public sealed class DamageEffectView : ComponentView
{
    public DamageEffectItem[] damageEffectItems = [];
    public string? slotNameToEnableWith;
    [NonSerialized] private Slot? _slotToEnableWith;
    [NonSerialized] private bool _isSetup;
    [NonSerialized] private DeterministicGame<Frame>? _game;
    // What the items were last brought to, and whether any item changed since: most frames nothing did, and looking
    // at each item of 600 units costs more than the rest of this update.
    [NonSerialized] private DamageEffectItem[]? _settledItems;
    [NonSerialized] private bool _settledShown;
    [NonSerialized] private bool _itemsChanged = true;

    protected override void Update()
    {
        base.Update();
        var game = MatchViewContext.Current.Game;
        if (game != null && !ReferenceEquals(game, _game))
        {
            _game = game;
            game.Events.Subscribe<EventResearchFinished>(this, OnResearchFinished);
        }
        if (!_isSetup) Setup();
        if (_slotToEnableWith is null || game?.Frames.Predicted is not { } frame) return;
        var dead = frame.Has<RemoveAfterTime>(EntityRef);
        var shown = !dead && _slotToEnableWith.Attachment != null;
        if (!_itemsChanged && shown == _settledShown && ReferenceEquals(_settledItems, damageEffectItems)) return;
        // Items of a list not seen before are told whom to tell.
        if (!ReferenceEquals(_settledItems, damageEffectItems))
            foreach (var item in damageEffectItems)
                if (item != null) item.view = this;
        // Hidden items (another damage type) stay still: playing them would only wake particles nobody sees.
        foreach (var item in damageEffectItems)
            if (item.Exists() && item.gameObject.activeSelf) item.SetEffectActive(shown, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Changes the loop itself made are settled.
        _itemsChanged = false;
        _settledShown = shown;
        _settledItems = damageEffectItems;
    }

    /// <summary>An item was switched on, or its effect started or stopped: the next update looks at every item.</summary>
    internal void ItemChanged() => _itemsChanged = true;

    public void Setup()
    {
        if (_isSetup) return;
        _isSetup = true;
        damageEffectItems = GetComponentsInChildren<DamageEffectItem>(true);
        SetupSlot();
        foreach (var item in damageEffectItems) item.gameObject.SetActive(false);
        if (PredictedFrame != null) SetupEffect();
    }

    private void SetupSlot()
    {
        if (string.IsNullOrEmpty(slotNameToEnableWith) || GetComponentInChildren<SkeletonComponent>(true) is not { } skeleton) return;
        _slotToEnableWith = skeleton.Skeleton.FindSlot(slotNameToEnableWith);
    }

    public void SetupEffect()
    {
        if (PredictedFrame is not { } frame) return;
        if (frame.TryGet<MeleeAttack>(EntityRef, out var melee)) SetupWithEffectsPtr(frame, melee.EffectSpecs, damageEffectItems);
        if (frame.TryGet<RangedAttack>(EntityRef, out var ranged)) SetupWithEffectsPtr(frame, ranged.EffectSpecs, damageEffectItems);
        if (frame.Has<DamageReflect>(EntityRef))
            foreach (var item in damageEffectItems)
                if (item is VoltaicDamageEffectItem) item.gameObject.SetActive(true);
    }

    /// <summary>Every effect of the list rewrites every damage-type item, so the last effect decides which stay shown.</summary>
    public static void SetupWithEffectsPtr(Frame frame, HeapList<AssetRefEffectSpec> effects, IReadOnlyList<DamageEffectItem> items)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(items);
        if (!frame.Heap.TryResolve(effects, out var list)) return;
        foreach (var reference in list)
        {
            var type = frame.FindAsset<EffectSpec>(reference.Id)?.AssetRefDamageTypeSpec ?? default;
            foreach (var item in items)
                if (item is DamageTypeEffectItem typed) typed.gameObject.SetActive(typed.damageTypeSpec == type);
        }
    }

    /// <summary>Menu previews: shows the items of these damage types, leaving the others as they are.</summary>
    public void PreviewSetDamageTypes(IReadOnlyCollection<AssetRefDamageTypeSpec> damageTypes)
    {
        ArgumentNullException.ThrowIfNull(damageTypes);
        foreach (var item in damageEffectItems)
        {
            if (item is not DamageTypeEffectItem typed || !damageTypes.Contains(typed.damageTypeSpec)) continue;
            typed.gameObject.SetActive(true);
            typed.SetEffectActive(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }

    private void OnResearchFinished(EventResearchFinished ev) => SetupEffect();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var item in GetComponentsInChildren<DamageTypeEffectItem>(true))
            if (item.Exists()) item.gameObject.SetActive(false);
    }
}
