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

    /// <summary>
    /// A unit's glow items are looked at again only when one of them changed or the weapon did. Whatever switches them
    /// between frames (the weapon taken and given back, an item's object switched, its effect stopped or started by
    /// hand, the unit switched off while an item is switched, the list replaced by one with a new item), after the next frame every shown item
    /// of every unit plays exactly when its weapon is out and the unit alive, as looking at every item each frame gives.
    /// </summary>
    [Fact]
    public void EveryShownItemFollowsItsWeaponWhateverSwitchedItBetweenFrames()
    {
        using var match = new DrawnBattle(600, match: "abilities-burn.json");
        using var _ = match.Host.Engine.MakeCurrent();
        match.Host.Step(3);
        var random = new Random(5);
        var weapons = new Dictionary<DamageEffectView, Attachment?>();
        var switchedOff = new List<DamageEffectView>();
        var checkedItems = 0;
        for (var step = 0; step < 300; step++)
        {
            var views = match.Views(ViewLibrary.Unit).Select(v => v.View.GetComponent<DamageEffectView>())
                .Where(v => v != null && v.isActiveAndEnabled && v.damageEffectItems.Length > 0).Select(v => v!).ToList();
            foreach (var off in switchedOff.Where(v => v.Exists())) off.gameObject.SetActive(true);
            switchedOff.Clear();
            for (var n = 0; n < 4 && views.Count > 0; n++)
            {
                var view = views[random.Next(views.Count)];
                var item = view.damageEffectItems[random.Next(view.damageEffectItems.Length)];
                var slot = view.GetComponent<SkeletonComponent>()!.Skeleton.FindSlot(DamageGlow.WeaponSlot)!;
                switch (random.Next(6))
                {
                    case 0:
                        if (weapons.Remove(view, out var weapon)) slot.Attachment = weapon;
                        else if (slot.Attachment != null)
                        {
                            weapons[view] = slot.Attachment;
                            slot.Attachment = null;
                        }
                        break;
                    case 1:
                        item.gameObject.SetActive(!item.gameObject.activeSelf);
                        break;
                    case 2:
                        item.SetEffectActive(!item.IsActive, ParticleSystemStopBehavior.StopEmittingAndClear);
                        break;
                    case 3:
                        // Off for this frame, an item switched meanwhile: nothing is told until the unit is back.
                        view.gameObject.SetActive(false);
                        item.gameObject.SetActive(!item.gameObject.activeSelf);
                        item.SetEffectActive(!item.IsActive, ParticleSystemStopBehavior.StopEmittingAndClear);
                        switchedOff.Add(view);
                        break;
                    case 4:
                        {
                            // A list of its own with an item no view was told of, playing from the start.
                            var extra = new GameObject("Extra Glow");
                            extra.transform.SetParent(view.transform, false);
                            view.damageEffectItems = [.. view.damageEffectItems, extra.AddComponent<DamageTypeEffectItem>()];
                            break;
                        }
                    default:
                        break;
                }
            }
            // The frame each update reads: the runner steps after the updates.
            var frame = match.Predicted;
            var expected = views.Where(v => !switchedOff.Contains(v)).ToDictionary(v => v, v =>
                !frame.Has<RemoveAfterTime>(v.EntityRef) && v.GetComponent<SkeletonComponent>()!.Skeleton.FindSlot(DamageGlow.WeaponSlot)!.Attachment != null);
            match.Host.Step();
            foreach (var (view, shown) in expected)
            {
                if (!view.Exists() || !view.isActiveAndEnabled) continue;
                foreach (var item in view.damageEffectItems.Where(i => i.Exists() && i.gameObject.activeSelf))
                {
                    Assert.True(shown == item.IsActive, $"step {step}: {item.gameObject.name} of {view.name} is {(item.IsActive ? "on" : "off")}, its weapon says {(shown ? "on" : "off")}");
                    checkedItems++;
                }
            }
        }
        Assert.True(checkedItems > 1000, $"only {checkedItems} shown items were checked");
    }
}
