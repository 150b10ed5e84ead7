/*
 * Builds a unit's indicator objects from the components and abilities its entity has in the given
 * frame. AddTo tests the entity and calls one private builder, or HealthBar, per indicator. Each
 * builder hangs child objects under the unit through Child, gives them a renderer, and fills in
 * the fields of the view that drives them afterwards. Bars, bag loads and the heal ring start
 * switched off. The two bars are also collected in a list for the component that maintains their
 * orientation.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// Puts a unit's indicators on its visual object: the health bar, the slide dust, the ground shadow of a unit that
/// flies or leaps (a walker's feet are its shadow), a miner's load bar and bag, a healer's heal ring; the bars are
/// kept unmirrored when the unit faces left.
/// </summary>
public static class UnitIndicators
{
    /// <summary>
    /// The frame is read only during this call, so a component the entity gains later adds no
    /// indicator here. Call it once per visual object: a second call would add a second set of
    /// children and views.
    /// </summary>
    public static void AddTo(GameObject unit, Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(frame);
        var art = IndicatorArt.Current;
        var textures = ArtTextures.Current;
        var upright = new List<Transform>();
        var flying = frame.Has<Flying>(entity);
        // A unit that leaps but does not fly passes false, so its shadow takes the plain width and
        // is not resized with height.
        if (flying || ThulwenHealRadiusView.FindAbility<LeapStrike>(frame, entity) != null) Shadow(unit, art, textures, flying);
        if (frame.Has<Movement>(entity)) SlideDust(unit, art, textures);
        if (frame.Has<Health>(entity)) upright.Add(HealthBar(unit, art).transform);
        if (frame.Has<MinerBag>(entity))
        {
            upright.Add(MinerBar(unit, art));
            MinerBag(unit, art, textures);
        }
        if (ThulwenHealRadiusView.FindSpec(frame, entity) is { } heal) HealRing(unit, art, textures, heal);
        // Shadow, dust, bag and ring are left out of the list, so they simply inherit the unit's
        // transform.
        unit.AddComponent<MaintainTransformWorldOrientation>().transformsToMaintain = [.. upright];
    }

    /// <summary>
    /// The position is in the parent's space, and the child takes on the parent's scale and
    /// rotation.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Returns the panel switched off. The view sits on the unit, not on the panel, so hiding the
    /// panel does not disable the view with it.
    /// </summary>
    public static GameObject HealthBar(GameObject unit, IndicatorArt art)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(art);
        var panel = Child(unit, "Health Bar", new Vector3(0, art.healthBarY, -0.2f));
        var bar = panel.AddComponent<BarSprite>();
        bar.width = art.healthBarWidth;
        bar.height = art.healthBarHeight;
        var view = unit.AddComponent<HealthBarView>();
        view.panel = panel;
        view.barSpriteRenderer = bar;
        view.settingsData = SettingsData.Instance;
        view.material = new BarMaterial("health-user", art.healthBarUser, art.healthBarBack);
        view.materialTeamMate = new BarMaterial("health-team-mate", art.healthBarTeamMate, art.healthBarBack);
        view.materialEnemy = new BarMaterial("health-enemy", art.healthBarEnemy, art.healthBarBack);
        view.materialEnemyTeamMate = new BarMaterial("health-enemy-team-mate", art.healthBarEnemyTeamMate, art.healthBarBack);
        bar.material = view.materialEnemy;
        panel.SetActive(false);
        return panel;
    }

    private static Transform MinerBar(GameObject unit, IndicatorArt art)
    {
        var panel = Child(unit, "Miner Bar", new Vector3(0, art.minerBarY, -0.2f));
        var bar = panel.AddComponent<BarSprite>();
        bar.width = art.minerBarWidth;
        bar.height = art.minerBarHeight;
        bar.material = new BarMaterial("miner-bar", art.minerGold, art.minerBarBack);
        // The bar is drawn full; the view scales its fill's holder for the load.
        var full = new PropertyBlock();
        full.SetFloat(bar.currentProperty, 1);
        full.SetFloat(bar.maxProperty, 1);
        bar.SetPropertyBlock(full);
        var fill = bar.Fill;
        // The holder stands at the bar's left edge and the fill is shifted back by the same half
        // width, so scaling the holder shrinks the fill towards the left. With a width of 1 and a
        // holder scale of 0.5, the fill's origin moves from 0 to -0.25.
        var holder = Child(panel, "Fill Scale", new Vector3(-art.minerBarWidth / 2, 0, 0));
        fill.transform.SetParent(holder.transform, false);
        fill.transform.localPosition = new Vector3(art.minerBarWidth / 2, 0, -0.001f);
        var view = unit.AddComponent<MinerBarView>();
        view.panel = panel;
        view.bar = fill;
        view.barScaleTransform = holder.transform;
        view.goldColor = art.minerGold;
        view.manaColor = art.minerMana;
        panel.SetActive(false);
        return panel.transform;
    }

    private static void MinerBag(GameObject unit, IndicatorArt art, ArtTextures textures)
    {
        var grow = Child(unit, "Bag", new Vector3(-0.3f, 0.85f, 0.05f));
        var view = unit.AddComponent<MinerBagView>();
        view.growTransform = grow.transform;
        view.gold = Load(grow, "Gold", art.minerGold);
        view.mana = Load(grow, "Mana", art.minerMana);
        // Read from the view's own curve, so the view must be added first. This scale multiplies
        // with the one set on each load.
        grow.transform.localScale = Vector3.One * view.scaleCurve.Evaluate(0);
        view.gold.SetActive(false);
        view.mana.SetActive(false);

        GameObject Load(GameObject parent, string name, Color color)
        {
            var go = Child(parent, name, Vector3.Zero);
            // A bag size of 0.32 gives scale 1, and 0.64 gives 2.
            go.transform.localScale = Vector3.One * (art.minerBagSize / 0.32f);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.sprite = textures.Disc;
            sprite.color = color;
            sprite.sortingOrder = -1;
            return go;
        }
    }

    private static void Shadow(GameObject unit, IndicatorArt art, ArtTextures textures, bool flying)
    {
        var go = Child(unit, "Shadow", new Vector3(0, 0, 0.02f));
        // For a flyer, UnitShadowView takes this x scale as its width at the flying height, so it
        // must be set before the view's first update. With width 0.3, maximum 0.7 and air height
        // 3.3, the shadow is 0.7 wide on the ground, 0.5 at 1.65 and 0.3 at 3.3. A maximum no
        // larger than this width turns the resizing off.
        go.transform.localScale = new Vector3(flying ? art.flyerShadowWidth : art.shadowWidth, 1, 1);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = textures.SoftEllipse;
        sprite.color = art.shadow;
        sprite.sortingOrder = -20;
        var view = go.AddComponent<UnitShadowView>();
        view.isFlying = flying;
        view.maxShadowWidth = art.flyerShadowMaxWidth;
        view.approxAirHeight = art.flyingHeight;
    }

    private static void SlideDust(GameObject unit, IndicatorArt art, ArtTextures textures)
    {
        var dust = Child(unit, "Slide Dust", new Vector3(0, 0.05f, -0.05f)).AddComponent<ParticleSystem>();
        // Drawn as textured quads: one draw each, batched with the other soft shapes, where a circle is a mesh.
        dust.sprite = textures.Disc;
        dust.playOnAwake = false;
        // Puffs stay where they were emitted instead of moving along with the unit.
        dust.simulationSpace = ParticleSystemSimulationSpace.World;
        dust.shapeRadius = 0.2f;
        dust.spreadAngle = 60;
        dust.startSpeed = new ParticleRange(0.3f, 0.8f);
        dust.startLifetime = new ParticleRange(0.3f, 0.6f);
        // A few large puffs rather than many small ones: in a brawl most of the line slides at once.
        dust.startSize = new ParticleRange(0.1f, 0.18f);
        dust.startColor = art.slideDust;
        dust.endColor = Color.white.WithAlpha(0);
        dust.rateOverTime = 10;
        // The cap does bite: 10 puffs a second living 0.45 seconds on average would keep about 4.5
        // alive.
        dust.maxParticles = 4;
        dust.sortingOrder = -10;
        dust.gameObject.AddComponent<SlideDustView>();
    }

    private static void HealRing(GameObject unit, IndicatorArt art, ArtTextures textures, ThulwenHealSpec heal)
    {
        var ring = Child(unit, "Heal Radius", new Vector3(0, 0, 0.03f));
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.sprite = textures.GroundRing;
        sprite.color = art.healRing;
        // Lower orders are drawn first: ring -30, shadow -20, dust -10, bag loads -1.
        sprite.sortingOrder = -30;
        var view = unit.AddComponent<ThulwenHealRadiusView>();
        // The view sizes the ring from the spec's range only once, on its first update, so the
        // spec and the transform must both be set before then.
        view.thulwenHealSpec = heal;
        view.indicatorTransform = ring.transform;
        ring.SetActive(false);
    }
}
