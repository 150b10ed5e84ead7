/*
 * Links the army command channels to spoken lines. Start settles the voice and registers one
 * handler per assigned channel; a raised channel runs its handler, which takes that command's path
 * from the voice asset and hands it to Play, which raises it on the voice channel. OnDestroy
 * undoes the registrations.
 */
using Vallorin.Audio;
using Vallorin.Client.Bindings;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Personalization;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// Speaks the army commands in the local player's chosen voice, every time a command's channel is raised (no
/// throttling). The voice is read once, when the manager starts.
/// </summary>
public sealed class VoiceManager : Behaviour
{
    public PersonalizationData? personalizationData;

    /// <summary>The voice spoken; the chosen one replaces it at start when the player chose one.</summary>
    public VoicePersonalizationSpecAsset? voicePersonalizationSpecAsset;

    public VoidEventChannel? garrisonCue;
    public VoidEventChannel? defendCue;
    public VoidEventChannel? attackCue;
    public VoidEventChannel? forwardCue;
    public VoidEventChannel? backwardCue;
    public VoidEventChannel? minerGarrisonCue;
    public VoidEventChannel? minerDefendCue;
    public VoidEventChannel? minerAttackCue;
    public VoidEventChannel? holdCue;
    public AudioEventChannel? voiceAudioEventChannel;

    /// <summary>
    /// Holds the exact pairs registered, so teardown does not depend on the cue fields still having
    /// the same values.
    /// </summary>
    [NonSerialized] private readonly List<(VoidEventChannel Channel, Action Handler)> _registered = [];

    protected override void Start()
    {
        // Without a valid reference, the voice assigned beforehand stays.
        if (personalizationData is { AssetRefVoicePersonalizationSpec.IsValid: true } data)
            voicePersonalizationSpecAsset = VoicePersonalizationSpecAsset.Find(data.AssetRefVoicePersonalizationSpec.Id);
        // Channels are read here once: one assigned to a field later is not listened to.
        On(garrisonCue, Garrison);
        On(defendCue, Defend);
        On(attackCue, Attack);
        On(minerGarrisonCue, MinerGarrison);
        On(minerDefendCue, MinerDefend);
        On(minerAttackCue, MinerAttack);
        On(forwardCue, Forward);
        On(backwardCue, Backward);
        On(holdCue, Hold);
    }

    private void On(VoidEventChannel? channel, Action handler)
    {
        if (channel is null) return;
        channel.Register(handler);
        _registered.Add((channel, handler));
    }

    protected override void OnDestroy()
    {
        // The channels come from MatchSounds, which lives as long as the engine, so a handler left
        // registered would still be called after this object is gone.
        foreach (var (channel, handler) in _registered) channel.UnRegister(handler);
        _registered.Clear();
    }

    /// <summary>
    /// With no voice asset the path is null, and Play ignores it.
    /// </summary>
    public void Garrison() => Play(voicePersonalizationSpecAsset?.garrison);
    public void Defend() => Play(voicePersonalizationSpecAsset?.defend);
    public void Attack() => Play(voicePersonalizationSpecAsset?.attack);
    public void MinerGarrison() => Play(voicePersonalizationSpecAsset?.minerGarrison);
    public void MinerDefend() => Play(voicePersonalizationSpecAsset?.minerDefend);
    public void MinerAttack() => Play(voicePersonalizationSpecAsset?.minerAttack);
    public void Forward() => Play(voicePersonalizationSpecAsset?.forward);
    public void Backward() => Play(voicePersonalizationSpecAsset?.backward);
    public void Hold() => Play(voicePersonalizationSpecAsset?.hold);

    public void Play(string? name)
    {
        // A command whose path was left unset in the voice is silent.
        if (string.IsNullOrEmpty(name)) return;
        voiceAudioEventChannel?.Raise(new AudioEvent { soundEvent = name, isSpatial = false });
    }
}
