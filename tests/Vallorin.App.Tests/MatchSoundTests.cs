/*
 * Plays one scripted battle on the headless engine and checks which sounds the view's listeners
 * raise for simulation events. The fixture runs the battle once and keeps what the game channel
 * raises in one list, which its tests share. A typical test makes the engine current, takes a
 * listener (which empties the list), delivers events by hand and compares what was recorded. Tests
 * that change shared settings, such as the local team, the side or the voice, set them back
 * afterwards. Vibration, animation event timing and the start of the game are tested on hosts of
 * their own, because they need control over frames or ticks.
 */
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Skeleton;
using Vallorin.Headless;
using Vallorin.Presentation;
using Vallorin.Presentation.Sounds;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.App.Tests;

/// <summary>A battle drawn on the headless backend up to its first units, with every sound raised on the game channel kept.</summary>
public sealed class MatchSoundFixture : IDisposable
{
    /// <summary>
    /// Steps the simulation, while Host steps the engine that draws it. The fixture owns both and
    /// disposes them together.
    /// </summary>
    private readonly MatchReporter _reporter;

    public MatchSoundFixture()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        Host = new HeadlessHost();
        _reporter = MatchReporter.Begin(script, new ReportOptions(1200, 0, false) { Match = new HeadlessOptions { ViewEvents = ViewEventDispatcher.Create } }, TextWriter.Null);
        // Ties the engine's view side to this match. Frame later reads the running game through
        // the same context.
        MatchViewContext.Of(Host.Engine).Runner = _reporter.Match.ViewRunner;
        using (Host.Engine.MakeCurrent())
        {
            MapScenes.Register(Host.Engine, script.Assets, new ViewLibrary(script.Assets));
            Host.Engine.Scenes.LoadSceneAsync(script.Assets.FindAsset<BattleMap>(script.RuntimeConfig.Map.Id)!.Scene, LoadSceneMode.Single);
            // Registered before the first step, so sounds from the battle itself are recorded too.
            // Raised already exists here, since property initializers run before the constructor
            // body.
            MatchSounds.Current.GameChannel.Register(Raised.Add);
        }
        // Each run of the engine's Runner hook steps the match once, so views and simulation
        // advance together. Once the reporter is done the hook does nothing, and later Host.Step
        // calls in tests advance the engine without stepping the match.
        Host.Engine.Hooks.Runner += () =>
        {
            if (!_reporter.IsDone) _reporter.Step();
        };
        while (!_reporter.IsDone) Host.Step();
    }

    public HeadlessHost Host { get; }

    public List<AudioEvent> Raised { get; } = [];

    public Frame Frame => MatchViewContext.Of(Host.Engine).Game!.Frames.Predicted;

    /// <summary>The sound paths raised since the last call.</summary>
    public List<string> Take()
    {
        // A sound without a path is kept as an empty string, so it still counts in comparisons of
        // the whole list.
        var paths = Raised.Select(e => e.soundEvent ?? "").ToList();
        Raised.Clear();
        return paths;
    }

    /// <summary>
    /// Finds the scene's listener, which the tests share, and runs its OnGameInit again before use.
    /// The list is cleared last, so a test sees only what it causes itself. The host's engine must
    /// be current when this is called.
    /// </summary>
    public T Listener<T>() where T : BaseEffectsListener
    {
        var listener = EngineObject.FindObjectOfType<T>()!;
        listener.OnGameInit();
        Raised.Clear();
        return listener;
    }

    /// <summary>Two standing units of different teams, each with its visual object.</summary>
    public (EntityHandle Unit, EntityHandle Enemy) Units()
    {
        var frame = Frame;
        // Only entities with both components qualify, because the tests read the team and the hit
        // sound depends on tags. The enemy is the first one whose team differs from the first
        // unit's, and First throws if the battle has left no such unit.
        var units = VallorinEntityViewUpdater.AllUnits.Keys.Where(e => frame.Has<Tag>(e) && frame.Has<TeamMember>(e)).ToList();
        var unit = units[0];
        var team = frame.Get<TeamMember>(unit).Team;
        return (unit, units.First(e => frame.Get<TeamMember>(e).Team != team));
    }

    public void Dispose()
    {
        _reporter.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// xUnit makes one fixture for the class and runs the tests of a class one after another, so the
/// battle is played once and the shared list is never used by two tests at a time.
/// </summary>
public sealed class MatchSoundTests(MatchSoundFixture fixture) : IClassFixture<MatchSoundFixture>
{
    /// <summary>
    /// Leaving out the type gives the default reference, which stands for a plain hit without a
    /// damage type.
    /// </summary>
    private static EventUnitDamaged Damaged(EntityHandle unit, EntityHandle source, Fixed damage, AssetRefDamageTypeSpec type = default) =>
        new() { UnitDamaged = unit, DamageParameters = new DamageParameters { SourceEntity = source, Damage = damage, DamageTypeSpecRef = type } };

    /// <summary>
    /// Reads the overrides from the unit's visual object, so expected paths come from the same
    /// component that the view carries and are not repeated in the tests.
    /// </summary>
    private static CustomEffectOverrides Overrides(EntityHandle unit) => VallorinEntityViewUpdater.AllUnits[unit].GetComponent<CustomEffectOverrides>()!;

    /// <summary>
    /// A hit sounds once however often it is delivered; pain needs more than 7 damage; damage that carries a damage
    /// type (status effects) makes no sound at all.
    /// </summary>
    [Theory]
    [InlineData(7 * 65536L, false, 1, 0)]
    [InlineData(7 * 65536L + 1, false, 1, 1)]
    [InlineData(40 * 65536L, true, 0, 0)]
    public void HitsAndPain(long rawDamage, bool typed, int hits, int pains)
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var combat = fixture.Listener<CombatSoundEventListener>();
        var (unit, enemy) = fixture.Units();
        // Raw values count in steps of 1/65536. So 7 * 65536 is exactly 7 and gives no pain, while
        // one raw step more does, which pins the comparison as strictly greater. The typed row has
        // 40 damage, well above the limit, and must still be silent.
        var e = Damaged(unit, enemy, Fixed.FromRaw(rawDamage), typed ? new AssetRefDamageTypeSpec(new AssetGuid(1)) : default);
        combat.OnUnitDamaged(e);
        // The same event again. The expected counts stay at one, so a repeat must be recognised
        // and dropped.
        combat.OnUnitDamaged(e);
        var heard = fixture.Take();
        Assert.Equal(hits, heard.Count(p => p.StartsWith("sfx/hit/", StringComparison.Ordinal)));
        Assert.Equal(pains, heard.Count(p => p.StartsWith("sfx/pain/", StringComparison.Ordinal)));
        // The pain sound must be the hurt unit's own, not merely some path in the pain folder.
        if (pains > 0) Assert.Equal(Overrides(unit).painSound!.soundEvent, heard.Single(p => p.StartsWith("sfx/pain/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The attacker's overrides go in their own order (not the unit's tag order); without a match the unit's tags
    /// choose, building before metal, else the generic hit.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7000303, 7000302 }, 0, 0, "override-infantry")]
    [InlineData(new long[] { 7000302, 7000303 }, 0, 0, "override-general")]
    [InlineData(new long[] { 7000304 }, 7000302, 7000303, "building")]
    [InlineData(new long[0], 7000301, 7000303, "metal")]
    [InlineData(new long[0], 7000301, 7000304, "generic")]
    public void TheHitSoundIsChosenByOverridesThenTags(long[] overrideTags, long building, long metal, string expected)
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var combat = fixture.Listener<CombatSoundEventListener>();
        combat.buildingTag = new AssetRefTagSpec(new AssetGuid(building));
        combat.metalTag = new AssetRefTagSpec(new AssetGuid(metal));
        // Only 7000303 gets the infantry cue and other tags get the general one, so the path heard
        // tells which override won.
        var overrides = overrideTags.Select(t => new HitAudioOverrideData
        {
            assetRefTagSpec = new AssetRefTagSpec(new AssetGuid(t)),
            audioCue = MatchSounds.Current.Cue(t == 7000303 ? "override-infantry" : "override-general"),
        }).ToList();
        // The general's tag set holds the general's tag, then infantry.
        var generalTags = new Tag { TagsSpec = new AssetRefTagsSpec(new AssetGuid(7200401)) };
        // The unit carries 7000302 and 7000303. With overrides 303 then 302 the first already
        // matches, and swapping them swaps the result. Override 304 matches nothing, so the tags
        // decide: building is 302 and metal is 303, both match, and building wins. With building
        // 301 only metal 303 matches, and with 301 and 304 neither does, which leaves the generic
        // hit. An empty list is passed as null to stand for an attacker without overrides.
        combat.PlayHitSound(fixture.Frame, generalTags, Vector3.Zero, overrides.Count > 0 ? overrides : null);
        // Three of the names stand for cues held by the listener. Other values are already the
        // path the override cue was made with.
        var cue = expected switch
        {
            "building" => combat.buildingGenericHitCue!.soundEvent,
            "metal" => combat.metalGenericHitCue!.soundEvent,
            "generic" => combat.genericHitCue!.soundEvent,
            _ => expected,
        };
        Assert.Equal([cue], fixture.Take());
        // The listener is shared with other tests, so the tags chosen for this row must not stay
        // on it.
        combat.metalTag = MatchSounds.MetalTag;
        combat.buildingTag = default;
    }

    /// <summary>
    /// A spawn sounds (without position) only for a unit of the local team that asks for it; a death sounds at the
    /// unit with its own sound; a parry and a projectile's impact sound where they happen.
    /// </summary>
    [Fact]
    public void SpawnsDeathsParriesAndImpacts()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var combat = fixture.Listener<CombatSoundEventListener>();
        var (unit, enemy) = fixture.Units();
        var frame = fixture.Frame;
        var data = PlayersTeamData.Instance;
        var kept = data.Team;
        try
        {
            // The local team becomes the unit's own, so of the two spawns below only the first may
            // sound.
            data.Team = frame.Get<TeamMember>(unit).Team;
            combat.UnitSpawnSound(unit);
            combat.UnitSpawnSound(enemy);
            // A copy, because Raised is not cleared here. Take further down still returns this one
            // sound, and its single entry shows that the spawn with no local team added nothing.
            var spawned = fixture.Raised.ToList();
            Assert.Equal([Overrides(unit).spawnSound!.soundEvent], spawned.Select(s => s.soundEvent));
            Assert.False(spawned[0].isSpatial);
            data.Team = EntityHandle.None;
            combat.UnitSpawnSound(unit);
            Assert.Single(fixture.Take());
        }
        finally
        {
            data.Team = kept;
        }
        // Five events lead to three sounds: the spawn without HasSound is silent and the second
        // death of the same unit is dropped.
        combat.OnUnitSpawned(new EventOnUnitSpawned { EntityRef = unit, HasSound = false });
        combat.OnUnitDeath(new EventOnUnitDeath { EntityRef = unit });
        combat.OnUnitDeath(new EventOnUnitDeath { EntityRef = unit });
        combat.OnParry(new EventParry { parryEntity = enemy });
        // In raw steps of 1/65536, 3 * 65536 is 3 and 65536 / 2 is 0.5, hence the expected world
        // position (3, 0, 0.5).
        var at = new FixedVector3(Fixed.FromRaw(3 * 65536), 0, Fixed.FromRaw(65536 / 2));
        combat.OnProjectileHit(new EventProjectileHitAnything { Position = at });
        var heard = fixture.Raised.ToList();
        fixture.Raised.Clear();
        Assert.Equal([Overrides(unit).deathSound!.soundEvent, "sfx/parry", "sfx/impact/projectile"], heard.Select(h => h.soundEvent));
        // The expected place is the unit's simulation position put through the listener's own
        // conversion to world space.
        Assert.Equal(MatchSoundListener.ToWorld(frame.Get<EntityTransform>(unit).Position), heard[0].position);
        Assert.Equal(new Vector3(3, 0, 0.5f), heard[2].position);
        Assert.All(heard, h => Assert.True(h.isSpatial));
    }

    /// <summary>A named sound plays at every delivery, repeats included; an empty or unknown reference plays nothing.</summary>
    [Fact]
    public void NamedSoundsPlayEveryDelivery()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var named = fixture.Listener<SFXSpecEventListener>();
        // The raw value 65536 is 1, so both sounds are expected at (1, 0, 0).
        var e = new EventPlaySound { AssetRefAudioSpec = new AssetRefSFXSpec(new AssetGuid(7490014)), Position = new FixedVector3(Fixed.FromRaw(65536), 0, 0) };
        named.PlaySound(e);
        named.PlaySound(e);
        // The first of these has a default reference and the second an id that must not resolve to
        // a sound. Neither may raise anything or throw.
        named.PlaySound(new EventPlaySound());
        named.PlaySound(new EventPlaySound { AssetRefAudioSpec = new AssetRefSFXSpec(new AssetGuid(42)) });
        var heard = fixture.Raised.ToList();
        fixture.Raised.Clear();
        Assert.Equal(["sfx/spell/snow-squall-end", "sfx/spell/snow-squall-end"], heard.Select(h => h.soundEvent));
        Assert.All(heard, h => Assert.Equal((true, new Vector3(1, 0, 0)), (h.isSpatial, h.position)));
    }

    /// <summary>
    /// Slot and control feedback reaches only the local player who acted, never a spectator; a finished research
    /// sounds for the team whose side is the local side, and not for a research that makes no sound.
    /// </summary>
    [Fact]
    public void SlotAndControlSoundsReachOnlyTheLocalPlayer()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var slots = fixture.Listener<SlotEventsListener>();
        var control = fixture.Listener<UnitControlSoundEventListener>();
        var (unit, _) = fixture.Units();
        var data = PlayersTeamData.Instance;
        var keptSide = data.Side;
        // Index 0 is treated as the local player by the listeners and index 5 is not, as the
        // expected sounds below show.
        var local = PlayerSlot.FromIndex(0);
        var remote = PlayerSlot.FromIndex(5);
        try
        {
            data.Side = Side.Left;
            slots.PlayLocalSoundWithEventChannel(new EventUnitAddedToBuildQueue { PlayerRef = local }, local, slots.unitAddedToBuildQueueCue);
            slots.PlayLocalSoundWithEventChannel(new EventCancelBuildingUnit { PlayerRef = remote }, remote, slots.cancelBuildActionCue);
            // A selection with a unit gives the start sound, and one without a unit gives the end
            // sound. The remote player's selection gives none.
            control.UnitSelected(new EventUnitSelected { Player = local, Unit = unit });
            control.UnitSelected(new EventUnitSelected { Player = local });
            control.UnitSelected(new EventUnitSelected { Player = remote, Unit = unit });
            Assert.Equal(["sfx/slot/queued", "sfx/control/start", "sfx/control/end"], fixture.Take());

            var frame = fixture.Frame;
            var left = TeamOf(frame, Side.Left);
            var right = TeamOf(frame, Side.Right);
            // The local side is Left, so of these two finished researches only the left team's is
            // heard.
            slots.PlayTeamSoundWithEventChannel(new EventResearchFinished { TeamEntityRef = left }, left, slots.researchCompletedCue);
            slots.PlayTeamSoundWithEventChannel(new EventResearchFinished { TeamEntityRef = right }, right, slots.researchCompletedCue);
            Assert.Equal(["sfx/slot/research-done"], fixture.Take());

            // The player and team that were heard above must fall silent once the local side is
            // Spectator.
            data.Side = Side.Spectator;
            slots.PlayLocalSoundWithEventChannel(new EventSpellActivated { PlayerRef = local }, local, slots.spellActivatedSuccessCue);
            control.UnitSelected(new EventUnitSelected { Player = local, Unit = unit, });
            slots.PlayTeamSoundWithEventChannel(new EventResearchFinished { TeamEntityRef = left, ResearchSpecRef = default }, left, slots.researchCompletedCue);
            Assert.Empty(fixture.Take());
        }
        finally
        {
            data.Side = keptSide;
        }
    }

    /// <summary>
    /// Returns the first team entity on the given side. It throws when there is none, so a missing
    /// team fails here with the side named and not later as a silent sound.
    /// </summary>
    private static EntityHandle TeamOf(Frame frame, Side side)
    {
        var teams = frame.Filter<Team>();
        while (teams.Next(out var entity, out var team))
            if (team.Side == side) return entity;
        throw new InvalidOperationException("no team on " + side);
    }

    /// <summary>
    /// Stands in for the device and keeps each requested length, so the test can check both that a
    /// vibration came and how long it was.
    /// </summary>
    private sealed class CountingVibration : IDeviceVibration
    {
        public readonly List<int> Lengths = [];

        public void Vibrate(int milliseconds) => Lengths.Add(milliseconds);
    }

    /// <summary>Kills and stuns vibrate and kick the camera away from the hit's side; a plain hit only kicks; a weapon action does nothing.</summary>
    [Theory]
    [InlineData(VibrateAmount.Killed, Direction.Left, true, -4f)]
    [InlineData(VibrateAmount.Stunned, Direction.Right, true, 2f)]
    [InlineData(VibrateAmount.Damaged, Direction.None, false, 1f)]
    [InlineData(VibrateAmount.WeaponAction, Direction.Right, false, 0f)]
    public void Vibration(VibrateAmount amount, Direction direction, bool vibrates, float kick)
    {
        // A quarter of a shake's period (8 a second) a frame: one frame in, the camera is at the shake's crest.
        using var host = new HeadlessHost { FrameTime = 1.0 / 32 };
        using var _ = host.Engine.MakeCurrent();
        var camera = new GameObject("camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        camera.AddComponent<ImpulseListener>();
        new GameObject("shot").AddComponent<VirtualCamera>();
        // Steps once before any impulse, so the camera objects have been through a frame when the
        // event arrives.
        host.Step();
        var go = new GameObject("feedback");
        var impulses = go.AddComponent<ImpulseSource>();
        // A gain of 1 leaves the kick unscaled, so the expected values can be compared directly.
        impulses.amplitudeGain = 1;
        var listener = go.AddComponent<VibrateListener>();
        var device = new CountingVibration();
        listener.vibration = device;
        listener.OnVibrate(new EventVibrate { VibrateAmount = amount, Direction = direction });
        // The list must match exactly: one vibration of the fixed length, or none.
        Assert.Equal(vibrates ? [VibrateListener.VibrationMilliseconds] : [], device.Lengths);
        host.Step();
        // By the time of reading, one frame of 1/32 s has damped the kick by exp(-(1/32) /
        // decayTime). Dividing by that factor gives back the full kick, so a kill from the left
        // reads -4 whatever the decay time is. The comparison is to two decimals.
        Assert.Equal(kick, brain.ImpulseOffset.X / MathF.Exp(-(1f / 32) / impulses.decayTime), 2);
    }

    /// <summary>
    /// Animation events sound by name and cleaned string value, the unit's own entry over the generic one; an event
    /// delivered 0.1 s after its time still plays, 0.11 s after it does not.
    /// </summary>
    [Theory]
    [InlineData("Sound", " step\\n", 0f, "own-step")]
    [InlineData("Sound", "pick", 0.1f, "generic-pick")]
    [InlineData("Sound", "pick", 0.11f, null)]
    [InlineData("Sound", " st\\nep ", 0f, "own-step")]
    [InlineData("Sound", "step \\n", 0f, null)]
    [InlineData("Hit", "step", 0f, null)]
    public void AnimationEventSounds(string name, string value, float late, string? expected)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var channel = DataAsset.CreateInstance<AudioEventChannel>("game");
        channel.type = AudioEventChannelType.GAME;
        new GameObject("player").AddComponent<SoundEventListener>().audioEventChannels.Add(channel);
        var heard = new List<AudioEvent>();
        channel.Register(heard.Add);
        // The cue's path doubles as its name, so the path heard shows which list the entry came
        // from.
        AudioCue Cue(string path)
        {
            var cue = DataAsset.CreateInstance<AudioCue>(path);
            cue.soundEvent = path;
            return cue;
        }
        var generic = DataAsset.CreateInstance<GenericAudioEvents>("generic");
        // The name "step" is in both lists, which tests that the unit's own entry wins. The name
        // "pick" is only here, which tests the fallback.
        generic.audioEvents.Add(new SkeletonAudioEventData { name = "step", cue = Cue("generic-step") });
        generic.audioEvents.Add(new SkeletonAudioEventData { name = "pick", cue = Cue("generic-pick") });
        var go = new GameObject("unit");
        go.transform.position = new Vector3(2, 1, 0);
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.Initialize(PlaceholderRigs.Unit(PlaceholderFigure.Miner, [new PlaceholderAnimation("run", 1)], "rig"));
        var player = go.AddComponent<SkeletonEventAudioPlayer>();
        player.genericAudioEvents = generic;
        player.audioEvents.Add(new SkeletonAudioEventData { name = "step", cue = Cue("own-step") });
        host.Step();
        var entry = skeleton.AnimationState.SetAnimation(0, "run", true);
        // The lateness is the track time minus the event's time of 0.3. A late value of 0.1 puts
        // the track at 0.4, which still plays, and 0.11 puts it at 0.41, which does not.
        entry.TrackTime = 0.3f + late;
        // The handler is called directly. The values hold a backslash and an n as two characters,
        // not a line break. The rows fit trimming first and removing that pair second: " st\nep "
        // becomes "step", but "step \n" has no outer space to trim and ends as "step " with a
        // space, which matches no entry.
        player.OnAnimationEvent(entry, new Event(new EventData(name), 0.3f) { String = value });
        Assert.Equal(expected is null ? [] : [expected], heard.Select(h => h.soundEvent));
        if (expected is not null) Assert.Equal((true, new Vector3(2, 1, 0)), (heard[0].isSpatial, heard[0].position));
    }

    /// <summary>The unit rigs' own animation events sound through the players the unit views carry: the miners' picks.</summary>
    [Fact]
    public void UnitRigsSoundTheirAnimationEvents()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        // A unit view without the player component could not sound its animation events, so each
        // is checked before the picks are counted.
        Assert.All(VallorinEntityViewUpdater.AllUnits.Values.Where(v => v.ViewName == ViewLibrary.Unit),
            v => Assert.NotNull(v.GetComponent<SkeletonEventAudioPlayer>()));
        var picks = 0;
        // Counts through a handler of its own, so the result does not depend on when the shared
        // list is cleared.
        MatchSounds.Current.GameChannel.Register(e => picks += e.soundEvent == "sfx/pick" ? 1 : 0);
        // The battle's miners swing their picks at the mines within the first seconds of work.
        fixture.Host.Step(300);
        Assert.True(picks > 0, "no pick sounded");
    }

    /// <summary>Each command speaks its line of the voice in use, at every raise; a voice without a line says nothing.</summary>
    [Fact]
    public void TheVoiceSpeaksEachCommand()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var sounds = MatchSounds.Current;
        var voice = EngineObject.FindObjectOfType<VoiceManager>()!;
        // No listener is taken in this test, so the list left by earlier tests is emptied by hand.
        fixture.Raised.Clear();
        sounds.VoiceCommands["attack"].Raise();
        sounds.VoiceCommands["attack"].Raise();
        sounds.VoiceCommands["minerGarrison"].Raise();
        var kept = voice.voicePersonalizationSpecAsset;
        // A newly created voice has no lines, so raising "hold" must add nothing to the three
        // sounds before it. The kept voice is put back before the assertions, so a failing one
        // cannot leave the shared manager mute.
        voice.voicePersonalizationSpecAsset = DataAsset.CreateInstance<VoicePersonalizationSpecAsset>("mute");
        sounds.VoiceCommands["hold"].Raise();
        voice.voicePersonalizationSpecAsset = kept;
        var heard = fixture.Raised.ToList();
        fixture.Raised.Clear();
        Assert.Equal(["voice/default/attack", "voice/default/attack", "voice/default/miner-garrison"], heard.Select(h => h.soundEvent));
        Assert.All(heard, h => Assert.False(h.isSpatial));
    }

    /// <summary>
    /// The HUD's army commands speak their lines: each stance button raises its command's voice channel, and the
    /// attack button holds the attack and forward channels it picks between by where the army stands.
    /// </summary>
    [Fact]
    public void TheStanceButtonsSpeakTheirCommands()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var canvas = Engine.UI.UiBuilder.CreateCanvas("Stance Test Canvas");
        try
        {
            Hud.ControlPanels.Build(canvas.transform);
            fixture.Raised.Clear();
            var click = new Engine.EventSystems.PointerEventData(Engine.EventSystems.EventSystem.current!);
            // The names stand in the order of the expected lines below. Clicks go straight to each
            // button's handler, so no pointer position or raycast is involved. MinersMine is the
            // one that speaks the miner-defend line.
            foreach (var name in new[] { "StanceDefend", "StanceGarrison", "MinersAttack", "MinersMine", "MinersGarrison" })
                GameObject.Find(name)!.GetComponent<Hud.OnClickSimButton>()!.OnPointerClick(click);
            Assert.Equal(["voice/default/defend", "voice/default/garrison", "voice/default/miner-attack", "voice/default/miner-defend", "voice/default/miner-garrison"],
                fixture.Take());
            var attack = GameObject.Find("StanceAttack")!.GetComponent<Hud.AttackStanceButton>()!;
            // Compares identity, since only the very channel object that the voice listens to
            // would make the button speak.
            Assert.Same(MatchSounds.Current.VoiceCommands["attack"], attack.attackEvent);
            Assert.Same(MatchSounds.Current.VoiceCommands["forward"], attack.forwardEvent);
        }
        finally
        {
            // The canvas lives in the shared engine, so it is removed even when an assertion
            // fails. Otherwise its buttons could still be found by name.
            EngineObject.Destroy(canvas.gameObject);
        }
    }

    /// <summary>A unit's toggled children show exactly while it moves faster than 0.1; under an entity without movement they stay hidden.</summary>
    [Fact]
    public void ChildrenShowWhileTheUnitMoves()
    {
        using var _ = fixture.Host.Engine.MakeCurrent();
        var frame = fixture.Frame;
        var toggled = new List<(EntityHandle Entity, GameObject Child)>();
        foreach (var (entity, view) in VallorinEntityViewUpdater.AllUnits)
        {
            var holder = new GameObject("dust holder");
            holder.transform.SetParent(view.transform);
            var child = new GameObject("dust");
            child.transform.SetParent(holder.transform);
            // The component sits on the holder and toggles the child below it, so hiding the child
            // does not switch off the object that has to show it again.
            holder.AddComponent<ToggleGameObjectIfMoving>().toToggle.Add(child);
            toggled.Add((entity, child));
        }
        fixture.Host.Step(2);
        // Makes sure the battle has at least one entity without movement, as otherwise the hidden
        // case would pass untested.
        Assert.Contains(toggled, t => !frame.Has<Movement>(t.Entity));
        foreach (var (entity, child) in toggled)
        {
            // A missing Movement makes TryGet false and so expects hidden. The comparison is
            // strict, so a speed of exactly MinSpeed also counts as standing.
            var moving = frame.TryGet<Movement>(entity, out var movement) && movement.Velocity.Magnitude.ToFloat() > ToggleGameObjectIfMoving.MinSpeed;
            Assert.Equal(moving, child.activeSelf);
            // Destroys the holder, and the child goes with it, so the shared unit views are left
            // as they were.
            EngineObject.Destroy(child.transform.parent!.gameObject);
        }
        fixture.Raised.Clear();
    }

    /// <summary>
    /// A research that finishes before the game has started is silent and not remembered: the same event after the
    /// start sounds for the team.
    /// </summary>
    [Fact]
    public void ResearchFinishedBeforeTheStartIsSilentAndNotRemembered()
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(Repository.Content, "matches", "battle.json"));
        using var host = new HeadlessHost();
        using var reporter = MatchReporter.Begin(script, new ReportOptions(400, 0, false) { Match = new HeadlessOptions { ViewEvents = ViewEventDispatcher.Create } }, TextWriter.Null);
        MatchViewContext.Of(host.Engine).Runner = reporter.Match.ViewRunner;
        var heard = new List<string>();
        using var _ = host.Engine.MakeCurrent();
        MapScenes.Register(host.Engine, script.Assets, new ViewLibrary(script.Assets));
        host.Engine.Scenes.LoadSceneAsync(script.Assets.FindAsset<BattleMap>(script.RuntimeConfig.Map.Id)!.Scene, LoadSceneMode.Single);
        MatchSounds.Current.GameChannel.Register(e => heard.Add(e.soundEvent ?? ""));
        // The hook below captures this variable, not its value. The match is held at tick 200
        // while the engine may go on stepping, and raising the variable later lets it continue.
        var until = 200;
        host.Engine.Hooks.Runner += () =>
        {
            if (reporter.Match.Tick < until) reporter.Step();
        };
        host.StepUntil(() => reporter.Match.Tick >= until);
        var slots = EngineObject.FindObjectOfType<SlotEventsListener>()!;
        var keptSide = PlayersTeamData.Instance.Side;
        PlayersTeamData.Instance.Side = Side.Left;
        try
        {
            var frame = MatchViewContext.Current.Game!.Frames.Predicted;
            // One event value is used before and after the start. If the early delivery were
            // remembered, the later one would count as a repeat and stay silent.
            var e = new EventResearchFinished { ResearchSpecRef = new AssetRefResearchSpec(new AssetGuid(7530001)), TeamEntityRef = TeamOf(frame, Side.Left) };
            slots.OnResearchFinished(e);
            Assert.DoesNotContain("sfx/slot/research-done", heard);
            // Releases the hook so that the match runs on to tick 400, by which time research
            // sounds are expected to be let through.
            until = 400;
            host.StepUntil(() => reporter.Match.Tick >= until);
            slots.OnResearchFinished(e);
            // A second delivery after the start. The count of exactly one shows both that the
            // early event was forgotten and that repeats are still dropped.
            slots.OnResearchFinished(e);
            Assert.Equal(1, heard.Count(h => h == "sfx/slot/research-done"));
        }
        finally
        {
            PlayersTeamData.Instance.Side = keptSide;
        }
    }
}
