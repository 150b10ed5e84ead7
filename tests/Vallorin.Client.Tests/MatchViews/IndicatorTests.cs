using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Presentation.Indicators;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.MatchViews;

public sealed class HealthBarTests
{
    private static (HealthBarView View, GameObject Panel) Bar(IndicatorWorld world, EntityHandle unit, bool alwaysShow = false)
    {
        var go = world.ViewOf(unit);
        UnitIndicators.HealthBar(go, IndicatorArt.Current);
        var view = go.GetComponent<HealthBarView>()!;
        // A settings record of its own, kept out of the stored preferences.
        var settings = DataAsset.CreateInstance<SettingsData>("settings");
        settings.isAlwaysShowingHealthBars.shouldPersist = false;
        settings.isAlwaysShowingHealthBars.Value = alwaysShow;
        view.settingsData = settings;
        return (view, view.panel!);
    }

    /// <summary>
    /// Never before the match starts nor on the dead, whatever else holds; otherwise while hurt, while selected, or
    /// always by the option. A unit healed back to full loses its bar.
    /// </summary>
    [Theory]
    [InlineData(false, false, 50, false, true, false)]
    [InlineData(true, false, 100, false, false, false)]
    [InlineData(true, false, 99, false, false, true)]
    [InlineData(true, false, 100, true, false, true)]
    [InlineData(true, false, 100, false, true, true)]
    [InlineData(true, true, 40, true, true, false)]
    public unsafe void TheBarShowsOnlyInAStartedMatchOnALivingUnitThatIsHurtSelectedOrAlwaysShown(
        bool started, bool dead, int health, bool selected, bool alwaysShow, bool shown)
    {
        using var world = new IndicatorWorld();
        world.F.Global->HasGameStarted = started;
        var unit = world.Unit(world.Team(Side.Left), health);
        var (view, panel) = Bar(world, unit, alwaysShow);
        if (selected) view.gameObject.AddComponent<EntitySelectedShadowView>();
        var record = world.F.Get<Health>(unit) with { IsDead = dead };
        Assert.Equal(shown, view.ShouldShowHealthBar(world.F, record));
        view.Show(world.F, record, 1f / 60);
        Assert.Equal(shown, panel.activeSelf);
    }

    /// <summary>
    /// The bars skip the search for a selection while no unit has its ring, which must not hide a selected unit's
    /// bar: a full-health unit's bar shows while its ring lives, also with another unit's ring made and ended
    /// around it, and one made on a switched-off unit and destroyed before waking; it hides once its ring is gone.
    /// </summary>
    [Fact]
    public unsafe void TheSkippedSearchStillFindsEverySelection()
    {
        using var world = new IndicatorWorld();
        world.F.Global->HasGameStarted = true;
        var team = world.Team(Side.Left);
        var (view, _) = Bar(world, world.Unit(team));
        var (other, _) = Bar(world, world.Unit(team));
        var health = new Health { Current = 100, Max = 100 };
        Assert.False(view.ShouldShowHealthBar(world.F, health));

        var otherRing = other.gameObject.AddComponent<EntitySelectedShadowView>();
        var ring = view.gameObject.AddComponent<EntitySelectedShadowView>();
        Assert.True(view.ShouldShowHealthBar(world.F, health));
        EngineObject.Destroy(otherRing);
        world.Host.Step();
        Assert.True(view.ShouldShowHealthBar(world.F, health));
        Assert.False(other.ShouldShowHealthBar(world.F, health));

        // A ring that never wakes is never uncounted; the search then still runs and finds nothing.
        var off = new GameObject("off");
        off.SetActive(false);
        EngineObject.Destroy(off.AddComponent<EntitySelectedShadowView>());
        EngineObject.Destroy(ring);
        world.Host.Step();
        Assert.False(view.ShouldShowHealthBar(world.F, health));

        view.gameObject.AddComponent<EntitySelectedShadowView>();
        Assert.True(view.ShouldShowHealthBar(world.F, health));
    }

