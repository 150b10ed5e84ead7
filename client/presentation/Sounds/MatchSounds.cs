using Vallorin.Audio;
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Skeleton;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Match;
using Vallorin.Simulation;
using AudioListener = Vallorin.Audio.AudioListener;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// The match's sound content, made once per engine: a cue for every listener field (all on the game channel), the
/// client's half of each sound the simulation names, the animation events every rig shares, the default voice, and
/// each unit kind's spawn, pain and death sounds. The events are synthesised from the "Master" bank.
/// </summary>
public sealed class MatchSounds
{
    /// <summary>Generals wear plate: their tag is the one hits ring as metal on.</summary>
    public static readonly AssetRefTagSpec MetalTag = new(new AssetGuid(7000302));

    public static readonly AssetRefTagSpec InfantryTag = new(new AssetGuid(7000303));
    public static readonly AssetRefTagSpec RangedTag = new(new AssetGuid(7000304));

    /// <summary>The sounds the simulation names, by the GUID of their sound asset.</summary>
    public static readonly IReadOnlyList<(long Guid, string SoundEvent)> NamedSounds =
    [
        (7510201, "sfx/spell/fulminate"),
        (7510202, "sfx/spell/electricity-field"),
        (7510203, "sfx/spell/lightning-field"),
        (7490014, "sfx/spell/snow-squall-end"),
    ];

    private readonly Dictionary<string, AudioCue> _cues = new(StringComparer.Ordinal);

    private MatchSounds(Engine.Engine engine)
    {
        using var current = engine.MakeCurrent();
        GameChannel = MatchAssets.Current.gameAudio;
        foreach (var (guid, soundEvent) in NamedSounds) SFXSpecAsset.Register(engine, new AssetGuid(guid), soundEvent, GameChannel);
        GenericEvents = DataAsset.CreateInstance<GenericAudioEvents>("GenericAudioEvents");
        // Footsteps stay unassigned: a battle has hundreds of runners, and their steps would drown every other sound.
        GenericEvents.audioEvents.Add(Event("Sound", "pick", "sfx/pick"));
        GenericEvents.audioEvents.Add(Event("Sound", "release", "sfx/bow-release"));
        DefaultVoice = DataAsset.CreateInstance<VoicePersonalizationSpecAsset>("DefaultVoice");
        DefaultVoice.garrison = "voice/default/garrison";
        DefaultVoice.defend = "voice/default/defend";
        DefaultVoice.attack = "voice/default/attack";
        DefaultVoice.minerGarrison = "voice/default/miner-garrison";
        DefaultVoice.minerDefend = "voice/default/miner-defend";
        DefaultVoice.minerAttack = "voice/default/miner-attack";
        DefaultVoice.forward = "voice/default/forward";
        DefaultVoice.backward = "voice/default/backward";
        DefaultVoice.hold = "voice/default/hold";
        foreach (var name in new[] { "garrison", "defend", "attack", "forward", "backward", "minerGarrison", "minerDefend", "minerAttack", "hold" })
            VoiceCommands[name] = DataAsset.CreateInstance<VoidEventChannel>(name + "Cue");
    }

