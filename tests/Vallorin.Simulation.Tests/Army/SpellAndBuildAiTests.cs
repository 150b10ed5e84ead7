/*
 * Checks which cards a computer team acts on: SpellAiSystem for spells, TeamAiSystem for picking
 * and buying units. The spell tests register a RecordingSpell as the asset behind their cards, put
 * those cards in a team's loadout, call Update by hand and then read what was asked. The match has
 * a player on the left only, so the right team is the computer. The unit tests use a plain
 * ArmyMatch and look at UnitPlannedToMakeNext and the build queue instead.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Army;

public sealed unsafe class SpellAndBuildAiTests
{
    /// <summary>
    /// Tests that use this reference register a SlottableSpec under the same guid, so that the
    /// systems can find the card through it.
    /// </summary>
    private static readonly AssetRefSlottableSpec SpellCard = new(new AssetGuid(7350901));

    /// <summary>Remembers every team it was asked for.</summary>
    private sealed class RecordingSpell : SpellSpec
    {
        /// <summary>
        /// Keeps order and repeats, so a test can tell one ask from two.
        /// </summary>
        public readonly List<(AssetRefSlottableSpec Card, EntityHandle Team)> Asked = [];

        public override void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team) => Asked.Add((card, team));

        /// <summary>
        /// Does nothing, so the recorder leaves the frame alone; the tests judge by the asks.
        /// </summary>
        public override void Cast(Frame f, EntityHandle team, FixedVector2 position)
        {
        }
    }

    /// <summary>
    /// Builds a match in which both teams hold the recording card, so a missing ask on one side
    /// comes from the system and not from the loadout. The caller owns the returned match and must
    /// dispose it.
    /// </summary>
    private static (RunningMatch Match, RecordingSpell Spell) WithSpellCards()
    {
        var spell = new RecordingSpell { Guid = new AssetGuid(7350902), Path = "test/recording-spell" };
        var card = new SlottableSpec { Guid = SpellCard.Id, Path = "test/spell-card", RefSpellSpec = new AssetRefSpellSpec(spell.Guid) };
        var match = new RunningMatch(Match(Runtime(left: ["alice"]), [Player("alice")], [Ready(2, 0)]), spell, card);
        foreach (var side in new[] { Side.Left, Side.Right })
        {
            var loadout = match.Frame.Heap.Resolve(match.Frame.Get<Team>(match.Team(side).Entity).SlottableSpecs);
            // Added twice to show that asks go by loadout slot and not by distinct card.
            loadout.Add(SpellCard);
            loadout.Add(SpellCard);
        }
        return (match, spell);
    }

    [Fact]
    public void OnlyComputerTeamsAreAskedOncePerSpellCardAndOnlyAfterTheStart()
    {
        var (match, spell) = WithSpellCards();
        // Takes over disposal of the match handed out by the helper.
        using var _ = match;
        var f = match.Frame;
        var system = new SpellAiSystem();
        // Runs the system for both teams without a SpellCaster, which Update accepts as null.
        void AskBoth()
        {
            foreach (var side in new[] { Side.Left, Side.Right })
            {
                var team = match.Team(side).Entity;
                system.Update(f, team, f.GetPointer<Team>(team), null);
            }
        }

        AskBoth();
        Assert.Empty(spell.Asked);

        match.StepTo(OneVsOneStartTick);
        // Drops whatever was recorded while the match stepped to its start, so only the next
        // AskBoth is counted.
        spell.Asked.Clear();
        AskBoth();
        var computer = match.Team(Side.Right).Entity;
        // Two entries for the two slots, both for the right team; the player's team on the left is
        // not asked although it holds the same cards.
        Assert.Equal([(SpellCard, computer), (SpellCard, computer)], spell.Asked);

        spell.Asked.Clear();
        // The feature switch silences the same call that has just produced two asks.
        f.Global->GameFeatures.DisableTeamAiUpdates = true;
        AskBoth();
        Assert.Empty(spell.Asked);
    }

    /// <summary>
    /// With 1000 gold and 50 mana the unit lacks only mana, so the mana spell waits and the gold
    /// spell is asked. In the second row 100 gold would pay for the gold spell, yet it waits
    /// because the unit still needs 300.
    /// </summary>
    [Theory]
    // gold, mana of the team; the planned unit costs 300 gold and 100 mana.
    [InlineData(1000, 50, false, true)]
    [InlineData(100, 500, true, false)]
    [InlineData(100, 50, false, false)]
    [InlineData(1000, 500, true, true)]
    public void AComputerTeamSavingForItsPlannedUnitHoldsBackTheSpellsThatCostWhatTheUnitLacks(int gold, int mana, bool manaSpellAsked, bool goldSpellAsked)
    {
        var spell = new RecordingSpell { Guid = new AssetGuid(7350902), Path = "test/recording-spell" };
        var manaCard = new SlottableSpec
        {
            Guid = new AssetGuid(7350903), Path = "test/mana-spell", RefSpellSpec = new AssetRefSpellSpec(spell.Guid),
            Cost = new Cost { Mana = 100 },
        };
        var goldCard = new SlottableSpec
        {
            Guid = new AssetGuid(7350904), Path = "test/gold-spell", RefSpellSpec = new AssetRefSpellSpec(spell.Guid),
            Cost = new Cost { Gold = 100 },
        };
        var unitCard = new SlottableSpec { Guid = new AssetGuid(7350905), Path = "test/dear-unit", Cost = new Cost { Gold = 300, Mana = 100 } };
        using var match = new RunningMatch(Match(Runtime(left: ["alice"]), [Player("alice")], [Ready(2, 0)]), spell, manaCard, goldCard, unitCard)
            .StepTo(OneVsOneStartTick);
        var f = match.Frame;
        var team = match.Team(Side.Right).Entity;
        var loadout = f.Heap.Resolve(f.Get<Team>(team).SlottableSpecs);
        // The component holds a handle to a list on the frame heap, so clearing the resolved list
        // changes the team's real loadout and leaves just the two test cards.
        loadout.Clear();
        loadout.Add(new AssetRefSlottableSpec(manaCard.Guid));
        loadout.Add(new AssetRefSlottableSpec(goldCard.Guid));
        f.GetPointer<Team>(team)->Gold = gold;
        f.GetPointer<Team>(team)->Mana = mana;
        // The plan is what makes the team save; its cost is compared with the gold and mana set
        // above.
        f.GetPointer<TeamAi>(team)->UnitPlannedToMakeNext = new AssetRefSlottableSpec(unitCard.Guid);

        new SpellAiSystem().Update(f, team, f.GetPointer<Team>(team), null);

        Assert.Equal(manaSpellAsked, spell.Asked.Any(a => a.Card.Id == manaCard.Guid));
        Assert.Equal(goldSpellAsked, spell.Asked.Any(a => a.Card.Id == goldCard.Guid));
    }

    /// <summary>
    /// The cooldown ends at exactly 10 seconds: 3 is too soon and 10 is allowed. With 99 mana the
    /// cost of 100 blocks the card whether or not it was cast before.
    /// </summary>
    [Theory]
    // mana of the team (the card costs 100), seconds since the card's last cast (its cooldown is 10; -1: never cast)
    [InlineData(500, -1, true)]
    [InlineData(500, 3, false)]
    [InlineData(500, 10, true)]
    [InlineData(99, -1, false)]
    [InlineData(99, 12, false)]
    public void AComputerTeamDoesNotTryACastTheCasterWouldRefuseForCooldownOrCost(int mana, int secondsSinceCast, bool asked)
    {
        var spell = new RecordingSpell { Guid = new AssetGuid(7350902), Path = "test/recording-spell", CooldownSeconds = 10 };
        var card = new SlottableSpec
        {
            Guid = SpellCard.Id, Path = "test/spell-card", RefSpellSpec = new AssetRefSpellSpec(spell.Guid), Cost = new Cost { Mana = 100 },
        };
        using var match = new RunningMatch(Match(Runtime(left: ["alice"]), [Player("alice")], [Ready(2, 0)]), spell, card)
            .StepTo(OneVsOneStartTick);
        var f = match.Frame;
        var team = match.Team(Side.Right).Entity;
        var loadout = f.Heap.Resolve(f.Get<Team>(team).SlottableSpecs);
        loadout.Clear();
        loadout.Add(SpellCard);
        f.GetPointer<Team>(team)->Mana = mana;
        // Without a planned unit the saving rule has nothing to hold back for, so only cooldown
        // and cost decide.
        f.GetPointer<TeamAi>(team)->UnitPlannedToMakeNext = default;
        // A negative number leaves the card without a casting entry, which stands for never cast.
        // Otherwise the entry is dated back from the current time, so 3 means the last cast was
        // three seconds ago.
        if (secondsSinceCast >= 0)
        {
            var casts = f.Heap.Resolve(f.Get<SpellCaster>(team).SpellCasting);
            casts.TryAdd(SpellCard, new SpellCasting { TeamEntityRef = team, SecondsLastCasted = f.Global->Time - secondsSinceCast, SecondsUntilWindupComplete = -1 });
        }

        new SpellAiSystem().Update(f, team, f.GetPointer<Team>(team), f.GetPointer<SpellCaster>(team));

        // Counts exactly one ask, so being asked twice would fail the rows that expect true.
        Assert.Equal(asked, spell.Asked.Count == 1);
    }

    [Fact]
    public void APlannedUnitIsBoughtOnlyOnceTheQueuesAreEmpty()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Right);
        f.GetPointer<Team>(team)->Gold = 10000;
        var teamAi = f.GetPointer<TeamAi>(team);
        var spawner = f.GetPointer<UnitSpawner>(team);
        // Puts a swordsman in the first queue. The 10000 gold set above rules out a lack of money
        // as the reason for waiting.
        f.Signals.BuildUnit(default, team, Swordsman, default);
        teamAi->UnitPlannedToMakeNext = Archer;

        // The busy queue makes this call leave the plan as it is, so a later call can try again.
        TeamAiSystem.KeepTryingToSpawnUnit(f, team, f.Get<Team>(team), spawner, teamAi);
        Assert.Equal(Archer, teamAi->UnitPlannedToMakeNext);

        // Emptying the queue is the only change before the second call, which then clears the plan
        // and puts the archer at the head of the queue.
        f.Heap.Resolve(f.Heap.Resolve(spawner->BuildQueues)[0].Queue).Clear();
        TeamAiSystem.KeepTryingToSpawnUnit(f, team, f.Get<Team>(team), spawner, teamAi);
        Assert.False(teamAi->UnitPlannedToMakeNext.IsValid);
        Assert.Equal(Archer, f.Heap.Resolve(f.Heap.Resolve(spawner->BuildQueues)[0].Queue)[0].SlottableSpec);
    }

    [Fact]
    public void WhenEveryCardIsAtItsTargetTheComputerStillPicksABuildableOne()
    {
        using var match = ArmyMatch.Started();
        var f = match.Frame;
        var (team, _) = match.Team(Side.Right);
        var counts = f.Heap.Resolve(f.Get<Team>(team).UnitCounts);
        var buildable = new List<AssetRefSlottableSpec>();
        foreach (var card in f.Heap.Resolve(f.Get<Team>(team).SlottableSpecs))
        {
            // A count of 100 is meant to put each card far beyond its build target, so that no
            // card is still wanted when the pick is made.
            counts[card] = 100;
            if (f.FindAsset(card) is { } spec && TeamAiSystem.IsBuildableUnit(spec) && !TeamAiSystem.IsMiner(f, spec))
            {
                buildable.Add(card);
            }
        }
        var teamAi = f.GetPointer<TeamAi>(team);

        new TeamAiSystem().PickUnitToSpawn(f, team, f.GetPointer<Team>(team), teamAi);

        // Guards the setup: the loadout must hold a buildable card that is not a miner, or the
        // checks on the pick would prove little.
        Assert.NotEmpty(buildable);
        Assert.True(teamAi->UnitPlannedToMakeNext.IsValid);
        Assert.True(f.FindAsset(teamAi->UnitPlannedToMakeNext) is { IsBuildableUnit: true });
    }
}
