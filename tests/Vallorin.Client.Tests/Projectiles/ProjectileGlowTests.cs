using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Presentation;

namespace Vallorin.Client.Tests.Projectiles;

/// <summary>A projectile's damage-type glow when it lands, when it is removed in flight, and on the arrows copied from it.</summary>
public sealed class ProjectileGlowTests
{
    /// <summary>A projectile object with its glow view, one shown fire item playing in world space and a trail.</summary>
    private sealed class Arrow : IDisposable
    {
        public readonly HeadlessHost Host = new();
        private readonly IDisposable _current;
        public readonly GameObject Root;
        public readonly ProjectileDamageEffectView View;
        public readonly DamageTypeEffectItem Fire;
        public readonly ParticleSystem Flames;
        public readonly SetTrailLifetimeFromProjectileVelocity Trail;

        public Arrow()
        {
            _current = Host.Engine.MakeCurrent();
            Root = new GameObject("arrow");
            var pivot = new GameObject("pivot");
            pivot.transform.SetParent(Root.transform, false);
            var fire = new GameObject("Fire Glow");
            fire.SetActive(false);
            fire.transform.SetParent(pivot.transform, false);
            Flames = fire.AddComponent<ParticleSystem>();
            (Flames.playOnAwake, Flames.rateOverTime, Flames.startLifetime) = (false, 60, new ParticleRange(2, 2));
            Flames.simulationSpace = ParticleSystemSimulationSpace.World;
            Fire = fire.AddComponent<DamageTypeEffectItem>();
            var trail = new GameObject("trail");
            trail.transform.SetParent(pivot.transform, false);
            trail.AddComponent<TrailRenderer>();
            Trail = trail.AddComponent<SetTrailLifetimeFromProjectileVelocity>();
            View = Root.AddComponent<ProjectileDamageEffectView>();
            Host.Step();
            // What the projectile's damage type does on its first frame.
            fire.SetActive(true);
            Host.Step(10);
        }

        public void Dispose()
        {
            _current.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Without a match the first frame hides the items and collects them; shown, an item plays. Landed, the trail
    /// stops at once and the glow keeps burning a random 1 to 8 seconds, then stops emitting and keeps the live
    /// flames; a landed arrow removed later takes its items with it.
    /// </summary>
    [Fact]
    public void ALandedArrowSmouldersOneToEightSecondsAndTakesItsGlowWithIt()
    {
        using var arrow = new Arrow();
        Assert.Same(arrow.Fire, Assert.Single(arrow.View.DamageEffectItems));
        Assert.True(arrow.Flames.isEmitting);

        arrow.View.HasLandedOnGround();
        Assert.True(arrow.View.HasLanded);
        Assert.True(arrow.Trail.IsLanded);
        arrow.Host.StepSeconds(ProjectileDamageEffectView.MinSmoulder - 0.1);
        Assert.True(arrow.Flames.isEmitting);
        arrow.Host.StepSeconds(ProjectileDamageEffectView.MaxSmoulder - ProjectileDamageEffectView.MinSmoulder + 0.2);
        Assert.False(arrow.Flames.isEmitting);
        Assert.False(arrow.Fire.IsActive);

        EngineObject.Destroy(arrow.Root);
        arrow.Host.Step();
        Assert.False(arrow.Fire.Exists());
    }

    /// <summary>
    /// Removed while flying (it hit something), the glow stops emitting and is left in the scene, its flames still
    /// alive where they were, for three seconds; <see cref="ProjectileDamageEffectView.Landed"/> stops it at once
    /// and a landed arrow leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArrowRemovedInFlightLeavesItsFlamesToFinish(bool landedFirst)
    {
        using var arrow = new Arrow();
        arrow.Root.transform.position = new System.Numerics.Vector3(4, 2, 0);
        var placed = arrow.Fire.transform.position;
        if (landedFirst)
        {
            arrow.View.Landed();
            Assert.False(arrow.Flames.isEmitting);
            Assert.True(arrow.Trail.IsLanded);
        }
        EngineObject.Destroy(arrow.Root);
        arrow.Host.Step();
        Assert.False(arrow.Root.Exists());
        if (landedFirst)
        {
            Assert.False(arrow.Fire.Exists());
            return;
        }
        Assert.True(arrow.Fire.Exists());
        Assert.Null(arrow.Fire.transform.parent);
        Assert.Equal(placed, arrow.Fire.transform.position);
        Assert.False(arrow.Flames.isEmitting);
        Assert.True(arrow.Flames.particleCount > 0);
        arrow.Host.StepSeconds(ProjectileDamageEffectView.Linger - 0.1);
        Assert.True(arrow.Fire.Exists());
        arrow.Host.StepSeconds(0.2);
        Assert.False(arrow.Fire.Exists());
    }

    /// <summary>A match scene unloaded under a flying arrow takes its glow with it: nothing is left in the next scene.</summary>
    [Fact]
    public void AnUnloadedSceneLeavesNoFlames()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        DamageTypeEffectItem? fire = null;
        host.Engine.Scenes.Register("match", _ =>
        {
            var arrow = new GameObject("arrow");
            var glow = new GameObject("Fire Glow");
            glow.transform.SetParent(arrow.transform, false);
            glow.AddComponent<ParticleSystem>();
            fire = glow.AddComponent<DamageTypeEffectItem>();
            arrow.AddComponent<ProjectileDamageEffectView>();
        });
        host.Engine.Scenes.Register("menu", _ => new GameObject("menu"));
        host.Engine.Scenes.LoadSceneAsync("match", LoadSceneMode.Single);
        host.Step(3);
        Assert.True(fire.Exists());
        host.Engine.Scenes.LoadSceneAsync("menu", LoadSceneMode.Single);
        host.Step(3);
        Assert.False(fire.Exists());
        Assert.Null(GameObject.Find("Fire Glow"));
    }

