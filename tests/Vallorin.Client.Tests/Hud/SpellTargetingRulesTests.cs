/*
 * Tests the rules of aiming a spell in layers. The position helpers are checked alone and with a
 * camera, the range limit and the input poll on a running match, the caster files on a bare
 * engine, and the manager and the range indicator by calling them directly. Positions are pairs of
 * x along the field and depth across it. Match tests wait for the game to start before they read a
 * frame, and bare-engine tests make their host current before they create objects.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Input = Vallorin.Simulation.Input;
using SpellCasterAsset = Vallorin.Hud.Spells.SpellCaster;

namespace Vallorin.Client.Tests.Hud;

/// <summary>Where a cast may go and how targeting begins and ends, on a bare engine and on a running match's frame.</summary>
[Collection(MatchCollection.Name)]
public sealed unsafe class SpellTargetingRulesTests
{
    /// <summary>
    /// Extents are half sizes around the centre, so x runs from -48 to 48 and depth from -6 to 6.
    /// </summary>
    private static readonly BattleMap Valley = new() { Bounds = new MapBounds2D { Center = FixedVector2.Zero, Extents = new FixedVector2(48, 6) } };

    /// <summary>
    /// Each axis is clamped by itself: (-60, 7) becomes (-48, 6), while (0, -6.5) keeps its x.
    /// Points on the edge count as inside and stay as they are.
    /// </summary>
    [Theory]
    [InlineData("12.5", "-3", "12.5", "-3")]
    [InlineData("48", "6", "48", "6")]
    [InlineData("48.1", "0", "48", "0")]
    [InlineData("-60", "7", "-48", "6")]
    [InlineData("0", "-6.5", "0", "-6")]
    // Far enough out that its tenths would wrap: clamped first, it is encoded as the field's edge.
    [InlineData("3300", "-3300", "48", "-6")]
    public void A_position_off_the_field_is_clamped_to_its_bounds_and_then_encodes_without_wrapping(string x, string y, string cx, string cy)
    {
        var clamped = CastPosition.ClampToBattlefield(Valley, new FixedVector2(Fixed.Parse(x), Fixed.Parse(y)));
        Assert.Equal(new FixedVector2(Fixed.Parse(cx), Fixed.Parse(cy)), clamped);
        var input = new Input { CommandPosition = clamped };
        // The input holds positions in tenths, so the value read back is compared to one decimal
        // only.
        Assert.Equal((double)clamped.X.ToFloat(), input.CommandPosition.X.ToFloat(), 1);
        Assert.Equal((double)clamped.Y.ToFloat(), input.CommandPosition.Y.ToFloat(), 1);
        // Without a map there are no bounds to apply, and the position comes back unchanged.
        Assert.Equal(new FixedVector2(Fixed.Parse(x), Fixed.Parse(y)), CastPosition.ClampToBattlefield(null, new FixedVector2(Fixed.Parse(x), Fixed.Parse(y))));
    }

    [Fact]
    public void The_ground_under_a_screen_point_is_the_field_as_drawn_and_round_trips()
    {
        using var host = new HeadlessHost(1280, 720);
        using var current = host.Engine.MakeCurrent();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 12;
        go.transform.position = new Vector3(-20, 4.5f, -20);
        // One point straight ahead of the camera and one to each side, at depths from the
        // near-upper to the lower edge of the field.
        foreach (var (x, depth) in new[] { (-20f, 0f), (-31.5f, 5.5f), (-8f, -6f) })
        {
            var screen = CastPosition.ToScreen(camera, x, depth);
            // The result is nullable; taking its Value also asserts that the screen point meets
            // the ground.
            var back = CastPosition.FromScreen(camera, screen)!.Value;
            Assert.Equal(x, back.X.ToFloat(), 2);
            Assert.Equal(depth, back.Y.ToFloat(), 2);
        }
        // A point on the ground at depth 0 is where a unit at depth 0 stands on screen.
        var unit = camera.WorldToScreenPoint(EntityViewSynchroniser.ToWorld(new FixedVector3(-20, 0, 0)));
        // The round trip above would pass even if both directions shared an error; this compares
        // with the place where units are drawn.
        Assert.Equal(0, CastPosition.FromScreen(camera, new Vector2(unit.X, unit.Y))!.Value.Y.ToFloat(), 2);
    }

    [Fact]
    public void The_range_limit_is_where_the_simulation_stops_accepting_casts_from_the_fog_or_short_of_the_enemy_base()
    {
        using var session = new SessionHost();
        var runner = session.StartLocalMatch();
        var game = (DeterministicGame<Frame>)runner.Game;
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        session.Host.Step(10);
        var frame = game.Frames.Predicted;
        // Both sides are tried because the limit is mirrored: the direction d multiplies every x
        // below.
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var team = Team(frame, side);
            var d = CastPosition.Direction(side);
            // Vision far behind the enemy base: the base margin (14) decides; vision short of it: the fog offset (-4).
            foreach (var (vision, expected) in new[] { (45f * d, (40f - 14) * d), (-10f * d, (-10f - 4) * d) })
            {
                // Written through a pointer so that the frame itself changes. The host is not
                // stepped between this and the checks, so the match cannot replace the value.
                frame.GetPointer<Team>(team)->VisionCutoff = CastPosition.ToFixed(vision);
                // The stricter bound wins. With d = 1, vision at 45 would allow 41, but the base
                // margin allows only 40 - 14 = 26; vision at -10 gives -14.
                var limit = CastPosition.RangeLimitX(frame, side)!.Value;
                Assert.Equal(expected, limit, 3);
                // Points 0.01 to either side of the limit show that the interface and the
                // simulation agree on the same border. Multiplying by d keeps "inside" on the
                // caster's own side in both directions.
                var inside = new FixedVector2(CastPosition.ToFixed(limit - (0.01f * d)), 0);
                var outside = new FixedVector2(CastPosition.ToFixed(limit + (0.01f * d)), 0);
                Assert.True(SpellSpec.IsCastPositionFarEnoughFromEnemyBase(frame, team, inside));
                Assert.False(SpellSpec.IsCastPositionFarEnoughFromEnemyBase(frame, team, outside));
            }
        }
        // A spectator has no team and no limit, which is given as null and not as an exception.
        Assert.Null(CastPosition.RangeLimitX(frame, Side.Spectator));
    }

    [Fact]
    public void The_poll_clamps_a_command_position_to_the_field_before_encoding_it()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        var local = EngineObject.FindObjectsOfType<LocalInput>().Single();
        var latch = local.GetComponent<UserCommandLocalInput>()!;
        var frame = FrameView.Predicted!;
        // The first card of the left team's list serves, since only the position is examined.
        var card = frame.Heap.Resolve(Team(frame, Side.Left, out _).SlottableSpecs)[0];
        // The command is handed straight to the latch, with a position far beyond the field on
        // both axes.
        latch.OnUserCommandWithDataEvent(new UserCommandData(frame.SimulationConfig.UserCommands.ActivateSlot, card, new FixedVector2(9999, -9999)));

        // The poll is called directly, so the result is seen before the simulation has taken the
        // input.
        Assert.True(local.TryBuildInput(out var input));
        Assert.Equal(new FixedVector2(48, -6), input.CommandPosition);
    }

    /// <summary>
    /// For callers that need only the entity; it throws like the overload below when the side has
    /// no team.
    /// </summary>
    private static EntityHandle Team(Frame frame, Side side)
    {
        Team(frame, side, out var entity);
        return entity;
    }

    /// <summary>
    /// Walks the teams and returns the first on the given side, with its entity in the out
    /// parameter. A side without a team throws, so a test stops here and does not go on with an
    /// empty handle.
    /// </summary>
    private static Team Team(Frame frame, Side side, out EntityHandle entity)
    {
        var teams = frame.Filter<Team>();
        while (teams.Next(out entity, out var team))
            if (team.Side == side) return team;
        throw new InvalidOperationException($"no team on {side}");
    }

    /// <summary>
    /// A null refusal marks a file that must load. The refused rows show that the type name is
    /// case-sensitive, that the card id must be a string and not a number, and that an id of "0"
    /// counts as no card.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "SpellCaster", "slottableSpecAsset": "7490022" }""", null)]
    [InlineData("""{ "$type": "SpellCaster", "slottableSpecAsset": "7490022", "castMessage": "Click the field", "castingRangeMaterial": "#FF000080", "castSFX": "sfx/cast" }""", null)]
    [InlineData("""{ "$type": "Spellcaster", "slottableSpecAsset": "7490022" }""", "field '$type'")]
    [InlineData("""{ "$type": "SpellCaster" }""", "field 'slottableSpecAsset'")]
    [InlineData("""{ "$type": "SpellCaster", "slottableSpecAsset": "0" }""", "field 'slottableSpecAsset'")]
    [InlineData("""{ "$type": "SpellCaster", "slottableSpecAsset": 7490022 }""", "field 'slottableSpecAsset'")]
    [InlineData("""{ "$type": "SpellCaster", "slottableSpecAsset": "7490022", "castingRangeMaterial": "blue" }""", "field 'castingRangeMaterial'")]
    [InlineData("""[]""", "top level")]
    [InlineData("""{ "$type": """, "not valid JSON")]
    public void A_caster_file_gives_its_card_hint_tint_and_sound_or_a_refusal_naming_the_field(string json, string? refusal)
    {
        // Each row has its own host, so casters made by other rows cannot disturb the lookups
        // below.
        using var host = new HeadlessHost(320, 200);
        using var current = host.Engine.MakeCurrent();
        if (refusal is not null)
        {
            var error = Assert.Throws<InvalidDataException>(() => SpellCasterAssets.Parse(json, "casters/x.json"));
            // The message starts with the path given to Parse, so that whoever edits the file can
            // find it.
            Assert.StartsWith("casters/x.json: ", error.Message, StringComparison.Ordinal);
            Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
            // A refused file must not leave a half-made caster behind for later lookups to find.
            Assert.Empty(DataAsset.FindAll<SpellCasterAsset>());
            return;
        }
        var caster = SpellCasterAssets.Parse(json, "casters/x.json");
        Assert.Equal(7490022, caster.slottableSpecAsset.Id.Value);
        // Parsing alone makes the caster findable by its card; no separate registration is needed.
        Assert.Same(caster, SpellCasterAsset.For(caster.slottableSpecAsset));
        // Of the accepted rows only one carries the optional fields; the other shows the defaults,
        // including a null tint.
        if (json.Contains("castSFX", StringComparison.Ordinal))
        {
            Assert.Equal(("Click the field", "sfx/cast"), (caster.castMessage, caster.castSFX));
            Assert.Equal(Color.FromHex("#FF000080"), caster.castingRangeMaterial);
        }
        else
        {
            Assert.Equal((SpellCasterAsset.DefaultCastMessage, "", (Color?)null), (caster.castMessage, caster.castSFX, caster.castingRangeMaterial));
        }
    }

    [Fact]
    public void Every_targeted_spell_card_of_the_content_has_a_caster_and_no_other_card_has_one()
    {
        using var session = new SessionHost();
        SpellCasterAssets.Channel(session.Host.Engine);
        var content = Vallorin.Client.MatchSession.ContentOf(session.Host.Engine)!.Content;
        foreach (var card in content.Assets.OfType<SlottableSpec>())
        {
            // False both for a card without a spell spec and for a spell that wants no range
            // indicator, so units and untargeted spells fall into the same case.
            var targeted = content.FindAsset<SpellSpec>(card.RefSpellSpec.Id) is { HasCastingRangeIndicator: true };
            // The null test binds tighter than the comparison, so this reads as targeted ==
            // (caster is not null). Equality checks both directions at once, and the path names
            // the card that fails.
            Assert.True(targeted == SpellCasterAsset.For(new AssetRefSlottableSpec(card.Guid)) is not null, card.Path);
        }
        // The loop starts from cards, so it would miss a second caster for the same card or one
        // for an unknown card; the total catches both.
        Assert.Equal(4, DataAsset.FindAll<SpellCasterAsset>().Length);
    }

    [Fact]
    public void Targeting_sends_exactly_one_command_per_cast_and_a_position_without_targeting_sends_none()
    {
        using var host = new HeadlessHost(320, 200);
        using var current = host.Engine.MakeCurrent();
        // The manager is wired by hand: begin, cancel and positions come in through channels, and
        // commands go out through the one that fills the list.
        var begin = DataAsset.CreateInstance<SpellCasterEventChannel>("begin");
        var cancel = DataAsset.CreateInstance<VoidEventChannel>("cancel");
        var positions = DataAsset.CreateInstance<FixedVector2EventChannel>("positions");
        var commands = DataAsset.CreateInstance<UserCommandDataEventChannel>("commands");
        var sent = new List<UserCommandData>();
        commands.Register(sent.Add);
        var panel = new GameObject("panel");
        var manager = new GameObject("manager").AddComponent<SpellCastingManager>();
        manager.panel = panel;
        manager.castSpellEventChannel = begin;
        manager.cancelCastEventChannel = cancel;
        manager.castAtBattleFieldPositionEventChannel = positions;
        manager.castSlotWithCommandData = commands;
        manager.activateCommand = new AssetRefUserCommandSpec(new AssetGuid(11));
        var emitter = new GameObject("sound").AddComponent<Vallorin.Engine.Audio.AudioEventEmitter>();
        manager.soundEmitter = emitter;
        // The fields are all set before this first step, after which the manager has hidden its
        // panel and answers its channels.
        host.Step();
        Assert.False(panel.activeSelf);

        // Nothing is being targeted yet, so the position has no card to go with and is dropped.
        positions.Raise(new FixedVector2(3, 1));
        Assert.Empty(sent);

        // One caster has a sound and the other has none, so replacing the first also tests
        // switching the emitter off.
        var squall = Caster(7490022, begin, sound: "sfx/squall");
        var wall = Caster(7490121, begin, sound: "");
        squall.Cast();
        Assert.True(panel.activeSelf);
        Assert.Equal(("sfx/squall", true), (emitter.eventPath, emitter.gameObject.activeSelf));
        // A second begin replaces the caster, and its sound.
        wall.Cast();
        // Only one caster is held at a time; the squall is dropped without a command.
        Assert.Same(wall, manager.CurrentSpellCaster);
        Assert.False(emitter.gameObject.activeSelf);

        // The command joins the manager's activate command, the current caster's card and the
        // raised position. It names the wall, which proves that the replaced squall is not cast.
        positions.Raise(new FixedVector2(-12, 2));
        Assert.Equal([new UserCommandData(manager.activateCommand, wall.slottableSpecAsset, new FixedVector2(-12, 2))], sent);
        Assert.False(manager.IsTargeting);
        Assert.False(panel.activeSelf);
        // The same position again: the first one ended targeting, so the list still holds a single
        // command.
        positions.Raise(new FixedVector2(-12, 2));
        Assert.Single(sent);
    }

    /// <summary>
    /// Makes a caster in memory, without a file. Its channel must be the one the manager listens
    /// to, or Cast would not reach it.
    /// </summary>
    private static SpellCasterAsset Caster(long card, SpellCasterEventChannel channel, string sound)
    {
        var caster = DataAsset.CreateInstance<SpellCasterAsset>($"caster{card}");
        caster.slottableSpecAsset = new AssetRefSlottableSpec(new AssetGuid(card));
        caster.castEventChannel = channel;
        caster.castSFX = sound;
        return caster;
    }

    [Fact]
    public void A_spectator_never_sees_the_range_indicator_and_its_end_of_cast_leaves_it_untouched()
    {
        using var session = new SessionHost();
        session.StartLocalMatch();
        Assert.True(session.Host.StepUntil(() => session.Assets.gameLoadingData.IsGameStarted.Value, 1200));
        var range = EngineObject.FindObjectsOfType<CastingRange>().Single();
        var line = range.indicators.Single();
        var caster = SpellCasterAsset.For(new AssetRefSlottableSpec(new AssetGuid(7490022)))!;
        // Kept so that the second half of the test can run as the real player again.
        var side = range.PlayersTeamData.Side;
        try
        {
            range.PlayersTeamData.Side = Side.Spectator;
            range.BeginCast(caster);
            Assert.False(line.activeSelf);
            // Switched on by hand because a hidden line would look the same whether EndCast had
            // touched it or not.
            line.SetActive(true);
            range.EndCast();
            Assert.True(line.activeSelf);
        }
        finally
        {
            // Restored even when an assertion above fails, so the match is not left with a
            // spectator's side.
            range.PlayersTeamData.Side = side;
        }
        // Undoes the manual switch, so that only BeginCast can be the reason the line shows next.
        line.SetActive(false);
        range.BeginCast(caster);
        Assert.True(line.activeSelf);
        Assert.NotNull(range.ShownLimitX);
        range.EndCast();
        Assert.False(line.activeSelf);

        // A spell that asks for no indicator gets none (its panel still shows, by the manager).
        var acidRain = DataAsset.CreateInstance<SpellCasterAsset>("acid rain");
        // The caster carries nothing but its card, so it is the card that decides whether an
        // indicator is shown.
        acidRain.slottableSpecAsset = new AssetRefSlottableSpec(new AssetGuid(7490021));
        range.BeginCast(acidRain);
        Assert.False(line.activeSelf);
        // The earlier cast had set a limit; it must not linger for a spell that shows none.
        Assert.Null(range.ShownLimitX);
    }
}
