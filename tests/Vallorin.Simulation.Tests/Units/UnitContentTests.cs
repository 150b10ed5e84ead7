/*
 * Checks shipped animations and projectiles against what the attacks need, without running a
 * simulation. The tests share one catalog, built from the repository's content. The two attack
 * tests pick the templates that carry a given prototype through TemplatesWith, then follow asset
 * references with Find, which fails the test on a broken one. The attack and mining tests also
 * assert that they found something to check, since a loop over nothing would pass.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Tests.Shared;

namespace Vallorin.Simulation.Tests.Units;

/// <summary>The shipped unit content: every attack plays an animation whose event the attack waits for.</summary>
public sealed class UnitContentTests
{
    /// <summary>
    /// Lazy runs the build once, on first use, and hands the same catalog to each test.
    /// </summary>
    private static readonly Lazy<AssetCatalog> Catalog = new(() => ContentPack.Build(Repository.Content));

    [Fact]
    public void EveryMeleeAttackAnimationHasAHitEvent()
    {
        var checkedAny = false;
        foreach (var (template, animator) in TemplatesWith<SkeletonAnimator_Prototype>())
        {
            // An animated template without a melee attack is outside this rule.
            if (Prototype<MeleeAttack_Prototype>(template) is not { } melee)
            {
                continue;
            }
            var attacks = animator.Animations.AttackAnimations.ToList();
            if (melee.HasSecondColAttack)
            {
                attacks.Add(melee.SecondColAttackAnimation);
            }
            // Without this, a melee unit with no attack animation would pass the loop unchecked.
            Assert.NotEmpty(attacks);
            foreach (var reference in attacks)
            {
                var animation = Find<AnimationSpec>(reference.Id, template);
                // The "or" joins the two names only; the time limit applies to both, so a hit at
                // exactly Duration does not count.
                Assert.True(animation.Events.Any(e => e.EventName is "Hit" or "hit" && e.Time < animation.Duration),
                    $"{animation.Name} of template {template.Guid.Value} has no \"Hit\" or \"hit\" event before its end");
                checkedAny = true;
            }
        }
        Assert.True(checkedAny);
    }

    [Fact]
    public void EveryRangedAttackHasAReleaseAnimationAndAProjectile()
    {
        var checkedAny = false;
        foreach (var (template, ranged) in TemplatesWith<RangedAttack_Prototype>())
        {
            Assert.True(Find<AnimationSpec>(ranged.drawAndShoot.Id, template).Duration > Fixed.Zero);
            var projectile = Find<EntityTemplate>(ranged.projectile.Id, template);
            Assert.NotNull(Prototype<Projectile_Prototype>(projectile));
            // A missing collider gives null here, which Assert.True rejects just like false.
            Assert.True(Prototype<PhysicsCollider3D_Prototype>(projectile)?.IsTrigger, "a projectile needs a trigger collider");
            checkedAny = true;
        }
        Assert.True(checkedAny);
    }

    [Fact]
    public void MinerSwingAnimationsCarryTheMineEvent()
    {
        var mining = Catalog.Value.Assets.OfType<AnimationSpec>().Where(a => a.Name.EndsWith("-mine", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(mining);
        Assert.All(mining, a => Assert.Contains(a.Events, e => e.EventName == "Mine"));
    }

    [Fact]
    public void EveryUnitAnimationHasARealDuration() =>
        Assert.All(Catalog.Value.Assets.OfType<AnimationSpec>(), a => Assert.True(a.Duration > Fixed.Zero, a.Name));

    private static IEnumerable<(EntityTemplate Template, T Prototype)> TemplatesWith<T>() where T : ComponentPrototype =>
        Catalog.Value.Assets.OfType<EntityTemplate>()
            .Select(t => (Template: t, Prototype: Prototype<T>(t)))
            .Where(p => p.Prototype is not null)
            .Select(p => (p.Template, p.Prototype!));

    private static T? Prototype<T>(EntityTemplate template) where T : ComponentPrototype => template.Prototypes.OfType<T>().FirstOrDefault();

    /// <summary>
    /// A missing asset and one of another type end in the same exception, because the cast with
    /// "as" turns both into null.
    /// </summary>
    private static T Find<T>(AssetGuid guid, EntityTemplate from) where T : AssetObject =>
        Catalog.Value.FindAsset(guid) as T ?? throw new Xunit.Sdk.XunitException($"template {from.Guid.Value} names {guid.Value}, which is no {typeof(T).Name}");
}
