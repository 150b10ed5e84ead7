using System.Numerics;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Presentation;
using Vallorin.Presentation.Indicators;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.MatchViews;

public sealed class SpellViewTests
{
    /// <summary>
    /// An acid rain's art follows the rain: the main art its current width, the clouds always the rain's greatest;
    /// the wind-up's end is reported once, on the first frame past the spell's wind-up (1.5 s at 60 ticks: frame
    /// 90); when the rain is over the main art narrows to nothing, the art hears it once, and the view stops.
    /// </summary>
    [Fact]
    public void AcidRainFollowsItsWidthAndReportsTheWindupOnce()
    {
        using var world = new IndicatorWorld();
        var spec = world.Add(new AcidRainSpellSpec { WindUpSeconds = Fixed.FromRaw(98304), MaxWidth = 3 });
        var rain = world.F.Create();
        world.F.Set(rain, new AcidRainSpell { AcidRainSpellSpec = new AssetRefAcidRainSpellSpec(spec.Guid), FramesAliveFor = 89, EffectWidth = 12 });
        var go = world.ViewOf(rain);
        var view = go.AddComponent<AcidRainView>();
        view.main = new GameObject("main").transform;
        view.clouds = new GameObject("clouds").transform;
        var (windups, finishes) = (0, 0);
        view.onWindupFinished.AddListener(() => windups++);
        view.onFinished.AddListener(() => finishes++);

        view.Refresh(world.F);
        Assert.Equal((12f, 3f, 0), (view.main.localScale.X, view.clouds.localScale.X, windups));
        foreach (var (frames, width) in new[] { (90, 20), (91, 30), (400, 5) })
        {
            world.F.Set(rain, world.F.Get<AcidRainSpell>(rain) with { FramesAliveFor = frames, EffectWidth = width });
            view.Refresh(world.F);
            Assert.Equal(((float)width, 3f), (view.main.localScale.X, view.clouds.localScale.X));
        }
        Assert.Equal(1, windups);

        world.F.Remove<AcidRainSpell>(rain);
        view.Refresh(world.F);
        view.Refresh(world.F);
        Assert.Equal((0f, 1, true), (view.main.localScale.X, finishes, view.IsFinished));
        world.Host.Step();
        Assert.True(view.IsDestroyed);
        Assert.False(go.IsDestroyed);
    }

    /// <summary>A snow squall's own object follows the squall's width and goes to nothing at its end; its wind-up is reported by the spell's own wind-up.</summary>
    [Fact]
    public void ASnowSquallScalesItselfAndNarrowsAwayAtItsEnd()
    {
        using var world = new IndicatorWorld();
        var spec = world.Add(new SnowSquallSpellSpec { WindUpSeconds = 1, MaxWidth = 6 });
        var squall = world.F.Create();
        world.F.Set(squall, new SnowSquallSpell { SnowSquallSpellRef = new AssetRefSnowSquallSpellSpec(spec.Guid), FramesAliveFor = 59, EffectWidth = 2 });
        var view = world.ViewOf(squall).AddComponent<SnowSquallView>();
        view.transform.localScale = new Vector3(1, 0.5f, 1);
        view.Refresh(world.F);
        Assert.Equal((new Vector3(2, 0.5f, 1), false), (view.transform.localScale, view.HasWindupFinished));
        world.F.Set(squall, world.F.Get<SnowSquallSpell>(squall) with { FramesAliveFor = 60, EffectWidth = 6 });
        view.Refresh(world.F);
        Assert.Equal((new Vector3(6, 0.5f, 1), true), (view.transform.localScale, view.HasWindupFinished));
        world.F.Remove<SnowSquallSpell>(squall);
        view.Refresh(world.F);
        Assert.Equal((new Vector3(0, 0.5f, 1), true), (view.transform.localScale, view.IsFinished));
    }

    [Fact]
    public void AStormsShadowSpansItsExtentsAndTheArtNarrowsAwayWhenItEnds()
    {
        using var world = new IndicatorWorld();
        var storm = world.F.Create();
        world.F.Set(storm, new LightningStorm { Extents = 3 });
        var view = world.ViewOf(storm).AddComponent<LightningStormView>();
        view.shadow = new GameObject("shadow").transform;
        view.Refresh(world.F);
        Assert.Equal(3f, view.shadow.localScale.X);
        world.F.Remove<LightningStorm>(storm);
        view.Refresh(world.F);
        Assert.Equal((0f, true), (view.transform.localScale.X, view.IsFinished));
    }

