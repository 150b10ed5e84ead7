/*
 * Tests how a script's input reaches a unit: first the reading of steering values and selectors
 * from JSON, then what the steered units do in a match. Unit selection comes in two forms, a raw
 * entity handle or a selector of card, side and place that is resolved against a frame, and both
 * must lead to the same run. The fixture plays the player-control match at most once for each of
 * its two results, and several tests share them. Expected ticks and entity numbers belong to the
 * shipped match files and must change with them.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Headless.Tests;

public sealed class ScriptInputTests(ScriptInputTests.Played played) : IClassFixture<ScriptInputTests.Played>
{
    /// <summary>
    /// Stops right after the Input key. A case adds the input object and then " } ] }", which
    /// closes the script entry, the script list and the whole file.
    /// </summary>
    private const string Head =
        "{ \"Content\": \"{CONTENT}\", \"RuntimeConfig\": { \"Map\": \"maps/valley\", \"SimulationConfig\": \"config/simulation-config\", \"GameType\": \"gametypes/standard\" }, \"Script\": [ { \"Tick\": 3, \"Player\": 0, \"Input\": ";

    /// <summary>
    /// The expected event lines below spell these handles out as Entity:20:1 and Entity:22:1, so
    /// the numbers here and in those texts must change together.
    /// </summary>
    private static readonly EntityHandle Assassin = new(20, 1);
    private static readonly EntityHandle Archer = new(22, 1);

    /// <summary>
    /// The player-control match played once for the class: its report to tick 1310, and a run to 1500 that picks
    /// the left's first and second assassin and the right's first at tick 1100 and watches the archer.
    /// </summary>
    public sealed class Played
    {
        /// <summary>
        /// The second selection happens at tick 1300, so stopping at 1310 takes in both selections
        /// without playing the rest.
        /// </summary>
        private readonly Lazy<string[]> _report = new(() =>
            Runs.Run(MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "player-control.json")), new ReportOptions(1310, 0, AllEvents: true)).Lines);

        /// <summary>
        /// The order of the steps matters, because match.Frame shows the tick last reached: the
        /// selectors need the frame of 1100, and the archer's two positions those of 1302 and 1362.
        /// </summary>
        private readonly Lazy<SteeredRun> _steered = new(() =>
        {
            using var match = PlayerControl();
            match.StepTo(1100);
            var picked = ((Side Side, int Nth)[])[(Side.Left, 0), (Side.Left, 1), (Side.Right, 0)];
            // ToArray resolves the selectors now. Left as a lazy query, they would be resolved
            // later, against the frame of another tick.
            var assassins = picked.Select(p => new UnitSelector(Scripts.Card("cards/assassin"), p.Side, p.Nth).Resolve(match.Frame)).ToArray();
            match.StepTo(1302);
            var start = match.Frame.Get<EntityTransform>(Archer).Position;
            match.StepTo(1362);
            var moved = match.Frame.Get<EntityTransform>(Archer).Position;
            match.StepTo(1500);
            return new SteeredRun(match.Events, assassins, start, moved);
        });

        /// <summary>Every event line of the match file's run to tick 1310, as the reporter prints it.</summary>
        public string[] Report => _report.Value;

        public SteeredRun Steered => _steered.Value;
    }

    /// <summary>The events to tick 1500, the assassins picked at tick 1100, and where the steered archer stood at ticks 1302 and 1362.</summary>
    public sealed record SteeredRun(List<string> Events, EntityHandle[] Assassins, FixedVector3 Start, FixedVector3 Moved)
    {
        /// <summary>
        /// The event name is the second word of a line, as in "tick=1100 EventUnitSelected
        /// Unit=...". Comparing the whole word keeps out events whose names merely begin the same
        /// way.
        /// </summary>
        public IEnumerable<string> Of(string eventName) => Events.Where(e => e.Split(' ')[1] == eventName);
    }

    [Fact]
    public void TheSteeringKeysFillTheInputRecord()
    {
        // The numbers are given both plain and as a string, "0.5", and both forms must be read.
        var script = WithFile(Head + "{ \"RunDirection\": [ -1, 0 ], \"Aim\": [ 0, \"0.5\" ], \"EntitySelected\": { \"Index\": 7, \"Version\": 3 } } } ] }", MatchScriptReader.ReadFile);

        var input = Assert.IsType<ScriptedInput>(Assert.Single(script.Actions)).Input;
        Assert.Equal(Input.EncodeDirection(new FixedVector2(-Fixed.One, Fixed.Zero)), input.EncodedRunDirection);
        // The aim is stored in two parts: (0, 0.5) becomes the direction Up and, for its half
        // length, the power 127.
        Assert.Equal(Input.EncodeDirection(FixedVector2.Up), input.EncodedAimDirection);
        Assert.Equal(127, input.EncodedAimPower);
        Assert.Equal(new EntityHandle(7, 3), input.EntitySelected);
    }

    /// <summary>
    /// The expected path goes as deep as the fault: a wrong shape names the whole value, a bad
    /// element its place, a missing or unknown key that key. Aim [1, 1] is refused although each
    /// number lies within 1, as its length is about 1.41. An entity is given either by Index and
    /// Version or by Card and Side, so a handle with a Card beside it is refused at Card.
    /// </summary>
    [Theory]
    [InlineData("{ \"RunDirection\": [ 1 ] }", "Script[0].Input.RunDirection")]
    [InlineData("{ \"RunDirection\": \"north\" }", "Script[0].Input.RunDirection")]
    [InlineData("{ \"Aim\": [ 1, 1 ] }", "Script[0].Input.Aim")]
    [InlineData("{ \"Aim\": [ \"x\", 0 ] }", "Script[0].Input.Aim[0]")]
    [InlineData("{ \"EntitySelected\": 5 }", "Script[0].Input.EntitySelected")]
    [InlineData("{ \"EntitySelected\": { \"Index\": 5 } }", "Script[0].Input.EntitySelected.Version")]
    [InlineData("{ \"EntitySelected\": { \"Index\": -1, \"Version\": 1 } }", "Script[0].Input.EntitySelected.Index")]
    [InlineData("{ \"EntitySelected\": { \"Index\": 5, \"Version\": 1, \"Card\": \"cards/archer\" } }", "Script[0].Input.EntitySelected.Card")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/archer\" } }", "Script[0].Input.EntitySelected.Side")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/nothing\", \"Side\": \"Left\" } }", "Script[0].Input.EntitySelected.Card")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"maps/valley\", \"Side\": \"Left\" } }", "Script[0].Input.EntitySelected.Card")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/archer\", \"Side\": \"Spectator\" } }", "Script[0].Input.EntitySelected.Side")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/archer\", \"Side\": \"Up\" } }", "Script[0].Input.EntitySelected.Side")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/archer\", \"Side\": \"Left\", \"Nth\": -1 } }", "Script[0].Input.EntitySelected.Nth")]
    [InlineData("{ \"EntitySelected\": { \"Card\": \"cards/archer\", \"Side\": \"Left\", \"Rank\": 2 } }", "Script[0].Input.EntitySelected.Rank")]
    public void ABadSteeringValueIsAMatchFileErrorNamingTheField(string input, string field)
    {
        // The run happens inside the callback because the file is deleted when WithFile returns.
        // Normal output is thrown away; the exit code and the error text are what count.
        var (code, error) = WithFile(Head + input + " } ] }", file =>
        {
            var error = new StringWriter();
            return (HeadlessCli.Run([file], new StringWriter(), error), error.ToString());
        });

        Assert.Equal(HeadlessCli.ExitUsage, code);
        Assert.Contains($"field '{field}'", error);
    }

    [Fact]
    public void ASelectorReadsAsCardSideAndPlace()
    {
        var script = WithFile(Head + "{ \"EntitySelected\": { \"Card\": \"cards/archer\", \"Side\": \"Right\", \"Nth\": 2 } } } ] }", MatchScriptReader.ReadFile);

        var input = Assert.IsType<ScriptedInput>(Assert.Single(script.Actions));
        Assert.Equal(new UnitSelector(Scripts.Archer, Side.Right, 2), input.Selector);
        // Reading a selector does not pick a unit: the handle stays None, since which unit is
        // meant depends on the frame of the tick.
        Assert.Equal(EntityHandle.None, input.Input.EntitySelected);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void SelectorsPickTheUnitsTheRawHandlesName(int jitter)
    {
        var raw = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "player-control.json"));
        // Rewrites the inputs that select a unit and keeps all other actions as they are and in
        // their order. Inputs with a None handle are left alone, or they would gain a selection
        // they never had.
        var named = raw with
        {
            Actions = [.. raw.Actions.Select(a => a is ScriptedInput { Input.EntitySelected: var unit } input && !unit.IsNone ? Named(input) : a)],
        };

        // The report comes from the raw handles without jitter. With jitter 8 the selectors must
        // therefore still pick the same units when ticks are simulated again.
        var expected = played.Report;
        var picked = Runs.Run(named, new ReportOptions(1310, 0, AllEvents: true) { Match = new HeadlessOptions { RollbackJitter = jitter } }).Lines;

        // These two lines make sure both selections took place, so the equality below cannot hold
        // merely because neither run selected anything.
        Assert.Contains("tick=1100 EventUnitSelected Unit=Entity:20:1 Player=0", picked);
        Assert.Contains("tick=1300 EventUnitSelected Unit=Entity:22:1 Player=0", picked);
        Assert.Equal(expected, picked);
    }

    /// <summary>
    /// Places count from zero: the left has one living assassin at tick 1100, so place 0 finds it
    /// and place 1 finds nothing, and the right has none. A place past the end gives None and does
    /// not throw.
    /// </summary>
    [Fact]
    public void ASelectorPastTheLivingUnitsPicksNone()
    {
        // The left's first and second assassin and the right's first, picked on the frame of tick 1100.
        Assert.Equal([Assassin, EntityHandle.None, EntityHandle.None], played.Steered.Assassins);
    }

    // The raw handles of player-control.json: the assassin and the archer of the left side.
    private static ScriptedInput Named(ScriptedInput input)
    {
        // Any handle that is not the assassin's is taken for the archer's, so a third unit
        // selected in the match file would need a case of its own here.
        var card = input.Input.EntitySelected == Assassin ? "cards/assassin" : "cards/archer";
        // The handle is cleared so that the selection can come from the selector alone.
        return input with { Input = input.Input with { EntitySelected = EntityHandle.None }, Selector = new UnitSelector(Scripts.Card(card), Side.Left, 0) };
    }

    [Fact]
    public void APlayerSteersItsUnitToRunStrikeCastAndShoot()
    {
        var (events, _, start, moved) = played.Steered;

        Assert.Contains("tick=1100 EventUnitSelected Unit=Entity:20:1 Player=0", events);
        // The archer must gain more than one unit of X in the 60 ticks from 1302 to 1362, so a
        // tiny shift does not count as running.
        Assert.True(moved.X > start.X + Fixed.One, $"the archer ran from {start} only to {moved}");
        // The strike may fall on any tick from 1222 to 1251. The upper bound is left out because
        // the next action expected of the assassin is at 1252.
        Assert.Contains(played.Steered.Of("EventUnitAttackStrike"), e => e.Contains("Unit=Entity:20:1", StringComparison.Ordinal) && Tick(e) is >= 1222 and < 1252);
        Assert.Contains("tick=1252 EventSpawnVFXEntity AssetRefEffectSpec=none EntityRef=Entity:20:1", events);
        Assert.Contains("tick=1300 EventUnitSelected Unit=Entity:22:1 Player=0", events);
        Assert.Contains(played.Steered.Of("EventUserControlProjectileLaunched"), e => e.Contains($"UnitLaunched={Archer}", StringComparison.Ordinal) && Tick(e) == 1422);
    }

    [Fact]
    public void AnInputHeldForTheLongestHoldIsHeld()
    {
        var raw = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "player-control.json"));
        // The hold starts at 1302 and lasts int.MaxValue ticks. An end worked out in int as 1302 +
        // 2147483647 would wrap to -2147482347, before the start, and the input would never be
        // held.
        var script = raw with { Actions = [.. raw.Actions.Select(a => a is ScriptedInput { Tick: 1302 } run ? run with { Ticks = int.MaxValue } : a)] };
        // This run needs its own match, since the fixture's results come from the script with its
        // ordinary hold.
        using var match = new RunningMatch(script);

        match.StepTo(1302);
        var start = match.Frame.Get<EntityTransform>(Archer).Position;
        match.StepTo(1362);

        Assert.True(match.Frame.Get<EntityTransform>(Archer).Position.X > start.X + Fixed.One);
    }

    /// <summary>
    /// Each run goes a few ticks past the expected cast, 3130 for 3120 and 1540 for 1532. The whole
    /// line is compared, so a cast one tick off or by another entity fails.
    /// </summary>
    [Theory]
    [InlineData("abilities-parry.json", 3130, "tick=3120 EventParry parryEntity=Entity:25:6")]
    [InlineData("abilities-general-rage.json", 1540, "tick=1532 EventRageEffect entityRef=Entity:27:1 timeToLiveFor=8")]
    public void ASteeredUnitCastsItsAbility(string file, int ticks, string cast)
    {
        using var match = new RunningMatch(MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, file)));

        Assert.Contains(cast, match.StepTo(ticks).Events);
    }

    [Fact]
    public void TwoRunsOfThePlayerControlMatchAreIdentical()
    {
        using var match = PlayerControl();

        // The fixture's run paused at 1100, 1302 and 1362 to read the frame, while this one goes
        // straight to 1500. Equal events show that neither the pauses nor the reads change the
        // course.
        Assert.Equal(played.Steered.Events, match.StepTo(1500).Events);
    }

    private static RunningMatch PlayerControl()
        => new(MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, "player-control.json")));

    /// <summary>
    /// Takes the first word and cuts off "tick=", so "tick=1422 EventX" gives 1422. A line that
    /// does not start that way makes it throw or misread, so pass it event lines alone.
    /// </summary>
    private static int Tick(string line) => int.Parse(line.Split(' ')[0]["tick=".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The callback must be done with the file before it returns, because the file is deleted
    /// straight after, also when the callback throws. The GUID in the name keeps tests that run at
    /// the same time apart.
    /// </summary>
    private static T WithFile<T>(string json, Func<string, T> use)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vallorin-input-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json.Replace("{CONTENT}", TestContent.Root.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal));
        try
        {
            return use(file);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
