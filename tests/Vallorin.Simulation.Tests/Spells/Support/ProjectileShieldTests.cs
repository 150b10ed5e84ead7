/*
 * Checks which entity a projectile shield follows after it is cast. Shield makes the spell and its
 * card, the test casts it for a team, and OnlyShield finds the result in the frame. The choice
 * runs from the most forward targetable unit, to the statue, to nobody.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Spells.Casting;

namespace Vallorin.Simulation.Tests.Spells.Support;

public sealed unsafe class ProjectileShieldTests
{
    private static (ProjectileShieldSpellSpec Spell, AssetRefSlottableSpec Card) Shield(SpellWorld world)
    {
        // The template's position (7, 0, 7) is used by no unit here, so a shield still found there
        // was not moved to anyone.
        var template = world.World.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype { Position = new FixedVector3(7, 0, 7) }, new TeamMember_Prototype()],
        });
        var spell = new ProjectileShieldSpellSpec { spellEntityPrototype = template };
        return (spell, world.Card(spell));
    }

    /// <summary>
    /// Tells the shield from units by its lack of Health and fails unless exactly one exists, so a
    /// test that casts twice has to destroy the first shield before looking again.
    /// </summary>
    private static EntityHandle OnlyShield(SpellWorld world)
    {
        var shields = world.F.Filter<TeamMember, EntityTransform>(ComponentSet.Create<Health>());
        Assert.True(shields.Next(out var shield, out TeamMember _, out EntityTransform _));
        Assert.False(shields.Next(out _, out TeamMember _, out EntityTransform _));
        return shield;
    }

    [Theory]
    [InlineData(Side.Left, 2)]
    [InlineData(Side.Right, 0)]
    public void TheShieldGoesWithTheCastersMostForwardTargetableUnit(Side side, int expected)
    {
        using var world = new SpellWorld();
        var team = side == Side.Left ? world.LeftTeam : world.RightTeam;
        // For the left team the first of the two units at 8 wins, index 2, and for the right team
        // the one at -5, index 0.
        var units = new[] { world.World.Unit(team, -5), world.World.Unit(team, 3), world.World.Unit(team, 8), world.World.Unit(team, 8) };
        // Both this enemy and the untargetable unit below stand further forward than the expected
        // unit, so ignoring side or targetability would change the answer.
        world.World.Unit(side == Side.Left ? world.RightTeam : world.LeftTeam, side == Side.Left ? 20 : -20);
        var hidden = world.World.Unit(team, side == Side.Left ? 30 : -30);
        world.F.Remove<Targetable>(hidden);
        // On a tie the first in entity order stays; for the right team "forward" is toward -x.
        var wanted = units[expected];
        var (_, card) = Shield(world);

        world.Cast(team, card);

        var shield = OnlyShield(world);
        Assert.Equal(wanted, world.F.Get<FollowEntity>(shield).entityToFollow);
        Assert.Equal(world.F.Get<EntityTransform>(wanted).Position, world.F.Get<EntityTransform>(shield).Position);
        var member = world.F.Get<TeamMember>(shield);
        Assert.Equal((team, side), (member.Team, member.Side));
    }

    [Fact]
    public void AShieldOfATeamWithoutUnitsFollowsItsStatueOrNobody()
    {
        using var world = new SpellWorld();
        var (_, card) = Shield(world);
        world.Cast(world.LeftTeam, card);
        var alone = OnlyShield(world);
        Assert.False(world.F.Has<FollowEntity>(alone));
        Assert.Equal(new FixedVector3(7, 0, 7), world.F.Get<EntityTransform>(alone).Position);
        world.F.Destroy(alone);

        // The right team has no units, so this wall entity is what the shield falls back on as the
        // statue.
        var statue = world.World.Wall(world.RightTeam, 35);
        world.Cast(world.RightTeam, card);

        Assert.Equal(statue, world.F.Get<FollowEntity>(OnlyShield(world)).entityToFollow);
    }
}
