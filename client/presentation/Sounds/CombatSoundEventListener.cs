using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// Hit, pain, death, spawn, parry and projectile-impact sounds. Each event sounds once however often a re-simulated
/// tick raises it. A hit's sound is chosen by the attacker's overrides, else by the hit unit's tags (building
/// before metal); pain needs more than 7 damage; spawns sound only for the local team.
/// </summary>
public sealed class CombatSoundEventListener : MatchSoundListener
{
    /// <summary>Damage up to this makes no pain sound.</summary>
    public static readonly Fixed PainThreshold = 7;

    public AudioCue? genericHitCue;
    public AudioCue? metalGenericHitCue;
    public AudioCue? projectileGenericHitCue;
    public AudioCue? buildingGenericHitCue;
    public AudioCue? deathCue;
    public AudioCue? parryCue;
    public AssetRefTagSpec metalTag;
    public AssetRefTagSpec buildingTag;

    [NonSerialized] private AudioEventChannel? _gameEffectAudioEventChannel;
    [NonSerialized] private readonly List<EntityHandle> _spawned = [];

    protected override void Start()
    {
        _gameEffectAudioEventChannel = AudioListener.GetChannelOfType(AudioEventChannelType.GAME);
        base.Start();
    }

    protected override void Subscribe(EventDispatcher events)
    {
        events.Subscribe<EventUnitDamaged>(this, OnUnitDamaged);
        events.Subscribe<EventOnUnitDeath>(this, OnUnitDeath);
        events.Subscribe<EventOnUnitSpawned>(this, OnUnitSpawned);
        events.Subscribe<EventProjectileHitAnything>(this, OnProjectileHit);
        events.Subscribe<EventParry>(this, OnParry);
    }

    public void OnParry(EventParry e)
    {
        if (SeenBefore(e)) return;
        if (PredictedFrame is { } frame && frame.TryGet<EntityTransform>(e.parryEntity, out var t)) parryCue?.Play(ToWorld(t.Position));
    }

    public void OnProjectileHit(EventProjectileHitAnything e)
    {
        if (SeenBefore(e)) return;
        projectileGenericHitCue?.Play(ToWorld(e.Position));
    }

    /// <summary>
    /// The spawned unit's visual object is made after the tick's events, in the same frame's view update; the sound
    /// is decided once it exists, before the frame ends.
    /// </summary>
    public void OnUnitSpawned(EventOnUnitSpawned e)
    {
        if (SeenBefore(e)) return;
        if (e.HasSound) _spawned.Add(e.EntityRef);
    }

    protected override void LateUpdate()
    {
        if (_spawned.Count == 0) return;
        foreach (var unit in _spawned) UnitSpawnSound(unit);
        _spawned.Clear();
    }

    /// <summary>Only the local team hears its own spawns, and only units with their own spawn sound make one.</summary>
    public void UnitSpawnSound(EntityHandle unit)
    {
        if (PredictedFrame is not { } frame || Overrides(unit)?.spawnSound is not { } sound) return;
        if (!frame.TryGet<TeamMember>(unit, out var member) || member.Team == EntityHandle.None || member.Team != PlayersTeamData.Team) return;
        _gameEffectAudioEventChannel?.Raise(sound.CreateAudioEvent());
    }

    public void OnUnitDeath(EventOnUnitDeath e)
    {
        if (SeenBefore(e)) return;
        if (PredictedFrame is not { } frame || !frame.TryGet<EntityTransform>(e.EntityRef, out var t)) return;
        var position = ToWorld(t.Position);
        if (Overrides(e.EntityRef)?.deathSound is { } own) _gameEffectAudioEventChannel?.Raise(own.CreateAudioEvent(position));
        else deathCue?.Play(position);
    }

    public void OnUnitDamaged(EventUnitDamaged e)
    {
        if (SeenBefore(e) || IsAnEffectDamage(e)) return;
        if (PredictedFrame is not { } frame) return;
        if (!frame.TryGet<Tag>(e.UnitDamaged, out var tag) || !frame.TryGet<EntityTransform>(e.UnitDamaged, out var t)) return;
        var position = ToWorld(t.Position);
        PlayPainSound(e, position);
        PlayHitSound(frame, tag, position, Overrides(e.DamageParameters.SourceEntity)?.hitAudioOverrides);
    }

    /// <summary>Damage dealt by status effects carries its damage type and makes no combat sound.</summary>
    public static bool IsAnEffectDamage(EventUnitDamaged e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.DamageParameters.DamageTypeSpecRef.IsValid;
    }

    public void PlayPainSound(EventUnitDamaged e, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Overrides(e.UnitDamaged)?.painSound is { } pain && e.DamageParameters.Damage > PainThreshold)
            _gameEffectAudioEventChannel?.Raise(pain.CreateAudioEvent(position));
    }

    /// <summary>Exactly one hit sound: the first override whose tag the unit carries, else by building, metal, generic.</summary>
    public void PlayHitSound(Frame frame, Tag tag, Vector3 position, IReadOnlyList<HitAudioOverrideData>? overrides)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var tags = frame.FindAsset<TagsSpec>(tag.TagsSpec.Id)?.Tags ?? [];
        if (overrides is not null)
        {
            foreach (var entry in overrides)
            {
                if (Array.IndexOf(tags, entry.assetRefTagSpec) < 0) continue;
                entry.audioCue?.Play(position);
                return;
            }
        }
        var cue = buildingTag.IsValid && Array.IndexOf(tags, buildingTag) >= 0 ? buildingGenericHitCue
            : metalTag.IsValid && Array.IndexOf(tags, metalTag) >= 0 ? metalGenericHitCue
            : genericHitCue;
        cue?.Play(position);
    }

    private static CustomEffectOverrides? Overrides(EntityHandle entity) =>
        VallorinEntityViewUpdater.AllUnits.TryGetValue(entity, out var view) ? view.GetComponent<CustomEffectOverrides>() : null;
}
