/*
 * Checks the pack's research cards against the research classes and in play. ResearchCards pairs
 * each card that names a research spec with that spec, and the first three tests use the pairs to
 * check coverage of the kinds, levels and prices, and the poison ladder. The last test runs a
 * match, gives five researches to one team and reads the effects from the frame, finding units
 * through Units and CastleArchers.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Content;

/// <summary>The research cards of the pack: one for every kind, each fitting its research kind, each doing what it says.</summary>
public sealed unsafe class ResearchContentTests
{
    /// <summary>
    /// Built once and shared by the tests that read it, since building reads the whole pack from
    /// disk.
    /// </summary>
    private static readonly AssetCatalog Pack = ContentPack.Build(TestContent.Root);

    /// <summary>
    /// The cast throws if a card's research reference leads to an asset of another type.
    /// </summary>
    private static IEnumerable<(SlottableSpec Card, ResearchSpec Spec)> ResearchCards() =>
        Pack.Assets.OfType<SlottableSpec>()
            .Where(card => card.RefResearchSpec.IsValid)
            .Select(card => (card, (ResearchSpec)Pack.FindAsset(card.RefResearchSpec.Id)!));

    /// <summary>The record-per-level arrays of the kinds that read one, as counts.</summary>
    private static int? LevelRecords(ResearchSpec spec) => spec switch
    {
        MinerBagResearchSpec bag => bag.levelStats.Length,
        MinerWallUpgrade wall => wall.LevelStats.Length,
        GiantGrowthResearchSpec giant => giant.growthLevels.Length,
        ToxicTotalityResearchSpec toxic => toxic.effectSpecToAdd.Length,
        _ => null,
    };

    /// <summary>
    /// A card with research levels is priced per level, and the level must lie inside that array. A
    /// card without them has one price, its own, for any level asked.
    /// </summary>
    private static Cost Price(SlottableSpec card, int level) => card.ResearchLevels.Length > 0 ? card.ResearchLevels[level].Cost : card.Cost;

    [Fact]
    public void EveryResearchKindOfTheRulesHasACard()
    {
        // The three family bases only share code; every other research class is a kind a card can name. A kind that
        // changes nothing in a match (training with a buddy) has no card: a card that does nothing is not shipped.
        Type[] bases = [typeof(TagFilterResearchSpec), typeof(ArmorOrWeaponUpgradeResearchSpec), typeof(MinerUpgradeResearchSpec)];
        Type[] withoutEffect = [typeof(TrainWithBuddyResearchSpec)];
        // IsSubclassOf also finds indirect descendants, so the kinds below the three bases are
        // kept while the bases themselves are dropped.
        var kinds = typeof(ResearchSpec).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ResearchSpec)) && !t.IsAbstract && !bases.Contains(t))
            .ToList();

        var carded = ResearchCards().Select(r => r.Spec.GetType()).ToHashSet();

        // An empty list of kinds would pass the next check without testing anything.
        Assert.NotEmpty(kinds);
        // Checks one direction, that kinds with an effect have a card; the line after checks the
        // other, that the kind without effect has none.
        Assert.Empty(kinds.Except(carded).Except(withoutEffect).Select(kind => kind.Name));
        Assert.Empty(carded.Intersect(withoutEffect).Select(kind => kind.Name));
    }

    [Fact]
    public void EveryResearchCardFitsItsSpec()
    {
        Assert.All(ResearchCards(), research =>
        {
            var (card, spec) = research;
            var levels = card.NumResearchLevels();
            Assert.False(card.IsBuildableUnit, card.Path);
            Assert.False(card.ShouldBeAutoResearched(), card.Path);
            // The computer tests the card's own price before it starts; that must be the first level's.
            Assert.Equal(card.Cost, Price(card, 0));
            for (var level = 0; level < levels; level++)
            {
                Assert.True(Price(card, level).TimeSeconds > Fixed.Zero, $"{card.Path} level {level}");
            }
            // Null means the kind has no array per level and passes. Otherwise there must be at
            // least one record per level: three levels with two records fail, and spare records
            // are allowed.
            Assert.True(LevelRecords(spec) is not { } records || records >= levels, $"{card.Path}: a level without its record");
            // Skin levels end at 4: a kind that shows level L on level L + 1 holds three levels at most.
            Assert.True(spec is not (MinerUpgradeResearchSpec or GiantGrowthResearchSpec) || levels <= 3, card.Path);
        });
    }

    [Fact]
    public void TheToxicLadderClimbsOnePoisonPointPerRung()
    {
        var toxic = ResearchCards().Select(r => r.Spec).OfType<ToxicTotalityResearchSpec>().Single();
        var poisonType = Pack.Assets.OfType<SimulationConfig>().Single().poisonDamageTypeSpecRef;

        var rungs = toxic.effectSpecToAdd.Select(e => Assert.IsType<PoisonEffectSpec>(Pack.FindAsset(e.Id))).ToList();

        // The first rung must deal 1 point, the second 2 and so on, so a gap, a repeat or a wrong
        // order fails.
        Assert.Equal(Enumerable.Range(1, rungs.Count), rungs.Select(r => r.PoisonDamage));
        Assert.All(rungs, r => Assert.Equal(poisonType, r.AssetRefDamageTypeSpec));
    }

    [Fact]
    public void GivenResearchChangesTheUnitsAndTeamItNames()
    {
        using var match = new RunningMatch(Match(Runtime(), [Player("watcher")])).StepTo(400);
        var f = match.Frame;
        var (team, _) = match.Team(Side.Left);
        var venom = Card("cards/poison-archer");
        // The poison archer is spawned before the research is given, so the test covers a unit
        // that is already in play.
        f.Signals.SpawnUnit(team, venom, new SpawnUnitRequest { Position = new FixedVector3(-30, 0, 0) });
        // Counted beforehand because the check below is on the increase, whatever number the team
        // has already.
        var castleArchersBefore = CastleArchers(f, team);
        foreach (var card in new[] { "cards/miner-bag", "cards/toxic-totality", "cards/fire-arrows", "cards/castle-archers", "cards/control-whip" })
        {
            f.Signals.GiveResearch(default, team, Card(card));
        }

        // The match runs on from 400 to 402 before the results are read.
        match.StepTo(402);

        var miners = Units(f, team, Miner);
        // Assert.All passes on an empty list, so the miners must first be shown to exist.
        Assert.NotEmpty(miners);
        // Raw 81920 is 1.25, as 81920 divided by 65536.
        Assert.All(miners, m => Assert.Equal(Fixed.FromRaw(81920), f.Get<MinerBag>(m).MiningRate));
        Assert.All(miners, m => Assert.Equal((Fixed)75, f.Get<Health>(m).Max));
        var archer = Assert.Single(Units(f, team, venom));
        var effects = new List<EffectSpec?>();
        foreach (var effect in f.Heap.Resolve(f.Get<RangedAttack>(archer).EffectSpecs))
        {
            effects.Add(f.FindAsset(effect));
        }
        // Together with the next line this asks for a 4-point poison and no 3-point one: a weaker
        // effect left beside the stronger would fail.
        Assert.Contains(effects, e => e is PoisonEffectSpec { PoisonDamage: 4 });
        Assert.DoesNotContain(effects, e => e is PoisonEffectSpec { PoisonDamage: 3 });
        Assert.Contains(effects, e => e is BurnEffectSpec);
        Assert.Equal(castleArchersBefore + 1, CastleArchers(f, team));
        Assert.True(f.Get<Team>(team).UserControlBonuses.HasDamage);
    }

    /// <summary>
    /// Scans the team members of the frame and keeps those that match both the team and the card
    /// they were made from.
    /// </summary>
    private static List<EntityHandle> Units(Frame f, EntityHandle team, AssetRefSlottableSpec card)
    {
        var units = new List<EntityHandle>();
        var members = f.Filter<TeamMember>();
        while (members.Next(out var unit, out TeamMember member))
        {
            if (member.Team == team && member.SlottableSpecRef == card)
            {
                units.Add(unit);
            }
        }
        return units;
    }

    /// <summary>
    /// The research card is also the card that the castle archers carry as members, so counting
    /// units by it gives their number.
    /// </summary>
    private static int CastleArchers(Frame f, EntityHandle team) => Units(f, team, Card("cards/castle-archers")).Count;
}
