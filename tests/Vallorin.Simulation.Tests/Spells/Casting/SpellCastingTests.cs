/*
 * Covers the life of a cast: the checks in order, payment, the entry kept per team and card, the
 * cooldown and the wind-up that ends in WindUpComplete. Casts go in through the CastSpell signal
 * or a player's slot, and the SpellWorld's casting system handles them. ProbeSpell counts casts
 * and logs completions, while refusals show up as events. Cooldown tests move the global clock by
 * hand, whereas wind-up tests step the simulation, since only ticks run a wind-up down.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Spells.Casting;

public sealed unsafe class SpellCastingTests
{
    private const string Gold = "Not enough gold.";
    private const string Crystal = "Not enough crystal.";
    private const string Cooldown = "Spell on cooldown.";
    private const string Position = "Invalid cast position";
    /// <summary>
    /// The probe returns this text from CanCast, so finding it in a message shows that a spell's
    /// own reason reaches the player.
    /// </summary>
    private const string Precondition = "Needs a tower.";

    [Fact]
    public void EveryTeamStartsWithAnEmptyCaster()
    {
        using var world = new SpellWorld();
        foreach (var team in new[] { world.LeftTeam, world.RightTeam })
        {
            // The handle must resolve even before the first cast, because later code looks entries
            // up in it without creating it.
            Assert.True(world.F.Heap.TryResolve(world.F.Get<SpellCaster>(team).SpellCasting, out var casts));
            Assert.Equal(0, casts.Count);
        }
    }

    /// <summary>A card of 100 gold and 50 crystal, with a range indicator; the left team's limit is x 6 (vision 10, fog -4).</summary>
    [Theory]
    [InlineData(100, 50, false, 0, null)]
    [InlineData(99, 49, true, 50, Gold)]
    [InlineData(100, 49, false, 0, Crystal)]
    [InlineData(100, 50, true, 50, Precondition)]
    [InlineData(100, 50, false, 6, Position)]
    public void ChecksRunInOrderAndARefusalChangesNothing(int gold, int mana, bool refuses, int x, string? expected)
    {
        using var world = new SpellWorld();
        // The marker puts the base limit at 40 - 14 = 26, leaving the vision limit of 6 to decide.
        // Without it the limit would be -14 and the rows at x 0 would be refused.
        world.BaseMarker(Side.Right, 40);
        // Rows that break several checks fix the order. With 99 gold, 49 crystal, a refusal and x
        // 50, gold is reported; with enough of both, the spell's refusal is reported before the
        // bad position. Only one message is sent.
        var spell = new ProbeSpell { HasCastingRangeIndicator = true, Refusal = refuses ? Precondition : null };
        var card = world.Card(spell, gold: 100, mana: 50);
        var team = world.F.GetPointer<Team>(world.LeftTeam);
        // These replace the 1000 of each that SpellWorld hands out. Holding exactly the price is
        // enough and leaves 0.
        team->Gold = gold;
        team->Mana = mana;
        team->VisionCutoff = 10;

        world.Cast(world.LeftTeam, card, new FixedVector2(x, 0), player: 1);

        // The pointer is fetched again so that the reads below don't depend on the old one
        // surviving the cast.
        team = world.F.GetPointer<Team>(world.LeftTeam);
        if (expected is null)
        {
            Assert.Empty(world.Messages());
            Assert.Equal((0, 0, 1), (team->Gold, team->Mana, spell.Casts));
            var activated = Assert.Single(world.World.Events<EventSpellActivated>());
            Assert.Equal((PlayerSlot.FromIndex(1), world.LeftTeam, card), (activated.PlayerRef, activated.TeamEntityRef, activated.AssetRefSlottableSpec));
            return;
        }
        Assert.Equal([expected], world.Messages());
        Assert.Equal(PlayerSlot.FromIndex(1), Assert.Single(world.World.Events<EventMessageToUser>()).playerRef);
        Assert.Equal(PlayerSlot.FromIndex(1), Assert.Single(world.World.Events<EventFailedSpellActivated>()).PlayerRef);
        Assert.Equal((gold, mana, 0, 0), (team->Gold, team->Mana, spell.Casts, world.Activations()));
        // A refused cast leaves no entry, so it starts neither a cooldown nor a wind-up.
        Assert.False(world.TryGetEntry(world.LeftTeam, card, out _));
    }

    /// <summary>A 30-second cooldown, a tenth of it with cooldowns disabled; the clock is set to the cast time plus the gap.</summary>
    [Theory]
    [InlineData(false, "30", 0, true)]
    [InlineData(false, "30", 1, false)]
    [InlineData(true, "3", 0, true)]
    [InlineData(true, "3", 1, false)]
    public void TheCooldownRunsFromTheCastAndEndsExactlyOnTime(bool disabled, string seconds, int ticksEarly, bool accepted)
    {
        using var world = new SpellWorld();
        world.F.Global->GameFeatures.DisableAbilityCooldowns = disabled;
        // The wind-up outlasts both gaps, so an accepted second cast also shows that a running
        // wind-up does not block a recast.
        var spell = new ProbeSpell { CooldownSeconds = 30, WindUpSeconds = 100 };
        var card = world.Card(spell);
        var first = world.F.Global->Time;
        world.Cast(world.LeftTeam, card);

        // The clock is set without stepping. Zero ticks early lands exactly on the end, which is
        // accepted; one tick early is refused.
        world.F.Global->Time = first + Fixed.Parse(seconds) - world.F.DeltaTime * ticksEarly;
        world.Cast(world.LeftTeam, card, new FixedVector2(3, 1));

        Assert.Equal(accepted ? 2 : 1, spell.Casts);
        Assert.Equal(accepted ? [] : [Cooldown], world.Messages());
        Assert.True(world.TryGetEntry(world.LeftTeam, card, out var entry));
        // A refused recast must leave the first time and position in place, or repeated attempts
        // would push the cooldown back.
        Assert.Equal(accepted ? world.F.Global->Time : first, entry.SecondsLastCasted);
        Assert.Equal(accepted ? new FixedVector2(3, 1) : FixedVector2.Zero, entry.CommandPosition);
    }

    [Fact]
    public void CastsAreKeptPerTeamAndCard()
    {
        using var world = new SpellWorld();
        var spell = new ProbeSpell { CooldownSeconds = 30 };
        var card = world.Card(spell);
        var other = world.Card(new ProbeSpell { CooldownSeconds = 30 });

        world.Cast(world.LeftTeam, card);
        world.Cast(world.RightTeam, card);
        world.Cast(world.LeftTeam, other);

        // All three casts fall within one cooldown. Entries kept by card alone would refuse the
        // second, and entries kept by team alone the third.
        Assert.Empty(world.Messages());
        // The first probe is shared by both teams and counts their two casts; the third cast
        // belongs to the other probe.
        Assert.Equal(2, spell.Casts);
    }

    /// <summary>Wind-ups given in raw units: 0, exact multiples of the tick (1092 raw at 60 ticks a second) and one second.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1092, 1)]
    [InlineData(10920, 10)]
    [InlineData(65536, 61)]
    public void AWindUpCompletesOnceOnTheTickItReachesZeroOrBelow(long windUpRaw, int completionTick)
    {
        using var world = new SpellWorld();
        // Each tick takes off 1092 raw. For 65536, sixty ticks remove 65520 and leave 16, so the
        // 61st completes it. A wind-up of 0 still waits for the first tick and does not complete
        // within the cast.
        var spell = new ProbeSpell { WindUpSeconds = Fixed.FromRaw(windUpRaw) };
        var card = world.Card(spell);
        var start = world.F.Number;
        world.Cast(world.LeftTeam, card, new FixedVector2(-5, 2));

        world.Step(completionTick - 1);
        Assert.Empty(spell.Completions);
        // Stepping well past the due tick shows that the spent entry, which stays in the caster,
        // does not complete again.
        world.Step(completionTick + 20);

        var (tick, casting) = Assert.Single(spell.Completions);
        Assert.Equal(start + completionTick, tick);
        Assert.Equal((world.LeftTeam, new FixedVector2(-5, 2)), (casting.TeamEntityRef, casting.CommandPosition));
        Assert.True(world.TryGetEntry(world.LeftTeam, card, out var entry));
        // With 1092 the timer is exactly 0 on the completing tick, yet it must be below zero by
        // the end, so a spent entry can be told from one that is just due.
        Assert.True(entry.SecondsUntilWindupComplete < Fixed.Zero);
    }

    [Fact]
    public void NoWindUpAdvancesOnceTheGameIsDecided()
    {
        using var world = new SpellWorld();
        var spell = new ProbeSpell { WindUpSeconds = Fixed.FromRaw(1092 * 5) };
        var card = world.Card(spell);
        world.Cast(world.LeftTeam, card);
        // Four of the five ticks are used up, so the very next one would complete the spell if the
        // game went on.
        world.Step(4);

        world.F.Global->IsGameOver = true;
        world.Step(100);

        Assert.Empty(spell.Completions);
        Assert.True(world.TryGetEntry(world.LeftTeam, card, out var entry));
        // One tick's worth is still left: the timer is frozen, not merely kept from completing.
        Assert.Equal(Fixed.FromRaw(1092), entry.SecondsUntilWindupComplete);
    }

    [Fact]
    public void ARecastDuringTheWindUpReplacesTheEarlierCast()
    {
        using var world = new SpellWorld();
        var spell = new ProbeSpell { WindUpSeconds = Fixed.FromRaw(1092 * 10) };
        var card = world.Card(spell);
        world.Cast(world.LeftTeam, card, new FixedVector2(1, 0));
        world.Step(5);

        world.Cast(world.LeftTeam, card, new FixedVector2(2, 0));
        // The cooldown is zero, so the recast is accepted and overwrites the card's only entry.
        // Thirty ticks cover the first cast's due time, 5 ticks on, and the second's, 10 ticks on,
        // yet only the second completes.
        world.Step(30);

        var (_, casting) = Assert.Single(spell.Completions);
        Assert.Equal(new FixedVector2(2, 0), casting.CommandPosition);
    }

    [Fact]
    public void APlayersSpellSlotCastsWithThatPlayerAndItsCommandPosition()
    {
        using var world = new SpellWorld();
        var spell = new ProbeSpell();
        var card = world.Card(spell);

        // Enters through the slot code instead of raising the signal, to show that the player and
        // position arrive unchanged.
        ActivateSlotSpec.ActivateSlot(world.F, world.LeftTeam, PlayerSlot.FromIndex(0), card, new FixedVector2(-7, 3));

        Assert.Equal(PlayerSlot.FromIndex(0), Assert.Single(world.World.Events<EventSpellActivated>()).PlayerRef);
        Assert.True(world.TryGetEntry(world.LeftTeam, card, out var entry));
        Assert.Equal(new FixedVector2(-7, 3), entry.CommandPosition);
    }
}
