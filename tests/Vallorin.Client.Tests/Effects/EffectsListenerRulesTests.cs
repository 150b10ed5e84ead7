/*
 * Checks how match events turn into visible effects, from the JSON effect library to the listener
 * that spawns from it. The tests that need an engine create their own HeadlessHost and make its
 * engine current before building objects; the two text tests call static formatters and need
 * neither. MakeListener joins the library, the pools and the listener and returns a live list that
 * grows with each created effect. Tests then call a listener method directly, advance the host's
 * clock where time matters, and read that list or the effect objects.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Effects;

public sealed class EffectsListenerRulesTests
{
    /// <summary>
    /// Builds a configured listener on the current engine, so the caller must have called
    /// MakeCurrent first. The list in made is the one the event handler goes on filling, so effects
    /// created after the return show up in it too.
    /// </summary>
    private static EffectsListener MakeListener(HeadlessHost host, out List<(string Spec, GameObject Effect)> made)
    {
        var library = EffectLibrary.For(host.Engine, AssetCatalog.Empty);
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        pools.vfxSpecPoolsToSetup = [.. library.Pooled];
        var listener = new GameObject("listener").AddComponent<EffectsListener>();
        listener.Library = library;
        MatchEffects.Configure(listener, library, host.Engine.Log);
        var list = new List<(string, GameObject)>();
        // Subscribed before the first frame, so an effect made during that frame would be recorded
        // as well.
        listener.EffectCreated += (spec, effect) => list.Add((spec.name, effect));
        made = list;
        host.Step();
        return listener;
    }

    [Fact]
    public void EveryShippedEffectLoadsWithItsPoolAndTheListenerNamesOnlyEffectsThatExist()
    {
        using var host = new HeadlessHost();
        // Locals are disposed in reverse order, so the engine stops being current before the host
        // is disposed.
        using var _ = host.Engine.MakeCurrent();
        var log = new List<string>();
        // The sink is set before the library loads and the listener is configured, so that
        // messages from both steps land in the list checked below.
        host.Engine.Log.Sink = e => log.Add(e.Text);
        var library = EffectLibrary.For(host.Engine, AssetCatalog.Empty);
        Assert.Empty(library.Problems);
        // The count is exact: adding or removing a shipped effect means changing this number, and
        // the equal count on the next line means its pool entry has to change with it.
        Assert.Equal(27, library.Specs.Count);
        Assert.Equal(library.Specs.Count, library.Pooled.Count);
        var listener = new GameObject("listener").AddComponent<EffectsListener>();
        MatchEffects.Configure(listener, library, host.Engine.Log);
        Assert.DoesNotContain(log, l => l.Contains("listener.json", StringComparison.Ordinal));
        // Reflection picks up the public fields of this type, so a new effect reference on the
        // listener is covered without touching the test. A field left null, or naming a spec the
        // library lacks, fails here.
        foreach (var field in typeof(EffectsListener).GetFields().Where(f => f.FieldType == typeof(AssetRefVFXSpec)))
            Assert.NotNull(library.Find((AssetRefVFXSpec)field.GetValue(listener)!));
        // Asking again for the same engine and catalog returns the same instance, not a second
        // load.
        Assert.Same(library, EffectLibrary.For(host.Engine, AssetCatalog.Empty));
    }

    /// <summary>
    /// Each row is the content of one bad file and a fragment of the message it must give. The
    /// fragment names the field by its path, down to the list index, as in
    /// prefab.components[0].startSize.
    /// </summary>
    [Theory]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\"}", "prefab is missing")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"x\", \"prefab\": {}}", "$guid must be a positive decimal guid")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"Delay\": -1, \"prefab\": {}}", "Delay must be from 0 to 3600")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {\"components\": [{\"$type\": \"Process\"}]}}", "prefab.components[0].$type names no effect component kind")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {\"components\": [{\"$type\": \"ParticleSystem\", \"startSize\": [1, 2, 3]}]}}", "prefab.components[0].startSize must be a number or [min, max]")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {\"components\": [{\"$type\": \"SetColorOfParticleSystems\", \"particleSystems\": [\"Nope\"]}]}}", "particleSystems[0] names no object of this effect: 'Nope'")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {\"components\": [{\"$type\": \"ParticleSystem\", \"simulationSpace\": \"Orbit\"}]}}", "simulationSpace must be one of Local, World, Custom")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {\"scale\": \"big\"}}", "prefab.scale must be a list of numbers")]
    [InlineData("{\"$type\": \"VFXSpecAsset\", \"$guid\": \"5\", \"prefab\": {}} trailing", "not valid JSON")]
    public void AMalformedEffectIsReportedWithItsFileAndFieldAndLeftOut(string json, string problem)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var folder = Directory.CreateTempSubdirectory("effects");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "bad.json"), json);
            File.WriteAllText(Path.Combine(folder.FullName, "good.json"), "{\"$type\": \"VFXSpecAsset\", \"$guid\": \"6\", \"prefab\": {\"name\": \"Good\"}}");
            // The pool list names the good effect first and guid 5 second. No loaded effect has
            // guid 5, so the second entry must be reported as vfxSpecPoolsToSetup[1].
            File.WriteAllText(Path.Combine(folder.FullName, EffectLibrary.PoolsFile), "{\"vfxSpecPoolsToSetup\": [\"6\", \"5\"]}");
            var library = EffectLibrary.Load(folder.FullName, AssetCatalog.Empty, new GameObject("holder").transform);
            // Exactly one problem may mention the bad file: a second message for the same mistake
            // fails the test just as silence does.
            var refused = Assert.Single(library.Problems, p => p.Contains("bad.json", StringComparison.Ordinal));
            Assert.Contains(problem, refused, StringComparison.Ordinal);
            // The bad file costs only itself: its neighbour still loads and still gets its pool.
            Assert.Equal("Good", Assert.Single(library.Specs.Values).prefab!.name);
            Assert.Equal("Good", Assert.Single(library.Pooled).prefab!.name);
            Assert.Contains(library.Problems, p => p.Contains("vfxSpecPoolsToSetup[1] names no effect: 5", StringComparison.Ordinal));
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            folder.Delete(true);
        }
    }

    /// <summary>
    /// The drift follows the side that delivered the gold, not the local player, which is why a
    /// spectator sees Left for one row and Right for another. In the hidden row the drift value is
    /// not read.
    /// </summary>
    [Theory]
    [InlineData(Side.Left, Side.Left, true, Direction.Left)]
    [InlineData(Side.Left, Side.Right, false, Direction.Right)]
    [InlineData(Side.Right, Side.Right, true, Direction.Right)]
    [InlineData(Side.Spectator, Side.Right, true, Direction.Right)]
    [InlineData(Side.Spectator, Side.Left, true, Direction.Left)]
    public void DeliveredGoldIsShownToItsOwnSideAndToSpectators(Side local, Side side, bool shown, Direction drift)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        // The local side decides whether anything is shown, so it is set before the events are
        // raised.
        PlayersTeamData.Instance.Side = local;
        var listener = MakeListener(host, out var made);
        listener.OnGoldDroppedOff(new EventGoldDroppedOff { Amount = 12, Side = side, Position = new FixedVector3((Fixed)3, Fixed.Zero, Fixed.Zero) });
        listener.OnManaDroppedOff(new EventManaDroppedOff { Amount = 4, Side = side });
        // One effect for the gold and one for the mana, or none at all when the other side
        // delivered.
        Assert.Equal(shown ? 2 : 0, made.Count);
        // With nothing shown the list is empty, and indexing it below would throw.
        if (!shown) return;
        var gold = made[0].Effect.GetComponent<Tick>()!;
        Assert.Equal("gold-number", made[0].Spec);
        Assert.Equal("+12", gold.Text);
        Assert.Equal(drift, gold.directionOfAttack);
        Assert.True(made[0].Effect.activeSelf);
        Assert.Equal("+4", made[1].Effect.GetComponent<Tick>()!.Text);
        // Raised again by a re-simulated frame: nothing more.
        listener.OnGoldDroppedOff(new EventGoldDroppedOff { Amount = 12, Side = side, Position = new FixedVector3((Fixed)3, Fixed.Zero, Fixed.Zero) });
        Assert.Equal(2, made.Count);
    }

    /// <summary>
    /// A fraction is kept as far as it goes and no trailing zeros are added: 12.5 stays 12.5, while
    /// 10 has no decimal point.
    /// </summary>
    [Theory]
    [InlineData("12.5", "12.5")]
    [InlineData("10", "10")]
    [InlineData("0.25", "0.25")]
    public void ADamageNumberReadsTheDamageInItsShortestForm(string damage, string text) =>
        Assert.Equal(text, EffectsListener.DamageText(Fixed.Parse(damage)));

    /// <summary>
    /// The amount is rounded to the nearest whole number, not cut: 1.5 becomes 2 and 12.4 becomes
    /// 12. A plus sign goes in front.
    /// </summary>
    [Theory]
    [InlineData("1.5", "+2")]
    [InlineData("12.4", "+12")]
    [InlineData("250", "+250")]
    public void AHealNumberReadsTheAmountToAWholeNumber(string amount, string text) => Assert.Equal(text, EffectsListener.HealText(Fixed.Parse(amount)));

    [Fact]
    public void AWarningAreaLivesForItsEventsTimeAndTakesItsRadius()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var listener = MakeListener(host, out var made);
        // The 3 is the radius, which becomes the scale on all three axes, and the half is the
        // lifetime in seconds.
        listener.OnDamageAnticipation(new EventDamageAnticipationCircle(), listener.assetRefDamageAnticipationCircleVFX, (Fixed)3, default, Fixed.Half);
        var circle = Assert.Single(made).Effect;
        Assert.Equal("warning-circle", made[0].Spec);
        Assert.Equal(new Vector3(3), circle.transform.localScale);
        host.StepSeconds(0.4);
        Assert.True(circle.activeSelf);
        // The two waits add up to 0.6 s, just past the 0.5 s lifetime; the check at 0.4 s shows
        // that the circle did not go early.
        host.StepSeconds(0.2);
        Assert.False(circle.activeSelf);
    }

    [Fact]
    public void AClientRequestMakesItsEffectOnlyWhileAMatchRuns()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var listener = MakeListener(host, out var made);
        Assert.Same(listener.spawnVFXDataEventChannel, EffectsListener.GetSpawnVFXEventChannel());
        // No match has been started here, so the request reaches the listener's own channel and
        // must still create nothing.
        EffectsListener.GetSpawnVFXEventChannel()!.Raise(new SpawnVFXData { vfxSpecAsset = listener.Library.Specs.Values.First(), position = Vector3.One });
        Assert.Empty(made);
        Assert.Empty(Engine.EngineObject.FindObjectsOfType<Tick>());
    }

    /// <summary>The blood setting is its own flag: the engine's per-type context must not hand it out as another flag (the administrator's, say).</summary>
    [Fact]
    public void TheBloodSettingIsOnAndIsNoOtherFlag()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var blood = EffectsListener.BloodSetting(host.Engine);
        Assert.True(blood.Value);
        Assert.False(Vallorin.Hud.AdminFlag.Instance.Value);
        Assert.NotSame(blood, Vallorin.Hud.AdminFlag.Instance);
        // Repeated calls return one shared object per engine, so callers that hold it see the same
        // value.
        Assert.Same(blood, EffectsListener.BloodSetting(host.Engine));
    }
}
