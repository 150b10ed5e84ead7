/*
 * Turns events raised by the simulation, and requests made on the client, into effects in the
 * scene. Start prepares the pools, the audio channel, the blood setting and the request channel,
 * then subscribes to the running match; Update looks again for a match not yet met. A handler for
 * a simulation event drops what should not be shown, picks an art reference and a frame, and calls
 * Create, which resolves the reference through Library and has the asset make the object. The
 * handler then fills in the returned object: text, target, scale or colour. Create can return
 * null, so a handler that goes on with the object checks it first. Client requests carry their
 * asset with them and need no lookup.
 */
using Vallorin.Framework.Utilities;
using System.Globalization;
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Framework.UI;
using Vallorin.Simulation;
using Vallorin.Simulation.Systems;

namespace Vallorin.Presentation;

/// <summary>A client-side request for an effect at a world position.</summary>
public sealed class SpawnVFXData
{
    /// <summary>
    /// A request whose asset is null is dropped without an error by the listener.
    /// </summary>
    public VFXSpecAsset? vfxSpecAsset;
    public Vector3 position;
}

public sealed class SpawnVFXDataEventChannel : AbstractEventChannel<SpawnVFXData>;

/// <summary>
/// Turns the simulation's visual events into effects on screen: named effects and auras, floating numbers for
/// damage, healing and delivered gold and mana, warning areas before area hits, speech bubbles, blood on melee hits
/// in the hit unit's team colour, a shake of a struck mine, and the commanded-unit mark. Every effect is made through
/// <see cref="VFXSpecAsset.CreateVFX"/> from pooled copies. All events but melee hits and commands are handled once
/// each, however often a re-simulated frame raises them.
/// </summary>
public sealed class EffectsListener : BaseEffectsListener
{
    /// <summary>
    /// A value assigned before Start is kept; otherwise Start takes the engine's shared setting.
    /// Only a present setting with the value false stops blood, so null counts as on.
    /// </summary>
    public BoolVariable? hasBloodEffects;
    public AssetRefVFXSpec assetRefSpeechVFXSpec;
    public AssetRefVFXSpec assetRefDamageAnticipationCircleVFX;
    public AssetRefVFXSpec assetRefDamageAnticipationBoxVFX;
    public AssetRefVFXSpec assetRefDamageTickVFX;
    public AssetRefVFXSpec assetRefBurnTickVFX;
    public AssetRefVFXSpec assetRefPoisonTickVFX;
    public AssetRefVFXSpec assetRefElectricTickVFX;
    /// <summary>
    /// This and the two references below are compared with a hit's damage type to choose its
    /// number's art; a hit matching none of them gets the plain damage number.
    /// </summary>
    public AssetRefDamageTypeSpec burnDamageTypeSpecRef;
    public AssetRefDamageTypeSpec poisonDamageTypeSpecRef;
    public AssetRefDamageTypeSpec electricDamageTypeSpecRef;
    public AssetRefVFXSpec assetRefGoldDropOffTickVFX;
    public AssetRefVFXSpec assetRefManaDropOffTickVFX;
    public AssetRefVFXSpec assetRefHealTickVFX;
    public AssetRefVFXSpec assetRefBloodSprayVFX;
    public AssetRefVFXSpec assetRefBloodSplatVFX;
    public SpawnVFXDataEventChannel? spawnVFXDataEventChannel;

    /// <summary>Resolves effect references to their art.</summary>
    [NonSerialized] public EffectLibrary Library = EffectLibrary.Empty;

    [NonSerialized] private IObjectPoolManager? _objectPoolManager;
    [NonSerialized] private AudioEventChannel? _audioEventChannel;
    /// <summary>
    /// The match last subscribed to. NewGame takes it by reference, which is how SubscribeToGame
    /// can run on every update without subscribing again to the same match.
    /// </summary>
    [NonSerialized] private DeterministicGame<Frame>? _game;
    /// <summary>
    /// Keeps the delegate given to the channel so that OnDestroy can unregister that same one; it
    /// stays null if Start never ran.
    /// </summary>
    [NonSerialized] private Action<SpawnVFXData>? _onSpawn;

    public PlayersTeamData playersTeamData => PlayersTeamData;

    public IObjectPoolManager? Pools => _objectPoolManager;

