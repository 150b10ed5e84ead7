/*
 * Checks which abilities AbilityCastingAiSystem consults in one update. RecordingAbility notes its
 * slot index when asked, so the list shows both which slots were reached and in what order. A unit
 * with UserControl or UnitAiOverride must leave it empty.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class AbilityCastingAiTests
{
    [Theory]
    [InlineData(null, new[] { 0, 1, 2 })]
    [InlineData("UserControl", new int[0])]
    [InlineData("UnitAiOverride", new int[0])]
    public void EveryRuleOfAnAiUnitIsConsultedInSlotOrderButNoneOfASteeredUnit(string? steeredBy, int[] expected)
    {
        using var world = new AbilityWorld();
        var consulted = new List<int>();
        // Three separate specs share one list, so a skipped, repeated or reordered slot changes
        // the result.
        var unit = world.Unit(world.Left, 0, Enumerable.Range(0, 3).Select(_ => world.Add(new RecordingAbility(consulted))).ToArray<AbilitySpec>());
        if (steeredBy == "UserControl")
        {
            world.F.Set(unit, new UserControl());
        }
        else if (steeredBy == "UnitAiOverride")
        {
            world.F.Set(unit, new UnitAiOverride());
        }

        new AbilityCastingAiSystem().Update(world.F);

        Assert.Equal(expected, consulted);
    }

    private sealed class RecordingAbility(List<int> consulted) : AbilitySpec
    {
        public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index) =>
            consulted.Add(index);
    }
}