    [Fact]
    public void WithoutSettingsTheOptionCountsAsOff()
    {
        using var world = new IndicatorWorld();
        var unit = world.Unit(world.Team(Side.Left));
        var (view, _) = Bar(world, unit, alwaysShow: true);
        view.settingsData = null;
        Assert.False(view.ShouldShowHealthBar(world.F, world.F.Get<Health>(unit)));
    }

    /// <summary>
    /// A unit that arrives hurt shows its health at once. After a hit the bar eases from full toward the new ratio
    /// by ten times the frame time, writing current and maximum to its property block; it keeps easing while
    /// hidden; a frame of a tenth of a second or more lands on the health.
    /// </summary>
    [Fact]
    public void TheBarShowsTheFirstHealthAtOnceAndEasesAfterward()
    {
        using var world = new IndicatorWorld();
        var team = world.Team(Side.Left);
        var (arrivedHurt, _) = Bar(world, world.Unit(team, 40));
        arrivedHurt.Show(world.F, new Health { Current = 40, Max = 100 }, 1f / 60);
        Assert.Equal(0.4f, arrivedHurt.DisplayedRatio, 5);

        var unit = world.Unit(team);
        var (view, panel) = Bar(world, unit);
        var bar = view.barSpriteRenderer!;
        view.Show(world.F, new Health { Current = 200, Max = 200 }, 1f / 60);
        Assert.Equal((1f, false), (view.DisplayedRatio, panel.activeSelf));
        view.Show(world.F, new Health { Current = 100, Max = 200 }, 1f / 60);
        var eased = 1 + (0.5f - 1) * 10f / 60;
        Assert.Equal(eased, view.DisplayedRatio, 5);
        Assert.Equal(200f, view.PropertyBlock.GetFloat(HealthBarView.MaxHealth));
        Assert.Equal(eased * 200, view.PropertyBlock.GetFloat(HealthBarView.CurrentHealth), 3);
        Assert.Equal(eased, bar.FillRatio, 5);
        view.Show(world.F, new Health { Current = 200, Max = 200 }, 1f / 60);
        Assert.False(panel.activeSelf);
        Assert.Equal(eased + (1 - eased) * 10f / 60, view.DisplayedRatio, 5);
        Assert.Equal(eased, bar.FillRatio, 5);
        view.Show(world.F, new Health { Current = 30, Max = 200 }, 0.25f);
        Assert.Equal(0.15f, view.DisplayedRatio, 5);
    }

    /// <summary>The bar is drawn in the unit's team's material as the local player (here a spectator, who takes the left side) sees it.</summary>
    [Theory]
    [InlineData(Side.Left, 0, "health-user")]
    [InlineData(Side.Left, 1, "health-team-mate")]
    [InlineData(Side.Right, 0, "health-enemy")]
    [InlineData(Side.Right, 1, "health-enemy-team-mate")]
    public void TheBarTakesItsTeamsMaterial(Side side, int index, string material)
    {
        using var world = new IndicatorWorld();
        var (view, _) = Bar(world, world.Unit(world.Team(side, index)));
        world.Host.Step();
        view.UpdateMaterial(world.F);
        Assert.Equal(material, view.barSpriteRenderer!.material.Name);
    }

