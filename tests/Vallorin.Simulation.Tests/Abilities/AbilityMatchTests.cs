/*
 * Plays whole matches from script files without a display and checks the text lines they log as
 * events. The Played fixture runs each kind of match once and hands out the lines up to a given
 * tick, so tests share the costly runs. Lines are made of parts separated by spaces, starting with
 * the tick, and the tests pick events by matching text in them. Tick and VelocityX parse the
 * numbers that have to be compared.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Abilities;

/// <summary>The ability match files load and their units use their abilities on their own.</summary>
public sealed class AbilityMatchTests(AbilityMatchTests.Played played) : IClassFixture<AbilityMatchTests.Played>
{
    /// <summary>Each ability match played once for the class, as far as its longest test looks.</summary>
    public sealed class Played
    {
        /// <summary>
        /// How far each match is played. A test that looks further must raise the number here, or
        /// the range check in Events fails.
        /// </summary>
        private static readonly Dictionary<string, int> Lengths = new()
        {
            ["leap"] = 2000, ["general-buff"] = 4000, ["general-volley"] = 4000, ["healer"] = 4000, ["shield"] = 6000,
            ["block"] = 4000, ["parry"] = 4000, ["general-rage"] = 4000,
        };

        /// <summary>
        /// Tests running at once may each create a Lazy for a kind, but the dictionary keeps one,
        /// and only that one's Value is read, so the match is played once.
        /// </summary>
        private readonly ConcurrentDictionary<string, Lazy<List<string>>> _runs = new();

        /// <summary>The match's events up to <paramref name="ticks"/>: what a run stopped there delivered.</summary>
        public List<string> Events(string kind, int ticks)
        {
            Assert.InRange(ticks, 1, Lengths[kind]);
            // Builds a new list for each caller, so a test cannot change the cached run.
            return [.. _runs.GetOrAdd(kind, k => new Lazy<List<string>>(() => Run(k, Lengths[k]))).Value.Where(e => Tick(e) <= ticks)];
        }
    }

    [Fact]
    public void LeapersStrikeWithTheLeapsPush()
    {
        var events = played.Events("leap", 2000);

        // The space after the 3 ends the value, so a push of 30 or 3.5 does not match.
        Assert.Contains(events, e => e.Contains(" EventUnitDamaged ") && e.Contains("DamageParameters.PushPower=3 "));
    }

    [Fact]
    public void TwoRunsOfTheSameMatchGiveTheSameEvents()
    {
        // Compares the first 3000 ticks of the shared 4000-tick run with a fresh run stopped at
        // 3000. This also shows that cutting a longer run short gives the same events as stopping
        // early.
        Assert.Equal(played.Events("general-buff", 3000), Run("general-buff", 3000));
    }

    /// <summary>The buff (cast at tick 2800) makes the front line shield-bash; nothing else starts a bash.</summary>
    [Fact]
    public void TheSpearGeneralsBuffMakesItsFrontLineShieldBash()
    {
        var bashes = played.Events("general-buff", 3000).Where(e => e.Contains(" EventUnitDamaged ") && e.Contains(" DamageParameters.Damage=50 DamageParameters.PushPower=4 "));

        Assert.NotEmpty(bashes);
        Assert.All(bashes, e => Assert.InRange(Tick(e), 2800, 2900));
    }

    /// <summary>Only the volley's one long shot (cast at tick 1502) flies faster than 25 along x.</summary>
    [Fact]
    public void TheArcherGeneralsVolleyGivesTheOtherArchersOneLongShot()
    {
        // The absolute value lets shots count in both directions along x.
        var fast = played.Events("general-volley", 3000).Where(e => e.Contains(" EventProjectileHitUnit ") && FixedMath.Abs(VelocityX(e)) > 25);

        Assert.NotEmpty(fast);
        Assert.All(fast, e => Assert.InRange(Tick(e), 1502, 1800));
    }

    [Fact]
    public void HealersHealAndCureTheirWounded()
    {
        var events = played.Events("healer", 4000);

        Assert.Contains(events, e => e.Contains(" EventUnitHealed "));
        Assert.Contains(events, e => e.Contains(" EventCure "));
    }

    [Fact]
    public void ShieldBearersRaiseShieldsThatCatchArrows()
    {
        var events = played.Events("shield", 6000);

        var units = events.Where(e => e.Contains(" spawned ")).Select(e => e.Split(' ')[2]["unit=".Length..]).ToHashSet();
        var struck = events.Where(e => e.Contains(" EventProjectileHitUnit ")).Select(e => e.Split(' ')[3]["UnitHit=".Length..]);
        // Collects the ids of all spawned units, then looks for a projectile hit on something
        // else: a raised shield is struck as an entity of its own and has no spawned line as a
        // unit.
        Assert.Contains(struck, hit => !units.Contains(hit));
    }

    [Theory]
    [InlineData("block")]
    [InlineData("parry")]
    [InlineData("general-rage")]
    [InlineData("general-buff")]
    [InlineData("general-volley")]
    public void TheOtherMatchesRunAFight(string kind)
    {
        var events = played.Events(kind, 4000);

        Assert.Contains(events, e => e.Contains(" EventUnitDamaged "));
    }

    /// <summary>
    /// The first part of a line holds the tick, so tick=2800 gives 2800.
    /// </summary>
    private static int Tick(string line) => int.Parse(line.Split(' ')[0]["tick=".Length..], CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the x part, the text between the opening bracket and the first comma. Single throws if
    /// a line has no velocity or more than one, so callers must filter for projectile hits first.
    /// </summary>
    private static Fixed VelocityX(string line) =>
        Fixed.Parse(line.Split(' ').Single(p => p.StartsWith("Velocity=(", StringComparison.Ordinal))["Velocity=(".Length..].Split(',')[0]);

    /// <summary>
    /// Plays a new match from its script on each call, without the cache, which the comparison of
    /// two runs depends on.
    /// </summary>
    private static List<string> Run(string kind, int ticks)
    {
        var script = MatchScriptReader.ReadFile(Path.Combine(TestContent.Matches, $"abilities-{kind}.json"));
        using var match = new RunningMatch(script);
        match.StepTo(ticks);
        return match.Events;
    }
}
