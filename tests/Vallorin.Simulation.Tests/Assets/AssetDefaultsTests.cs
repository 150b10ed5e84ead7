/*
 * Pins the values that asset classes have straight after construction, before any field is set.
 * Assets loaded from JSON keep these values for fields they leave out, so changing a default also
 * changes such assets. Raw Fixed numbers count 65536ths.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Assets;

public class AssetDefaultsTests
{
    [Fact]
    public void AFormationGroupHasFivePerColumnAGapOfTwoAThirdPushDistanceAndMayGarrison()
    {
        var group = new FormationGroupSpec();

        Assert.Equal(5, group.NumberOfUnitsInARow);
        // 131072 / 65536 is 2, and 21845 / 65536 is a third rounded down to the raw step.
        Assert.Equal(Fixed.FromRaw(131072), group.GapBetweenColumns);
        Assert.Equal(Fixed.FromRaw(21845), group.MinPushPartDistance);
        Assert.Equal(Fixed.Zero, group.pushApartForce);
        Assert.True(group.CanGarrison);
    }

    [Fact]
    public void CardAndRuleAssetsStartWithTheirStatedDefaults()
    {
        var capturePoint = new CapturePointSpec();
        Assert.Equal((5, 5, 0), (capturePoint.SecondsToCapture, capturePoint.WaitBetweenGoldRewardInSeconds, capturePoint.GoldReward));

        var card = new SlottableSpec();
        Assert.True(card.ShouldShowPreviewOfEntityPrototype);
        Assert.Equal((6, true), (card.TeamAiLogicParameters.AiBuildTarget, card.TeamAiLogicParameters.IsFightingUnit));
        Assert.Empty(card.ResearchLevels);

        Assert.Equal(2, new GameTypeSpec().NumberOfMinersToSpawn);
        // 32768 is half of 65536, so the modifier starts at 0.5.
        Assert.Equal(Fixed.FromRaw(32768), new RunAnimationModifierSpec().RunAnimationModifier);
    }

    [Fact]
    public void ALevelTeamStartsWith500GoldNoManaAndAttacksAt15RetreatsAt5()
    {
        var team = new TeamSpec();

        Assert.Equal((500, 0), (team.StartingGold, team.StartingMana));
        // Compares the whole struct, so a change to any of the four listed defaults fails here.
        Assert.Equal(
            new TeamAiParameters { MaxPopulation = 0, StrengthToAttackAt = 15, StrengthToRetreatAt = 5, SecondsBeforeCanAttack = Fixed.Zero },
            team.TeamAiParameters);
        Assert.Empty(team.Loadout);
    }

    [Fact]
    public void ACustomizationLeavesHealthAndAttackUnchangedByDefault()
    {
        var customization = new UnitLevelCustomizationSpec();

        // One is the neutral factor; a default of zero would wipe out health and attack.
        Assert.Equal(Fixed.One, customization.HealthMultiplier);
        Assert.Equal(Fixed.One, customization.AttackMultiplier);
    }

    [Fact]
    public void SidesWithoutPlayersAreEmptyNotMissing()
    {
        // Both sides start as empty collections, so code can loop over them without a null check.
        var sides = new PlayerSides();

        Assert.Empty(sides.LeftSide);
        Assert.Empty(sides.RightSide);
    }
}