    /// <summary>Under a unit facing left (mirrored) the bar is mirrored back, so it always fills from the left.</summary>
    [Fact]
    public void UnderAMirroredUnitTheBarsStayUpright()
    {
        using var world = new IndicatorWorld();
        var team = world.Team(Side.Right);
        var miner = world.Unit(team);
        world.F.Set(miner, new MinerBag { MaxGoldInBag = 10 });
        var go = world.ViewOf(miner);
        UnitIndicators.AddTo(go, world.F, miner);
        go.transform.localScale = new Vector3(-1, 1, 1);
        world.Host.Step();
        Assert.Equal(1f, go.transform.Find("Health Bar")!.lossyScale.X);
        Assert.Equal(1f, go.transform.Find("Miner Bar")!.lossyScale.X);
        Assert.NotNull(go.GetComponent<MinerBagView>());
        Assert.Null(go.GetComponent<ThulwenHealRadiusView>());
        // A walker's feet are its shadow; a flyer's shadow narrows with its height.
        Assert.Null(go.transform.Find("Shadow"));
        var flyer = world.Unit(team);
        world.F.Set(flyer, new Flying());
        var flying = world.ViewOf(flyer);
        UnitIndicators.AddTo(flying, world.F, flyer);
        Assert.True(flying.transform.Find("Shadow")!.GetComponent<UnitShadowView>()!.isFlying);
    }
}

public sealed class MinerIndicatorTests
{
    /// <summary>
    /// Only on a miner a player controls: gold when it carries gold, else mana, else an empty bar that keeps its
    /// colour. A bag of no capacity that holds something shows full.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0, 5, 0.3f, "gold")]
    [InlineData(3, 10, 4, 5, 0.3f, "gold")]
    [InlineData(0, 10, 2, 5, 0.4f, "mana")]
    [InlineData(0, 10, 0, 5, 0f, "kept")]
    [InlineData(2, 0, 0, 5, 1f, "gold")]
    public void TheMinerBarShowsTheLoadOfAControlledMiner(int gold, int maxGold, int mana, int maxMana, float fill, string colour)
    {
        using var world = new IndicatorWorld();
        var miner = world.Unit(world.Team(Side.Left));
        world.F.Set(miner, new MinerBag { CurrentGoldInBag = gold, MaxGoldInBag = maxGold, CurrentManaInBag = mana, MaxManaInBag = maxMana });
        var go = world.ViewOf(miner);
        UnitIndicators.AddTo(go, world.F, miner);
        var view = go.GetComponent<MinerBarView>()!;
        var kept = new Color(0.1f, 0.2f, 0.3f);
        view.bar!.color = kept;
        view.UpdateBar(world.F);
        Assert.False(view.panel!.activeSelf);

        world.F.Set(miner, new UserControl { Player = 0 });
        view.UpdateBar(world.F);
        Assert.True(view.panel.activeSelf);
        Assert.Equal(fill, view.barScaleTransform!.localScale.X, 5);
        Assert.Equal(colour switch { "gold" => view.goldColor, "mana" => view.manaColor, _ => kept }, view.bar.color);
    }

    /// <summary>The bag shows the kind the miner is assigned to and swells toward its curve's size for the load, by twenty times the frame time.</summary>
    [Fact]
    public void TheBagShowsItsKindAndSwellsWithTheLoad()
    {
        using var world = new IndicatorWorld();
        var miner = world.Unit(world.Team(Side.Left));
        world.F.Set(miner, new MinerBag { MaxGoldInBag = 10 });
        var go = world.ViewOf(miner);
        UnitIndicators.AddTo(go, world.F, miner);
        var view = go.GetComponent<MinerBagView>()!;
        var grow = view.growTransform!;
        var before = grow.localScale.X;
        view.Show(new MinerBag { IsAssignedToMana = true, CurrentManaInBag = 2, MaxManaInBag = 5, CurrentGoldInBag = 9, MaxGoldInBag = 10 }, 1f / 60);
        Assert.Equal((false, true), (view.gold!.activeSelf, view.mana!.activeSelf));
        var target = view.scaleCurve.Evaluate(0.4f);
        Assert.Equal(before + (target - before) / 3, grow.localScale.X, 5);
        view.Show(new MinerBag { CurrentGoldInBag = 10, MaxGoldInBag = 10 }, 1);
        Assert.Equal((true, false), (view.gold.activeSelf, view.mana.activeSelf));
        Assert.Equal(view.scaleCurve.Evaluate(1), grow.localScale.X, 5);
    }
}