    public static MatchSounds Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Context.Get(() => new MatchSounds(engine));
    }

    public static MatchSounds Current => Of(Engine.Engine.Current);

    public AudioEventChannel GameChannel { get; }

    public GenericAudioEvents GenericEvents { get; }

    public VoicePersonalizationSpecAsset DefaultVoice { get; }

    /// <summary>The army commands' channels the voice speaks on, by the voice field they play.</summary>
    public Dictionary<string, VoidEventChannel> VoiceCommands { get; } = new(StringComparer.Ordinal);

    /// <summary>The cue of an audio event path (one per path), raised on the game channel.</summary>
    public AudioCue Cue(string soundEvent)
    {
        if (_cues.TryGetValue(soundEvent, out var cue)) return cue;
        cue = DataAsset.CreateInstance<AudioCue>(soundEvent);
        cue.soundEvent = soundEvent;
        cue.playAudioEventChannel = GameChannel;
        _cues.Add(soundEvent, cue);
        return cue;
    }

    private SkeletonAudioEventData Event(string type, string name, string soundEvent) => new() { eventType = type, name = name, cue = Cue(soundEvent) };

    /// <summary>
    /// Adds the match's sound listeners to the scene being built. A scene shown without the menus' services (the
    /// watch command) has no player on the game channel, and brings its own.
    /// </summary>
    public static GameObject AddTo()
    {
        var sounds = Current;
        if (AudioListener.GetChannelOfType(AudioEventChannelType.GAME) is null)
        {
            var player = new GameObject("Match Sound Player").AddComponent<SoundEventListener>();
            player.audioEventChannels.Add(sounds.GameChannel);
        }
        var go = new GameObject("Match Sounds");
        var combat = go.AddComponent<CombatSoundEventListener>();
        combat.genericHitCue = sounds.Cue("sfx/hit/generic");
        combat.metalGenericHitCue = sounds.Cue("sfx/hit/metal");
        combat.buildingGenericHitCue = sounds.Cue("sfx/hit/building");
        combat.projectileGenericHitCue = sounds.Cue("sfx/impact/projectile");
        combat.deathCue = sounds.Cue("sfx/death/generic");
        combat.parryCue = sounds.Cue("sfx/parry");
        combat.metalTag = MetalTag;
        // No content tag marks buildings yet; statues and walls carry no tags at all.
        combat.buildingTag = default;
        go.AddComponent<SFXSpecEventListener>();
        var slots = go.AddComponent<SlotEventsListener>();
        slots.unitAddedToBuildQueueCue = sounds.Cue("sfx/slot/queued");
        slots.failedSlotActionCue = sounds.Cue("sfx/slot/failed");
        slots.cancelBuildActionCue = sounds.Cue("sfx/slot/cancel");
        slots.upgradeStartSuccessCue = sounds.Cue("sfx/slot/research-start");
        slots.spellActivatedSuccessCue = sounds.Cue("sfx/slot/spell");
        slots.researchCompletedCue = sounds.Cue("sfx/slot/research-done");
        var control = go.AddComponent<UnitControlSoundEventListener>();
        control.startControllingCue = sounds.Cue("sfx/control/start");
        control.endControllingCue = sounds.Cue("sfx/control/end");
        var voice = go.AddComponent<VoiceManager>();
        voice.personalizationData = MatchAssets.Current.personalizationData;
        voice.voicePersonalizationSpecAsset = sounds.DefaultVoice;
        voice.voiceAudioEventChannel = sounds.GameChannel;
        voice.garrisonCue = sounds.VoiceCommands["garrison"];
        voice.defendCue = sounds.VoiceCommands["defend"];
        voice.attackCue = sounds.VoiceCommands["attack"];
        voice.forwardCue = sounds.VoiceCommands["forward"];
        voice.backwardCue = sounds.VoiceCommands["backward"];
        voice.minerGarrisonCue = sounds.VoiceCommands["minerGarrison"];
        voice.minerDefendCue = sounds.VoiceCommands["minerDefend"];
        voice.minerAttackCue = sounds.VoiceCommands["minerAttack"];
        voice.holdCue = sounds.VoiceCommands["hold"];
        var impulse = go.AddComponent<ImpulseSource>();
        impulse.amplitudeGain = 0.05f;
        go.AddComponent<VibrateListener>();
        return go;
    }

    /// <summary>A unit's own sounds by its figure, and its rig's animation-event sounds.</summary>
    public static void AddToUnit(GameObject go, PlaceholderFigure figure)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sounds = Current;
        var (voice, spawn) = figure switch
        {
            PlaceholderFigure.Miner => ("light", "miner"),
            PlaceholderFigure.Archer => ("light", "archer"),
            PlaceholderFigure.Assassin => ("light", "infantry"),
            PlaceholderFigure.Mage => ("light", "mage"),
            PlaceholderFigure.General => ("general", "general"),
            PlaceholderFigure.Flyer => ("flyer", "flyer"),
            _ => ("heavy", "infantry"),
        };
        var overrides = go.AddComponent<CustomEffectOverrides>();
        overrides.spawnSound = sounds.Cue("sfx/spawn/" + spawn);
        overrides.painSound = sounds.Cue("sfx/pain/" + voice);
        overrides.deathSound = sounds.Cue("sfx/death/" + voice);
        // An assassin's blades stab whatever they find; everyone else's hits sound by the target.
        if (figure == PlaceholderFigure.Assassin)
        {
            overrides.hitAudioOverrides.Add(new HitAudioOverrideData { assetRefTagSpec = InfantryTag, audioCue = sounds.Cue("sfx/hit/stab") });
            overrides.hitAudioOverrides.Add(new HitAudioOverrideData { assetRefTagSpec = RangedTag, audioCue = sounds.Cue("sfx/hit/stab") });
        }
        var player = go.AddComponent<SkeletonEventAudioPlayer>();
        player.genericAudioEvents = sounds.GenericEvents;
        // The mages' field is laid at an unnamed sound key: their crackle.
        if (figure == PlaceholderFigure.Mage) player.audioEvents.Add(sounds.Event("Sound", "", "sfx/spell/crackle"));
    }

    /// <summary>
    /// For a viewer seated on no team (the watch command): hears the spawns of the given side's team as its own, once
    /// that team exists. The side stays the viewer's, so what it sees does not change.
    /// </summary>
    public sealed class HearTeamAsOwn : FrameView
    {
        public Side side = Side.Left;
        public int index;

        protected override void Update()
        {
            var data = PlayersTeamData.Instance;
            if (data.Team != EntityHandle.None || PredictedFrame is not { } frame) return;
            var teams = frame.Filter<Team>();
            while (teams.Next(out var entity, out var team))
            {
                if (team.Side != side || team.Index != index) continue;
                data.Team = entity;
                return;
            }
        }
    }
}
