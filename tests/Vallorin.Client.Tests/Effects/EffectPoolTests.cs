/*
 * Checks how an effect is made from a VFXSpecAsset: which object a direction picks, whether the
 * copy comes from a pool or is made plain, when it shows and sounds, and how it ends. Template and
 * Spec build a switched-off object and the asset pointing to it, and Make passes them to CreateVFX
 * at a fixed position. Pools are keyed by the template object and list their free copies: a copy
 * leaves the list when taken and returns when it is switched off. Each test makes its own host
 * current before it creates objects, because they belong to that engine.
 */
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client.Tests.Effects;

public sealed class EffectPoolTests
{
    /// <summary>
    /// An empty Behaviour, there only because CreateVFX has to be given one.
    /// </summary>
    private sealed class Runner : Behaviour;

    /// <summary>
    /// Keeps the entity it was last told. A value still at default shows that SetEntity was not
    /// called with a real handle.
    /// </summary>
    private sealed class Tracker : Behaviour, EntityTracker
    {
        public EntityHandle Entity;

        public void SetEntity(EntityHandle entity) => Entity = entity;
    }

    /// <summary>
    /// The object is switched off before build runs, so components are added to an inactive object
    /// and the template itself does not play in the scene.
    /// </summary>
    private static GameObject Template(string name, Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        build?.Invoke(go);
        return go;
    }

    /// <summary>
    /// The set callback runs after the prefab is assigned, so a test can override anything, and the
    /// asset takes the prefab's name.
    /// </summary>
    private static VFXSpecAsset Spec(GameObject prefab, Action<VFXSpecAsset>? set = null)
    {
        var spec = DataAsset.CreateInstance<VFXSpecAsset>(prefab.name);
        spec.prefab = prefab;
        set?.Invoke(spec);
        return spec;
    }

    /// <summary>
    /// The defaults stand for an effect tied to no entity, without sound, and with its lifetime
    /// left to the spec: a removeAfter of 0 means no override. Tests compare against the fixed
    /// position (1, 2, 0).
    /// </summary>
    private static GameObject? Make(VFXSpecAsset spec, Behaviour runner, IObjectPoolManager? pools, AudioEventChannel? channel = null, float removeAfter = 0,
        EntityHandle entity = default, Direction direction = Direction.Left) =>
        spec.CreateVFX(null, entity, direction, new Vector3(1, 2, 0), runner, pools, null, channel, removeAfter);

    [Fact]
    public void APoolMakesTenInactiveCopiesAndGrowsByTenOnlyWhenAllAreInUse()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var prefab = Template("spark");
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        pools.AddPool(prefab);
        // Adding the same prefab again must change nothing, so the count below is 10 and not 20.
        pools.AddPool(prefab);
        var pool = pools.Pools[prefab];
        Assert.Equal(10, pool.Pool.Count);
        Assert.All(pool.Pool, c => Assert.False(c.activeSelf));

        var taken = Enumerable.Range(0, 10).Select(_ => pools.GetInstance(prefab)!).ToList();
        Assert.Empty(pool.Pool);
        Assert.Equal(10, pool.Made);
        // The free list is empty, so ten more are made and one of them is handed out: 20 made, 9
        // free.
        var eleventh = pools.GetInstance(prefab)!;
        Assert.Equal(20, pool.Made);
        Assert.Equal(9, pool.Pool.Count);
        Assert.DoesNotContain(eleventh, taken);
        // GetInstance hands copies out switched off; showing them is left to the caller.
        Assert.False(eleventh.activeSelf);