public sealed class HealRingTests
{
    /// <summary>
    /// The ring is sized by the heal's range; it shows when a local player controls a unit on the healer's side,
    /// ignores other players' changes, hides when control passes to the other side or to nobody, and hides once
    /// the healer has died.
    /// </summary>
    [Fact]
    public void TheRingFollowsTheLocalPlayersControlledUnitsSide()
    {
        using var world = new IndicatorWorld();
        var left = world.Team(Side.Left);
        var healer = world.Unit(left);
        var cast = world.Add(new AnimationSpec { Duration = 1 });
        var heal = world.Add(new ThulwenHealSpec { Range = Fixed.FromRaw(3 * 65536 + 32768), Animations = [new AssetRefAnimationSpec(cast.Guid)] });
        var abilities = world.F.Heap.AllocateList<AbilityData>();
        world.F.Heap.Resolve(abilities).Add(new AbilityData { AbilitySpec = new AssetRefAbilitySpec(heal.Guid) });
        world.F.Set(healer, new AbilityCoordinator { Abilities = abilities });
        var go = world.ViewOf(healer);
        UnitIndicators.AddTo(go, world.F, healer);
        var view = go.GetComponent<ThulwenHealRadiusView>()!;
        world.Host.Step();
        Assert.Equal(new Vector3(3.5f), view.indicatorTransform!.localScale);
        Assert.False(view.IsShown);

        var friend = world.Unit(left);
        var enemy = world.Unit(world.Team(Side.Right));
        world.F.Set(friend, new UserControl { Player = 0 });
        static bool Local(PlayerSlot p) => p.Index == 0;
        view.Setup(world.F, Local);
        Assert.True(view.IsShown);
        view.UnitSelected(world.F, Local, new EventUnitSelected { Unit = enemy, Player = 1 });
        Assert.True(view.IsShown);
        view.UnitSelected(world.F, Local, new EventUnitSelected { Unit = enemy, Player = 0 });
        Assert.False(view.IsShown);
        view.UnitSelected(world.F, Local, new EventUnitSelected { Unit = friend, Player = 0 });
        Assert.True(view.IsShown);
        view.UnitSelected(world.F, Local, new EventUnitSelected { Unit = EntityHandle.None, Player = 0 });
        Assert.False(view.IsShown);
        view.UnitSelected(world.F, Local, new EventUnitSelected { Unit = friend, Player = 0 });
        world.F.Set(healer, new RemoveAfterTime { TimeUntilRemoval = 3 });
        view.HideWhenDead(world.F);
        Assert.False(view.IsShown);
    }
}

public sealed class ShadowAndShieldTests
{
    /// <summary>
    /// A flyer's shadow is its widest on the ground, its authored width at the flying height and narrower above
    /// (never below nothing); it lies on the ground of its depth under the unit. A walker's keeps its width.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.7f)]
    [InlineData(true, 1.65f, 0.5f)]
    [InlineData(true, 3.3f, 0.3f)]
    [InlineData(true, 4.95f, 0.1f)]
    [InlineData(true, 9f, 0f)]
    [InlineData(false, 2f, 0.3f)]
    public void AShadowNarrowsWithHeightAndStaysOnTheGround(bool flying, float height, float width)
    {
        using var world = new IndicatorWorld();
        const float depth = 2;
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(5, height + depth * EntityViewSynchroniser.DepthLift, depth);
        var go = new GameObject("shadow");
        go.transform.SetParent(unit.transform, false);
        go.transform.localScale = new Vector3(0.3f, 1, 1);
        var shadow = go.AddComponent<UnitShadowView>();
        shadow.isFlying = flying;
        shadow.Place();
        Assert.Equal(width, go.transform.localScale.X, 4);
        var at = go.transform.position;
        Assert.Equal((5f, depth * EntityViewSynchroniser.DepthLift, depth), (at.X, at.Y, at.Z), new Near(1e-4f));
    }