    protected override void Start()
    {
        _audioEventChannel = AudioListener.GetChannelOfType(AudioEventChannelType.GAME);
        _objectPoolManager = ObjectPoolManager.Find();
        hasBloodEffects ??= BloodSetting(Engine.Engine.Current);
        // Without an assigned channel the listener makes its own, so GetSpawnVFXEventChannel may
        // find nothing on this listener before Start has run.
        spawnVFXDataEventChannel ??= DataAsset.CreateInstance<SpawnVFXDataEventChannel>("spawnVFXDataEventChannel");
        _onSpawn = OnSpawnVFXDataEventChannel;
        spawnVFXDataEventChannel.Register(_onSpawn);
        SubscribeToGame();
    }

    /// <summary>The player's blood setting of this engine: on until the player turns it off.</summary>
    public static BoolVariable BloodSetting(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The engine's context holds one object per type: the flag goes in a holder of its own.
        return engine.Context.Get(() =>
        {
            var flag = DataAsset.CreateInstance<BoolVariable>("hasBloodEffects");
            // The default is set while the holder is being made, not on each call, so asking for
            // the setting again does not undo the player's choice.
            flag.Value = true;
            return new BloodFlag(flag);
        }).Flag;
    }

    private sealed record BloodFlag(BoolVariable Flag);

    protected override void Update()
    {
        base.Update();
        // A match may begin after Start, or another may follow the first, so the search is
        // repeated on each update.
        SubscribeToGame();
    }