        // Released by switching it off, once, to the end of the free list.
        taken[3].SetActive(true);
        taken[3].SetActive(false);
        // The copy went back when it was switched off, so this call must not list it twice: 9 free
        // plus 1 is 10.
        VFXSpecAsset.Remove(taken[3], "spark");
        Assert.Equal(10, pool.Pool.Count);
        Assert.Same(taken[3], pool.Pool.Last!.Value);
        // A prefab without a pool gives null rather than a new pool.
        Assert.Null(pools.GetInstance(Template("unpooled")));
    }

    [Fact]
    public void TheListedEffectsGetPoolsForEachOfTheirObjectsOnceTheirAssetsAreLoaded()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var main = Template("main");
        var right = Template("right");
        // The same object serves as main and as left prefab, so two pools are expected from three
        // entries.
        var listed = Spec(main, s => { s.isDirectional = true; s.rightDirectionPrefab = right; s.leftDirectionPrefab = main; });
        var plain = Spec(Template("not pooled"), s => s.IsPooled = false);
        var loaded = false;
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        pools.vfxSpecPoolsToSetup = [listed, plain];
        pools.assetsLoaded = () => loaded;
        // Two frames pass with the assets not loaded, showing that the manager keeps asking
        // assetsLoaded instead of checking it once at the start.
        host.Step(2);
        Assert.False(pools.HasCreatedPools);
        loaded = true;
        host.Step();
        Assert.Equal([main, right], pools.Pools.Keys);
    }

    /// <summary>
    /// No left prefab is set below, so Left falls back to main. In the first row a right prefab
    /// exists but is ignored, as the spec is not directional.
    /// </summary>
    [Theory]
    [InlineData(false, Direction.Right, "main")]
    [InlineData(true, Direction.Left, "main")]
    [InlineData(true, Direction.Right, "right")]
    [InlineData(true, Direction.None, "none")]
    public void ADirectionalSpecFallsBackToItsMainObject(bool directional, Direction direction, string expected)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var spec = Spec(Template("main"), s =>
        {
            s.isDirectional = directional;
            s.rightDirectionPrefab = Template("right");
            s.noDirectionPrefab = Template("none");
        });
        Assert.Equal(expected, spec.GetPrefab(direction)!.name);
        // Prefabs leaves out the unset left one and lists the others even when the spec is not
        // directional.
        Assert.Equal(["main", "right", "none"], spec.Prefabs().Select(p => p.name));
    }

    /// <summary>
    /// The decision: a pooled effect whose object has no pool is made as a plain copy, shown and destroyed at
    /// its end; one with a pool is shown from the pool and goes back to it.
    /// </summary>
    [Fact]
    public void AnEffectWhoseObjectHasNoPoolIsMadeAsAPlainCopy()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        var pooledPrefab = Template("pooled");
        pools.AddPool(pooledPrefab);
        var unlisted = Spec(Template("unlisted"), s => s.RemoveAfter = 1);
        var listed = Spec(pooledPrefab, s => s.RemoveAfter = 1);

        var plain = Make(unlisted, runner, pools)!;
        var pooled = Make(listed, runner, pools)!;
        // Without a delay both copies are already showing when Make returns, before any frame.
        Assert.True(plain.activeSelf && pooled.activeSelf);
        Assert.Null(plain.GetComponent<PooledObject>());
        Assert.Equal(new Vector3(1, 2, 0), plain.transform.position);
        Assert.Equal(9, pools.Pools[pooledPrefab].Pool.Count);
        // Just past the lifetime of 1 the two ways part: the plain copy is destroyed, while the
        // pooled one is switched off and listed as free again.
        host.StepSeconds(1.1);
        Assert.True(plain.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.False(pooled.activeSelf);
        Assert.Equal(10, pools.Pools[pooledPrefab].Pool.Count);
        // No pool manager at all: plain copies too.
        Assert.Null(Make(listed, runner, null)!.GetComponent<PooledObject>());
    }

    [Fact]
    public void ADelayedEffectIsHiddenAndSilentUntilItShowsWithItsSound()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var channel = DataAsset.CreateInstance<AudioEventChannel>("game");
        var heard = new List<AudioEvent>();
        channel.Register(heard.Add);
        var cue = DataAsset.CreateInstance<AudioCue>("boom");
        cue.soundEvent = "event:/Match/Boom";
        var spec = Spec(Template("boom"), s => { s.Delay = 1; s.audioCue = cue; s.RemoveAfter = 0; });
        // Make returns the copy at once even though it stays hidden during the delay.
        var copy = Make(spec, runner, null, channel)!;
        host.StepSeconds(0.9);
        Assert.False(copy.activeSelf);
        Assert.Empty(heard);
        host.StepSeconds(0.2);
        Assert.True(copy.activeSelf);
        var sound = Assert.Single(heard);
        Assert.Equal("event:/Match/Boom", sound.soundEvent);
        // The sound is placed in the scene, at the position of the effect.
        Assert.True(sound.isSpatial);
        Assert.Equal(new Vector3(1, 2, 0), sound.position);
        // A lifetime of 0 means five seconds, counted from when it shows.
        host.StepSeconds(4.8);
        // The effect showed at about 1 second and the clock is now at 5.9, so it has until about
        // 6. Had the five seconds run from creation, it would already be gone.
        Assert.False(copy.IsDestroyed);
        host.StepSeconds(0.3);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void APooledCopyWhoseParticlesSwitchItOffReturnsWhenTheyEndAndTheOverrideSetsTheLifetime()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        var burst = Template("burst", go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = false;
            ps.duration = 0.2f;
            ps.startLifetime = 0.3f;
            ps.rateOverTime = 0;
            ps.bursts.Add(new ParticleBurst(0, 5));
            ps.stopAction = ParticleSystemStopAction.Disable;
        });
        var still = Template("still");
        pools.AddPool(burst);
        pools.AddPool(still);
        var copy = Make(Spec(burst), runner, pools)!;
        // The burst is set at time 0, so its five particles exist as soon as the copy is shown,
        // with no frame stepped.
        Assert.Equal(5, copy.GetComponent<ParticleSystem>()!.particleCount);
        // The particles live 0.3 seconds and the system does not loop, so by 0.7 it has ended; its
        // stop action switches the copy off, which sends it back to the pool.
        host.StepSeconds(0.7);
        Assert.False(copy.activeSelf);
        Assert.Equal(10, pools.Pools[burst].Pool.Count);

        // The removeAfter argument wins over the spec: the copy ends after 0.5 seconds, not 9.
        var timed = Make(Spec(still, s => s.RemoveAfter = 9), runner, pools, removeAfter: 0.5f)!;
        host.StepSeconds(0.6);
        Assert.False(timed.activeSelf);
        Assert.Equal(10, pools.Pools[still].Pool.Count);
    }

    [Fact]
    public void AnEffectOnAnEntityThatIsGoneShowsNothingAndLeavesItsPoolWhole()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        // Three trackers cover the cases: one on the root, one on a child that is on and one on a
        // child that is off.
        var prefab = Template("aura", go =>
        {
            go.AddComponent<Tracker>();
            var on = new GameObject("on");
            on.transform.SetParent(go.transform, false);
            on.AddComponent<Tracker>();
            var off = new GameObject("off");
            off.transform.SetParent(go.transform, false);
            off.SetActive(false);
            off.AddComponent<Tracker>();
        });
        pools.AddPool(prefab);
        // No entity is created in this test, so the handle refers to nothing.
        var gone = new EntityHandle(7, 3);
        Assert.Null(Make(Spec(prefab), runner, pools, entity: gone));
        var pool = pools.Pools[prefab];
        // Ten free and ten made mean that the copy taken for the attempt was put back and the pool
        // did not grow.
        Assert.Equal(10, pool.Pool.Count);
        Assert.Equal(10, pool.Made);
        Assert.All(pool.Pool, c => Assert.False(c.activeSelf));
        // The copy and its child that is switched on were told the entity, once each; the child switched off was not.
        var told = Assert.Single(pool.Pool, c => c.GetComponent<Tracker>()!.Entity == gone);
        // Passing true includes inactive children, so the third tracker is listed too, still at
        // its default.
        Assert.Equal([gone, gone, default], told.GetComponentsInChildren<Tracker>(true).Select(t => t.Entity));
    }
    /// <summary>
    /// A copy that switches itself off early (a status effect whose unit is cured) and is out again for another
    /// unit keeps its new lifetime: the first showing's timer leaves it alone.
    /// </summary>
    [Fact]
    public void AnEarlierShowingsTimerLeavesACopyThatIsOutAgainAlone()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var pools = new GameObject("pools").AddComponent<ObjectPoolManager>();
        var status = Template("status");
        pools.AddPool(status);
        var spec = Spec(status, s => s.RemoveAfter = 1);
        var first = Make(spec, runner, pools)!;
        // Takes the nine other copies, so the first one, once released, is the only free copy and
        // the next Make has to return it.
        for (var i = 1; i < 10; i++) Make(spec, runner, pools);
        host.StepSeconds(0.1);
        first.SetActive(false);
        host.StepSeconds(0.3);
        var again = Make(spec, runner, pools)!;
        Assert.Same(first, again);
        // The first showing began at 0 and its timer falls due at 1. The second began at 0.4 and
        // ends at 1.4. The clock is now at 1.2, between the two, so only a stale timer could have
        // switched the copy off.
        host.StepSeconds(0.8);
        Assert.True(again.activeSelf, "the first showing's timer switched off the second showing");
        // The nine others ended at 1 and are free again; the tenth is still showing.
        Assert.Equal(9, pools.Pools[status].Pool.Count);
        host.StepSeconds(0.4);
        Assert.False(again.activeSelf);
        Assert.Equal(10, pools.Pools[status].Pool.Count);
    }
}