    /// <summary>A shield that lives five seconds fades in over its first second and out over its last, on every renderer under it.</summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(0.5f, 4.5f, 0.5f)]
    [InlineData(1f, 4f, 1f)]
    [InlineData(4.5f, 0.5f, 0.5f)]
    [InlineData(5f, 0f, 0f)]
    public void AShieldFadesInAndOut(float alive, float left, float fade)
    {
        using var world = new IndicatorWorld();
        var go = new GameObject("shield");
        var dome = new GameObject("dome");
        dome.transform.SetParent(go.transform, false);
        var sprite = dome.AddComponent<SpriteRenderer>();
        sprite.color = Color.white.WithAlpha(0.8f);
        var shield = go.AddComponent<ShieldView>();
        Assert.Equal(0, sprite.color.a);
        shield.Step(5 - alive, alive);
        shield.Step(left, 0);
        Assert.Equal(fade, shield.Fade, 5);
        Assert.Equal(0.8f * fade, sprite.color.a, 5);
    }
}

/// <summary>Three coordinates equal within a tolerance.</summary>
internal sealed class Near(float tolerance) : IEqualityComparer<(float, float, float)>
{
    public bool Equals((float, float, float) x, (float, float, float) y) =>
        MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance && MathF.Abs(x.Item3 - y.Item3) <= tolerance;

    public int GetHashCode((float, float, float) obj) => 0;
}

public sealed class ArtFileTests
{
    [Fact]
    public void TheShippedIndicatorArtReadsAndAFileSetsOnlyWhatItNames()
    {
        var shipped = ArtFile.Parse<IndicatorArt>(File.ReadAllText(Path.Combine(Repository.Content, IndicatorArt.File)), IndicatorArt.File);
        Assert.Equal(Color.FromHex("#FF5040"), shipped.healthBarEnemy);
        var spells = ArtFile.Parse<SpellArtColours>(File.ReadAllText(Path.Combine(Repository.Content, SpellArtColours.File)), SpellArtColours.File);
        Assert.Equal(7.2f, spells.cloudHeight);
        var partial = ArtFile.Parse<IndicatorArt>("""{ "$type": "IndicatorArt", "healthBarWidth": 1.5 }""", "x.json");
        Assert.Equal((1.5f, new IndicatorArt().healthBarY), (partial.healthBarWidth, partial.healthBarY));
    }

    /// <summary>A malformed file is refused naming its field, so the defaults are used and the fault is logged.</summary>
    [Theory]
    [InlineData("[]", "the top level must be an object")]
    [InlineData("{ \"$type\": \"Other\" }", "field '$type' must be \"IndicatorArt\"")]
    [InlineData("{ \"healthBarWidth\": \"wide\" }", "field 'healthBarWidth' must be a number")]
    [InlineData("{ \"shadow\": \"#12345\" }", "field 'shadow' must be a colour")]
    [InlineData("{ \"shadow\": \"# 12345\" }", "field 'shadow' must be a colour")]
    [InlineData("{ \"shadows\": \"#123456\" }", "field 'shadows' is not a field of IndicatorArt")]
    [InlineData("{ \"shadow\": \"#123456\", \"shadow\": \"#123456\" }", "field 'shadow' is given twice")]
    [InlineData("{ \"healthBarY\": 1e39 }", "field 'healthBarY' must be a number")]
    [InlineData("{", "not valid JSON")]
    public void AMalformedFileIsRefusedNamingItsField(string json, string problem)
    {
        var refused = Assert.Throws<InvalidDataException>(() => ArtFile.Parse<IndicatorArt>(json, "art.json"));
        Assert.StartsWith("art.json: ", refused.Message, StringComparison.Ordinal);
        Assert.Contains(problem, refused.Message, StringComparison.Ordinal);
    }
}