    /// <summary>
    /// A slowed unit's effect starts its freezing sound on the first fixed step while the unit is slowed, and
    /// switches itself off on the first fixed step after the slow ends; a burning effect switches itself off once
    /// the burning ends, or at once when it was given no unit.
    /// </summary>
    [Fact]
    public void StatusEffectsSwitchThemselvesOffWhenTheStatusEnds()
    {
        using var world = new IndicatorWorld();
        var unit = world.Unit(world.Team(Side.Left));
        world.F.Set(unit, new Slow { SecondsLeft = 2 });
        world.F.Set(unit, new Burn { Damage = 1 });

        var slowed = EngineObject.Instantiate(SpellArt.SlowTemplate());
        var slow = slowed.GetComponent<SlowView>()!;
        slow.SetEntity(unit);
        slowed.SetActive(true);
        Assert.False(slow.freezeSound!.activeSelf);
        slow.Step(world.F);
        Assert.True(slow.freezeSound.activeSelf && slowed.activeSelf);
        world.F.Remove<Slow>(unit);
        slow.Step(world.F);
        Assert.False(slowed.activeSelf);
        slowed.SetActive(true);
        Assert.False(slow.freezeSound.activeSelf);

        var burning = EngineObject.Instantiate(SpellArt.BurnTemplate());
        burning.SetActive(true);
        var burn = burning.GetComponent<BurnView>()!;
        burn.SetEntity(unit);
        burn.Step(world.F);
        Assert.True(burning.activeSelf);
        world.F.Remove<Burn>(unit);
        burn.Step(world.F);
        Assert.False(burning.activeSelf);
        var unbound = EngineObject.Instantiate(SpellArt.BurnTemplate());
        unbound.SetActive(true);
        unbound.GetComponent<BurnView>()!.Step(world.F);
        Assert.False(unbound.activeSelf);
    }
    /// <summary>
    /// The burning and slowed effects the matches show are read from content: each is its status view, the slowed
    /// one with a freezing sound the sound bank holds, and each switches off on the first step its unit is cured.
    /// </summary>
    [Fact]
    public void TheContentsStatusEffectsAreTheirViews()
    {
        using var world = new IndicatorWorld();
        var unit = world.Unit(world.Team(Side.Left));
        world.F.Set(unit, new Slow { SecondsLeft = 2 });
        world.F.Set(unit, new Burn { Damage = 1 });
        GameObject Read(string name)
        {
            var path = Path.Combine(Repository.Content, "Data", "Effects", name + ".json");
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var copy = EngineObject.Instantiate(EffectLibrary.ReadSpec(json.RootElement, path, AssetCatalog.Empty, null).prefab!);
            copy.SetActive(true);
            return copy;
        }

        var slowed = Read("slowed");
        var slow = slowed.GetComponent<SlowView>()!;
        var sound = Assert.IsType<GameObject>(slow.freezeSound);
        Assert.Same(slowed.transform, sound.transform.parent);
        Assert.Equal(SpellArt.FreezeSoundPath, sound.GetComponent<Engine.Audio.AudioEventEmitter>()!.eventPath);
        using (var bank = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Content, "sounds", "Master.json"))))
            Assert.Contains(bank.RootElement.GetProperty("events").EnumerateArray(), e => e.GetProperty("path").GetString() == SpellArt.FreezeSoundPath);
        slow.SetEntity(unit);
        Assert.False(sound.activeSelf);
        slow.Step(world.F);
        Assert.True(sound.activeSelf && slowed.activeSelf);
        world.F.Remove<Slow>(unit);
        slow.Step(world.F);
        Assert.False(slowed.activeSelf);

        var burning = Read("burned");
        var burn = burning.GetComponent<BurnView>()!;
        burn.SetEntity(unit);
        burn.Step(world.F);
        Assert.True(burning.activeSelf);
        world.F.Remove<Burn>(unit);
        burn.Step(world.F);
        Assert.False(burning.activeSelf);
    }
}
