using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.App.Tests;

/// <summary>The fire archers' match drawn on the headless backend: the glow of their burning arrows and of their bows.</summary>
public sealed class DamageGlowViewTests
{
    private static bool Fire(DamageEffectItem item) => item.gameObject.name == "Fire Glow";

    /// <summary>
    /// A fire archer's arrow flies with its fire glow shown and playing and the other types hidden; the other side's
    /// plain arrows carry no glow at all.
    /// </summary>
    [Fact]
    public void BurningArrowsGlowWithFireAndPlainArrowsCarryNone()
    {
        using var match = new DrawnBattle(600, match: "abilities-burn.json");
        using var _ = match.Host.Engine.MakeCurrent();
        var seenBurning = false;
        var seenPlain = false;
        for (var i = 0; i < 3000 && !(seenBurning && seenPlain); i++)
        {
            match.Host.Step();
            var frame = match.Predicted;
            foreach (var (entity, view) in match.Views(ViewLibrary.Projectile))
            {
                var glow = view.GetComponent<ProjectileDamageEffectView>();
                if (!frame.TryGet<Simulation.Projectile>(entity, out var projectile)) continue;
                if (!ProjectileGlow.CarriesDamageType(frame, entity))
                {
                    Assert.Null(glow);
                    seenPlain = true;
                    continue;
                }
                Assert.NotNull(glow);
                if (glow.DamageEffectItems.Count == 0) continue;
                var shown = Assert.Single(glow.DamageEffectItems, item => item.gameObject.activeSelf);
                Assert.Equal("Fire Glow", shown.gameObject.name);
                Assert.True(shown.IsActive);
                seenBurning = true;
            }
        }
        Assert.True(seenBurning, "no burning arrow in flight");
        Assert.True(seenPlain, "no plain arrow");
    }

    /// <summary>A fire archer's fire glow follows its weapon: the weapon slot emptied, the glow stops; its weapon back, it plays again.</summary>
    [Fact]
    public void AnArchersGlowFollowsItsWeapon()
    {
        using var match = new DrawnBattle(600, match: "abilities-burn.json");
        using var _ = match.Host.Engine.MakeCurrent();
        DamageEffectView? archer = null;
        Assert.True(match.Host.StepUntil(() => (archer = match.Views(ViewLibrary.Unit).Select(v => v.View.GetComponent<DamageEffectView>())
            .FirstOrDefault(g => g != null && g.damageEffectItems.Any(item => Fire(item) && item.gameObject.activeSelf))) != null, 2000));
        var fire = archer!.damageEffectItems.Single(item => Fire(item));
        match.Host.Step();
        Assert.True(fire.IsActive);
        Assert.All(archer.damageEffectItems.Where(item => !Fire(item)), item => Assert.False(item.gameObject.activeSelf));

        var slot = archer.GetComponent<SkeletonComponent>()!.Skeleton.FindSlot(DamageGlow.WeaponSlot)!;
        var weapon = slot.Attachment;
        slot.Attachment = null;
        match.Host.Step();
        Assert.False(fire.IsActive);
        slot.Attachment = weapon;
        match.Host.Step();
        Assert.True(fire.IsActive);
    }

    /// <summary>
    /// In the full roster a unit's lightning and voltaic glow goes out when it dies; an arrow of a damage type that lands
    /// keeps its glow shown, and it stops emitting within the longest smoulder (or the arrow is gone first).
    /// </summary>
    [Fact]
    public void AGlowGoesOutWithItsUnitAndALandedArrowSmouldersOut()
    {
        // A glowing unit first falls at about tick 3520; a glowing arrow lands at about 3560.
        using var match = new DrawnBattle(3300, match: "full-roster.json");
        using var _ = match.Host.Engine.MakeCurrent();
        match.Host.Step(2);
        var glowing = match.Views(ViewLibrary.Unit).Select(v => v.View.GetComponent<DamageEffectView>())
            .Where(g => g != null && g.damageEffectItems.Any(item => item.gameObject.activeSelf)).ToList();
        Assert.NotEmpty(glowing);
        DamageEffectView? fallen = null;
        Assert.True(match.Host.StepUntil(() => (fallen = glowing.FirstOrDefault(g => g!.Exists() && match.Predicted.Has<RemoveAfterTime>(g.EntityRef))) != null, 1500),
            "no glowing unit died");
        match.Host.Step();
        Assert.All(fallen!.damageEffectItems, item => Assert.False(item.IsActive));

        ProjectileDamageEffectView? landed = null;
        Assert.True(match.Host.StepUntil(() => (landed = match.Views(ViewLibrary.Projectile).Select(v => v.View.GetComponent<ProjectileDamageEffectView>())
            .FirstOrDefault(g => g is { HasLanded: true })) != null, 1500), "no glowing arrow landed");
        var shown = Assert.Single(landed!.DamageEffectItems, item => item.gameObject.activeSelf);
        Assert.NotEqual(default, shown.damageTypeSpec);
        Assert.True(match.Host.StepUntil(() => !shown.Exists() || !shown.IsActive, (int)(ProjectileDamageEffectView.MaxSmoulder * 60) + 10));
    }
}