    // Subscribed once per match met; the subscriptions end with the listener, and reach it active or not.
    private void SubscribeToGame()
    {
        if (NewGame(ref _game) is not { } game) return;
        var events = game.Events;
        events.Subscribe<EventSpawnVFX>(this, OnSpawnVFX);
        events.Subscribe<EventSpawnVFXEntity>(this, OnSpawnVFXEntity);
        events.Subscribe<EventSpawnVFXSourceToTarget>(this, OnSpawnVFXSourceToTarget);
        events.Subscribe<EventUnitDamaged>(this, OnUnitDamaged);
        events.Subscribe<EventGoldDroppedOff>(this, OnGoldDroppedOff);
        events.Subscribe<EventManaDroppedOff>(this, OnManaDroppedOff);
        events.Subscribe<EventUnitHealed>(this, OnUnitHealed);
        // Gold and crystal events are of different types but need the same shake, so each lambda
        // passes its two entities on to one handler.
        events.Subscribe<EventOnMinedGold>(this, ev => OnMined(ev, ev.minerEntityRef, ev.mineEntityRef));
        events.Subscribe<EventOnMinedCrystal>(this, ev => OnMined(ev, ev.minerEntityRef, ev.mineEntityRef));
        // Circle and box warnings share one handler; only the art reference differs.
        events.Subscribe<EventDamageAnticipationCircle>(this, ev => OnDamageAnticipation(ev, assetRefDamageAnticipationCircleVFX, ev.Radius, ev.Position, ev.TimeToLiveFor));
        events.Subscribe<EventDamageAnticipationBox>(this, ev => OnDamageAnticipation(ev, assetRefDamageAnticipationBoxVFX, ev.Radius, ev.Position, ev.TimeToLiveFor));
        events.Subscribe<EventGiveSpeech>(this, OnGiveSpeech);
        events.Subscribe<EventMeleeHitUnit>(this, OnMeleeHitUnit);
        events.Subscribe<EventOnUnitCommanded>(this, OnUnitCommanded);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onSpawn != null) spawnVFXDataEventChannel?.UnRegister(_onSpawn);
    }

    /// <summary>The channel of the first listener in the loaded scenes that has one; none without.</summary>
    public static SpawnVFXDataEventChannel? GetSpawnVFXEventChannel()
    {
        // Listeners whose channel is still null are passed over, so one that has not started does
        // not hide another that is ready.
        foreach (var listener in FindObjectsOfType<EffectsListener>())
            if (listener.spawnVFXDataEventChannel != null) return listener.spawnVFXDataEventChannel;
        return null;
    }

    public void OnSpawnVFXDataEventChannel(SpawnVFXData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Without a predicted frame the request is dropped, not kept for later.
        if (PredictedFrame is not { } frame || data.vfxSpecAsset is null) return;
        data.vfxSpecAsset.CreateVFX(frame, EntityHandle.None, Direction.None, data.position, this, _objectPoolManager, PlayersTeamData, _audioEventChannel, 0);
    }

    /// <summary>Raised for every effect made, with the effect asset it was made from.</summary>
    public event Action<VFXSpecAsset, GameObject>? EffectCreated;

    /// <summary>
    /// Returns null when Library does not know the reference or the asset makes nothing.
    /// EffectCreated is raised before returning, so its subscribers see the object before the
    /// calling handler has set its text, colour or scale.
    /// </summary>
    private GameObject? Create(AssetRefVFXSpec reference, Frame? frame, EntityHandle entity, Direction direction, Vector3 position, float removeAfter = 0)
    {
        if (Library.Find(reference) is not { } spec) return null;
        var effect = spec.CreateVFX(frame, entity, direction, position, this, _objectPoolManager, PlayersTeamData, _audioEventChannel, removeAfter);
        if (effect != null) EffectCreated?.Invoke(spec, effect);
        return effect;
    }

    /// <summary>
    /// Prefers the predicted frame of the match that raised the event, and falls back to the
    /// inherited Predicted when the event has no such game or that game has no predicted frame. The
    /// result can still be null.
    /// </summary>
    private static Frame? FrameOf(EventBase ev) => ev.Game is DeterministicGame<Frame> { Frames.Predicted: { } frame } ? frame : Predicted;

    private void OnSpawnVFX(EventSpawnVFX ev)
    {
        if (SeenBefore(ev) || !ev.AssetRefEffectSpec.Id.IsValid) return;
        var frame = FrameOf(ev);
        var effect = Create(ev.AssetRefEffectSpec, frame, ev.EntityRef, ev.Direction, EntityViewSynchroniser.ToWorld(ev.Position));
        // Team-dependent parts are set up only when the event names a source team and there is a
        // frame to read it from; otherwise the effect stays as it was made.
        if (effect != null && frame != null && ev.SourceTeamEntityRef != EntityHandle.None)
            SetupForPlayerRelativeTeam.SetupAll(effect, frame, ev.SourceTeamEntityRef, PlayersTeamData);
    }

    private void OnSpawnVFXEntity(EventSpawnVFXEntity ev)
    {
        if (SeenBefore(ev) || !ev.AssetRefEffectSpec.Id.IsValid) return;
        var frame = FrameOf(ev);
        // The effect is tied to the entity by its handle, and the position handed over is just
        // zero.
        Create(ev.AssetRefEffectSpec, frame, ev.EntityRef, Facing(frame, ev.EntityRef), Vector3.Zero);
    }

    private void OnSpawnVFXSourceToTarget(EventSpawnVFXSourceToTarget ev)
    {
        if (SeenBefore(ev) || !ev.AssetRefEffectSpec.Id.IsValid) return;
        var frame = FrameOf(ev);
        var effect = Create(ev.AssetRefEffectSpec, frame, ev.SourceEntityRef, Facing(frame, ev.SourceEntityRef), Vector3.Zero);
        // The effect is made on the source; the target matters only to effects that carry a
        // TargetPosition.
        if (effect != null && ev.TargetEntityRef != EntityHandle.None && effect.GetComponent<TargetPosition>() is { } target) target.Set(ev.TargetEntityRef);
    }

    /// <summary>
    /// An entity without Movement, or a missing frame, counts as facing left.
    /// </summary>
    private static Direction Facing(Frame? frame, EntityHandle entity) =>
        frame != null && frame.TryGet<Movement>(entity, out var movement) ? movement.DirectionFacing : Direction.Left;

    private void OnUnitDamaged(EventUnitDamaged ev)
    {
        if (SeenBefore(ev)) return;
        var hit = ev.DamageParameters;
        // Hits of exactly zero damage, and hits flagged as having no health tick, show no number.
        if (hit.Damage == Fixed.Zero || !ev.HasHealthTick) return;
        var spec = assetRefDamageTickVFX;
        var type = hit.DamageTypeSpecRef;
        // Validity is tested before equality so that a hit without a damage type cannot match a
        // reference that was left unset and take its special art.
        if (type.Id.IsValid && type == burnDamageTypeSpecRef) spec = assetRefBurnTickVFX;
        else if (type.Id.IsValid && type == poisonDamageTypeSpecRef) spec = assetRefPoisonTickVFX;
        else if (type.Id.IsValid && type == electricDamageTypeSpecRef) spec = assetRefElectricTickVFX;
        var number = Create(spec, FrameOf(ev), ev.UnitDamaged, hit.Direction, EntityViewSynchroniser.ToWorld(ev.Position));
        if (number?.GetComponent<Tick>() is not { } tick) return;
        tick.Set(DamageText(hit.Damage));
        tick.directionOfAttack = hit.Direction;
    }

    /// <summary>The damage in its shortest invariant form: 12.5 as "12.5", 10 as "10".</summary>
    public static string DamageText(Fixed damage) => damage.ToFloat().ToString(CultureInfo.InvariantCulture);

    /// <summary>A heal's number: "+" and the amount to a whole number.</summary>
    public static string HealText(Fixed amount) => "+" + amount.ToFloat().ToString("##0", CultureInfo.InvariantCulture);

    internal void OnGoldDroppedOff(EventGoldDroppedOff ev)
    {
        if (SeenBefore(ev) || !SeesSide(ev.Side)) return;
        var number = Create(assetRefGoldDropOffTickVFX, FrameOf(ev), EntityHandle.None, Direction.Right, EntityViewSynchroniser.ToWorld(ev.Position));
        if (number is null) return;
        number.SetActive(true);
        if (number.GetComponent<Tick>() is not { } tick) return;
        tick.Set("+" + ev.Amount.ToString(CultureInfo.InvariantCulture));
        // The side decides the direction given to the number: left for the left side, right for
        // any other value.
        tick.directionOfAttack = ev.Side == Side.Left ? Direction.Left : Direction.Right;
    }

    internal void OnManaDroppedOff(EventManaDroppedOff ev)
    {
        if (SeenBefore(ev) || !SeesSide(ev.Side)) return;
        var number = Create(assetRefManaDropOffTickVFX, FrameOf(ev), EntityHandle.None, Direction.Right, EntityViewSynchroniser.ToWorld(ev.Position));
        if (number?.GetComponent<Tick>() is not { } tick) return;
        tick.Set("+" + ev.Amount.ToString(CultureInfo.InvariantCulture));
        tick.directionOfAttack = ev.Side == Side.Left ? Direction.Left : Direction.Right;
    }

    /// <summary>Delivered gold and mana are shown to their own side and to spectators.</summary>
    private bool SeesSide(Side side) => PlayersTeamData.Side == Side.Spectator || PlayersTeamData.Side == side;

    private void OnUnitHealed(EventUnitHealed ev)
    {
        // Heals of 1 or less show nothing, while 1.4 passes and is shown by HealText as "+1".
        if (SeenBefore(ev) || ev.Amount <= Fixed.One) return;
        var number = Create(assetRefHealTickVFX, FrameOf(ev), ev.EntityRef, Direction.Left, EntityViewSynchroniser.ToWorld(ev.Position));
        if (number?.GetComponent<Tick>() is not { } tick) return;
        tick.Set(HealText(ev.Amount));
        tick.directionOfAttack = ev.DirectionOfAttack;
    }

    private void OnMined(EventBase ev, EntityHandle miner, EntityHandle mine)
    {
        if (SeenBefore(ev)) return;
        var views = VallorinEntityViewUpdater.AllUnits;
        // Both views must be present, as the shake's sign comes from their positions on screen,
        // not from the simulation.
        if (!views.TryGetValue(miner, out var minerView) || !views.TryGetValue(mine, out var mineView) || !minerView.Exists() || !mineView.Exists()) return;
        // The sign is 1, 0 or -1. Zero is treated as 1 below, so AddTrauma gets -1 or 1 and never
        // 0: a miner at x 3 and a mine at x 5 give -1, and so does an equal x.
        var s = MathF.Sign(mineView.transform.position.X - minerView.transform.position.X);
        // Away from the miner.
        MineTrauma(mineView.gameObject)?.AddTrauma(-(s == 0 ? 1 : s));
    }

    private static Trauma? MineTrauma(GameObject mine) => mine.GetComponentsInChildren<Trauma>(true).FirstOrDefault();

    internal void OnDamageAnticipation(EventBase ev, AssetRefVFXSpec spec, Fixed radius, FixedVector3 position, Fixed timeToLive)
    {
        if (SeenBefore(ev)) return;
        var seconds = timeToLive.ToFloat();
        var warning = Create(spec, FrameOf(ev), EntityHandle.None, Direction.Left, EntityViewSynchroniser.ToWorld(position), seconds);
        if (warning is null) return;
        warning.GetComponent<ScaleToRadius>()?.Setup(radius);
        // Starts the closing animation early enough to finish as the warning ends: a warning of 3
        // seconds with a 0.5 second animation triggers it after 2.5. If the animation is longer
        // than the warning, the delay is held at 0 instead of going negative.
        if (warning.GetComponentInChildren<AnimateAfterTime>(true) is { } animate) animate.Trigger(MathF.Max(0, seconds - animate.timeToAnimateIn));
    }

    private void OnGiveSpeech(EventGiveSpeech ev)
    {
        if (SeenBefore(ev) || ev.GiveSpeech is not { } speech || FrameOf(ev) is not { } frame) return;
        var unit = LevelSystem.GetLabeledEntity(frame, speech.LabeledUnit);
        // Speech needs a labelled unit that exists in the frame and has a transform; otherwise no
        // bubble is made.
        if (unit == EntityHandle.None || !frame.TryGet<EntityTransform>(unit, out var at)) return;
        var bubble = Create(assetRefSpeechVFXSpec, frame, unit, Direction.Right, EntityViewSynchroniser.ToWorld(at.Position), speech.TimeToShow.ToFloat());
        if (bubble?.GetComponentInChildren<WorldText>(true) is { } text) text.text = speech.Speech;
    }

    private void OnMeleeHitUnit(EventMeleeHitUnit ev)
    {
        // There is no check for repeats here, so each time the event is raised, it makes blood
        // again.
        if (FrameOf(ev) is not { } frame) return;
        SpawnDamagedEffect(frame, ev.UnitHit, ev.DamageParameters);
    }

    /// <summary>Blood at the hit unit's body: a spray sized by the hit and the unit, and a splat on the unit, both in the unit's blood colours.</summary>
    public void SpawnDamagedEffect(Frame frame, EntityHandle unit, DamageParameters hit)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(unit, out var view) || !view.Exists()) return;
        if (hasBloodEffects is { Value: false }) return;
        var spray = assetRefBloodSprayVFX;
        var splat = assetRefBloodSplatVFX;
        var overrides = view.GetComponent<CustomEffectOverrides>();
        // Each override replaces the default only where its reference is valid, so a unit may
        // change its spray and keep the common splat, or the reverse.
        if (overrides != null)
        {
            if (overrides.assetRefBloodSprayVFX.Id.IsValid) spray = overrides.assetRefBloodSprayVFX;
            if (overrides.assetRefBloodSplatVFX.Id.IsValid) splat = overrides.assetRefBloodSplatVFX;
        }
        // An area hit has no single side it came from, so its blood is given no direction.
        var direction = hit.IsAreaOfEffect ? Direction.None : hit.Direction;
        // Uses the body bone when the view has one, and otherwise the view's own position.
        var body = view.GetComponentInChildren<BoneTypeTransforms>() is { } bones && bones.GetBone(EffectBone.Body) is { } bone ? bone.position : view.transform.position;
        // The spray belongs to no entity and is given 5 seconds, while the splat is handed the
        // unit.
        var sprayed = Create(spray, frame, EntityHandle.None, direction, body, 5.0f);
        var splatted = Create(splat, frame, unit, direction, body);
        foreach (var effect in new[] { sprayed, splatted })
            if (effect != null) ColourBlood(effect, view, overrides);
        if (sprayed?.GetComponent<BloodSprayScaler>() is { } scaler)
        {
            // A sphere collider gives its diameter, so a radius of 0.75 yields 1.5; any other
            // shape, or no collider, yields 1.
            var height = frame.TryGet<PhysicsCollider3D>(unit, out var collider) && collider.Shape.Type == Shape3DType.Sphere ? 2 * collider.BroadRadius.ToFloat() : 1.0f;
            scaler.Set(hit.Damage.ToFloat(), height);
        }
    }

    private static void ColourBlood(GameObject effect, EntityView view, CustomEffectOverrides? overrides)
    {
        var unitColor = Color.green;
        var bonusColor = Color.black;
        // Later lines win: green is the fallback, the effect's palette replaces it by the unit's
        // team relative to the player, and a custom colour on the unit replaces both. The bonus
        // colour is black unless overridden.
        if (view is UnitView unitView && effect.GetComponent<BloodColorPalette>() is { } palette) unitColor = palette.GetColor(unitView.PlayerRelativeTeam);
        if (overrides is { showCustomBloodColor: true }) unitColor = overrides.bloodColor;
        if (overrides is { showCustomBonusColor: true }) bonusColor = overrides.bonusBloodColor;
        effect.GetComponent<SetColorOfParticleSystems>()?.Set(unitColor, bonusColor);
    }

    private void OnUnitCommanded(EventOnUnitCommanded ev)
    {
        if (FrameOf(ev) is not { } frame || !frame.TryGet<TeamMember>(ev.EntityRef, out var member)) return;
        if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(ev.EntityRef, out var view) || !view.Exists()) return;
        // Earlier marks are removed before a new one is added, so repeated commands, or the same
        // event raised again, do not pile up marks. Only units of the player's own team get a new
        // one.
        foreach (var old in view.GetComponents<EntityCommandedShadowView>()) Destroy(old);
        if (member.Team == PlayersTeamData.Team) view.gameObject.AddComponent<EntityCommandedShadowView>();
    }
}