    /// <summary>
    /// The arrow left stuck in a body is scenery: copied from a projectile's object, it keeps its glow items hidden
    /// and under it, loses the glow view, the projectile view and its entity binding, and its removal leaves nothing
    /// shown: switched off, it waits for the next arrow, which gets it back as it was.
    /// </summary>
    [Fact]
    public void TheStuckArrowIsMadeFromAProjectileWithoutItsGlowOrViews()
    {
        using var arrow = new Arrow();
        arrow.Root.AddComponent<ProjectileView>();
        var manager = new GameObject("manager").AddComponent<ArrowStickInBodyManager>();
        manager.stuckInArrow = () => EngineObject.Instantiate(arrow.Root);
        arrow.Host.Step();
        manager.HandleProjectileRemovedAtMaxRange(new Simulation.EventProjectileRemovedAtMaxRange
        {
            Velocity = new Deterministic.FixedVector2(10, 0),
            DoesStickInBodies = true,
        });
        var copy = Assert.Single(manager.Copies);
        Assert.Equal(ArrowStickInBodyManager.FollowBodyArrowName, copy.name);
        Assert.Null(copy.GetComponent<ProjectileDamageEffectView>());
        Assert.Null(copy.GetComponent<EntityView>());
        var glow = Assert.Single(copy.GetComponentsInChildren<DamageTypeEffectItem>(true));
        Assert.False(glow.gameObject.activeSelf);
        arrow.Host.StepSeconds(ArrowStickInBodyManager.CopyLifetime + 0.1);
        Assert.False(copy.activeInHierarchy);
        Assert.Empty(manager.Copies);
        Assert.Equal(1, manager.FreeCopies);
        manager.HandleProjectileRemovedAtMaxRange(new Simulation.EventProjectileRemovedAtMaxRange
        {
            Velocity = new Deterministic.FixedVector2(10, 0),
            DoesStickInBodies = true,
        });
        Assert.Same(copy, Assert.Single(manager.Copies));
        Assert.True(copy.activeSelf);
        Assert.Null(copy.GetComponent<EntityView>());
        Assert.False(Assert.Single(copy.GetComponentsInChildren<DamageTypeEffectItem>(true)).gameObject.activeSelf);
    }
}
