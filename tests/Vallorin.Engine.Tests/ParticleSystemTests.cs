/*
 * Checks particle systems and trails through counts, positions and draw commands, on a
 * HeadlessHost whose time the tests advance by hand. MakeSystem prepares a system on a hidden
 * object and then shows it, so playback begins with the test's settings; MakeCamera is added where
 * drawing is checked. Afterwards the tests step time and read the system itself, a copied Particle
 * array, or the renderer's last frame. GetParticles copies out, so edits count when SetParticles
 * writes them back.
 */
using System.Numerics;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem MakeSystem(string name = "fx", Transform? parent = null, Action<ParticleSystem>? setUp = null)
    {
        var go = new GameObject(name);
        // The object stays hidden until setUp has run. Showing it starts playback and fires a
        // burst due at time 0 at once, so settings made later would miss that first burst.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Emission, speed and spread are turned off, so particles come from what a test adds and
        // stand still unless it gives them a speed.
        ps.rateOverTime = 0;
        ps.startSpeed = 0;
        ps.spreadAngle = 0;
        setUp?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    private static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3.6f;
        return camera;
    }

    /// <summary>
    /// The timeline: 5 particles at 0 s and 3 more at 0.25 s make 8 at 0.3 s. At 0.7 s the 0.5 s
    /// cycle is over but all still live. They die at 1.0 s and 1.25 s, so at 1.4 s the system is
    /// empty and the stop action has hidden the object.
    /// </summary>
    [Fact]
    public void ANonLoopingBurstPlaysUntilItsLastParticleDiesThenDisablesItsObject()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.startLifetime = 1;
            p.bursts.Add(new ParticleBurst(0, 5));
            p.bursts.Add(new ParticleBurst(0.25f, 3));
            p.stopAction = ParticleSystemStopAction.Disable;
        });
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.3);
        Assert.Equal(8, ps.particleCount);
        host.StepSeconds(0.4);
        // The cycle is over, so no more are made, but it plays while particles live.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(ps.gameObject.activeSelf);
        host.StepSeconds(0.7);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void ALoopingRateEmitsItsShareOfEachSecondAndBurstsAgainEachCycle()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p =>
        {
            p.duration = 1;
            p.startLifetime = 10;
            p.rateOverTime = 30;
            p.bursts.Add(new ParticleBurst(0, 100));
        });
        Assert.Equal(100, ps.particleCount);
        host.StepSeconds(2.5);
        // 2.5 s at 30 a second, plus the bursts at 0, 1 and 2.
        Assert.InRange(ps.particleCount, 300 + 74, 300 + 76);
        Assert.True(ps.isPlaying);
    }

    /// <summary>
    /// The last three numbers are the parent's count, the child's count right after the stop, and
    /// the child's count one second later. In the last row the child was not stopped, so its rate
    /// of 2 a second takes it from 4 to 6.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, true, 4, 4, 4)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, true, 0, 0, 0)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, false, 0, 4, 6)]
    public void StopReachesTheChildrenOnlyWhenAsked(ParticleSystemStopBehavior behavior, bool withChildren, int parentAfter, int childAfter, int childLater)
    {
        using var host = new HeadlessHost();
        var parent = MakeSystem("parent", setUp: p => { p.startLifetime = 10; p.bursts.Add(new ParticleBurst(0, 4)); p.rateOverTime = 0; });
        var child = MakeSystem("child", parent.transform, p => { p.startLifetime = 10; p.bursts.Add(new ParticleBurst(0, 4)); p.rateOverTime = 2; });
        parent.Stop(withChildren, behavior);
        Assert.False(parent.isPlaying);
        Assert.Equal(withChildren, !child.isPlaying);
        Assert.Equal(parentAfter, parent.particleCount);
        Assert.Equal(childAfter, child.particleCount);
        host.StepSeconds(1);
        Assert.Equal(parentAfter, parent.particleCount);
        Assert.Equal(childLater, child.particleCount);
        // IsAlive looks at the children too: in the last case the parent is empty, yet it is alive
        // because of the child's 6 particles.
        Assert.True(parent.IsAlive() == (parentAfter + childLater > 0));

        // Called without arguments, Play and Clear both reach the child as well.
        parent.Play();
        Assert.True(parent.isPlaying && child.isPlaying);
        parent.Clear();
        Assert.Equal(0, parent.particleCount + child.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Custom, 0f)]
    public void LocalParticlesMoveWithTheirObjectWhileWorldAndCustomOnesStayBehind(ParticleSystemSimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        var anchor = new GameObject("anchor");
        anchor.transform.position = new Vector3(-3, 0, 0);
        var ps = MakeSystem(setUp: p =>
        {
            p.simulationSpace = space;
            p.customSimulationSpace = anchor.transform;
            p.startLifetime = 10;
        });
        // The particle is born at the origin with no speed, before the object moves to x = 5, so
        // any later change in its world position comes from the object.
        ps.Emit(1);
        ps.transform.position = new Vector3(5, 0, 0);
        host.Step();
        var particles = new Particle[4];
        Assert.Equal(1, ps.GetParticles(particles));
        Assert.Equal(expectedX, ps.ToWorld(particles[0].position).X, 4);
        // Positions are stored relative to the chosen space: world x = 0 seen from the anchor at
        // -3 is 3.
        if (space == ParticleSystemSimulationSpace.Custom) Assert.Equal(3, particles[0].position.X, 4);
    }

    [Fact]
    public void LiveParticlesCanBeReadAndWrittenAndOneWithNoLifeLeftDiesAtTheNextStep()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p => p.startLifetime = 10);
        ps.Emit(3);
        var particles = new Particle[8];
        var n = ps.GetParticles(particles);
        Assert.Equal(3, n);
        particles[0].velocity = new Vector3(1, 0, 0);
        particles[1].remainingLifetime = 0;
        // The array is a copy, so the new velocity and the spent lifetime have no effect until
        // they are written back.
        ps.SetParticles(particles, n);
        host.StepTime(0.5);
        Assert.Equal(2, ps.GetParticles(particles));
        // Searched by value rather than by index, so the test does not depend on how the survivors
        // are ordered after one dies. The moving one covers 1 × 0.5 s = 0.5.
        Assert.Contains(particles.Take(2), p => MathF.Abs(p.position.X - 0.5f) < 1e-4f);
    }

    [Fact]
    public void TheStartColourIsConstantOrDrawnBetweenTwoAndKeepsItsModeWhenItsRangeChanges()
    {
        using var host = new HeadlessHost();
        // A constant colour ignores both the new range and the pick position, and stays red.
        var constant = new ParticleColor(Color.red).WithRange(Color.blue, Color.green);
        Assert.Equal(ParticleColorMode.Color, constant.mode);
        Assert.Equal(Color.red, constant.Pick(0.7f));
        var range = new ParticleColor(Color.black, Color.white).WithRange(Color.blue, Color.green);
        Assert.Equal(ParticleColorMode.TwoColors, range.mode);
        Assert.Equal(Color.Lerp(Color.blue, Color.green, 0.25f), range.Pick(0.25f));

        var ps = MakeSystem(setUp: p => { p.startColor = range; p.startLifetime = 5; });
        ps.Emit(50);
        var particles = new Particle[50];
        ps.GetParticles(particles);
        // A mix of blue and green has no red, and its green and blue shares add up to 1, wherever
        // between the two it was drawn.
        Assert.All(particles, p => Assert.Equal(0, p.startColor.r, 4));
        Assert.All(particles, p => Assert.Equal(1, p.startColor.g + p.startColor.b, 4));
        // More than 10 different colours among 50 shows that the draw is made per particle, not
        // once for the whole emission.
        Assert.True(particles.Select(p => p.startColor).Distinct().Count() > 10);
    }

    [Fact]
    public void AReusedObjectReplaysFromTheStartWhenShownAgain()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.startLifetime = 0.3f;
            p.bursts.Add(new ParticleBurst(0, 6));
            p.stopAction = ParticleSystemStopAction.Disable;
        });
        // The burst at 0 has died by 0.3 s, after the 0.2 s cycle, so the stop action has already
        // hidden the object.
        host.StepSeconds(0.5);
        Assert.False(ps.gameObject.activeSelf);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        // The burst is back before any step, so showing the object restarts the cycle from time 0.
        // Hiding it below drops the live particles instead of pausing them.
        Assert.Equal(6, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void TheCountStaysWithinTheCap()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p => { p.maxParticles = 7; p.startLifetime = 5; });
        ps.Emit(20);
        Assert.Equal(7, ps.particleCount);
        // Writing particles back is held to the same cap as emitting them. These blank ones have
        // no lifetime, but they are counted until the next step removes them.
        ps.SetParticles(new Particle[20], 20);
        Assert.Equal(7, ps.particleCount);
    }

    [Fact]
    public void EachParticleIsDrawnWhereItIsAndItsTrailRunsBackAlongItsPath()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var ps = MakeSystem(setUp: p =>
        {
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.startLifetime = 2;
            p.startSize = 0.5f;
            p.startSpeed = 1;
            p.direction = Vector3.UnitX;
            p.trails = true;
            // Half of the 2 s lifetime gives a trail of one second. Only 0.5 s passes, so the
            // trail still reaches back to where the particle was born.
            p.trailLifetimeMultiplier = 0.5f;
        });
        ps.Emit(1);
        host.StepSeconds(0.5);
        var circles = host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Circle).ToList();
        var circle = Assert.Single(circles);
        // 100 pixels a world unit from a 3.6 half-height on 720 rows; the camera's centre at (640, 360).
        Assert.Equal(640 + 50, circle.Rect.center.X, 0);
        // Half of the start size of 0.5, at 100 pixels a unit, is a radius of 25.
        Assert.Equal(25, circle.Rect.width / 2, 1);
        var lines = host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Line).ToList();
        Assert.NotEmpty(lines);
        // The segments lie between the birth point at 640 and the particle at 690, with a pixel to
        // spare; one left of 650 proves that the trail goes back near its start.
        Assert.All(lines, l => Assert.InRange(l.Rect.xMin, 639, 691));
        Assert.Contains(lines, l => l.Rect.xMin < 650);
    }


    [Fact]
    public void AnEndedSystemDrawsNothingUntilParticlesComeAgainByEmitOrByPlay()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var ps = MakeSystem(setUp: p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.startLifetime = 0.3f;
            p.bursts.Add(new ParticleBurst(0, 2));
        });
        // Counts what was drawn in the last frame, so a step must come between a change and this
        // call.
        int Circles() => host.Renderer.LastFrame.Count(c => c.Kind == DrawKind.Circle);
        host.Step();
        Assert.Equal(2, Circles());
        Assert.True(ps.isVisible);
        host.StepSeconds(0.5);
        Assert.True(ps.isStopped);
        Assert.Equal(0, Circles());
        // Visibility follows the live particles and not the playing state: it is lost when the
        // last one dies and must come back through Emit as well as through Play.
        Assert.False(ps.isVisible);

        // Particles emitted into a stopped system still move, age and die.
        ps.Emit(3);
        host.Step();
        Assert.Equal(3, Circles());
        Assert.True(ps.isVisible);
        host.StepSeconds(0.5);
        Assert.Equal(0, ps.particleCount);

        // Play on an ended system starts a new cycle, so the burst of 2 at time 0 fires again.
        ps.Play();
        host.Step();
        Assert.Equal(2, Circles());
        host.StepSeconds(0.5);
        Assert.Equal(0, Circles());
    }
    private sealed class CollisionLog : Behaviour
    {
        public readonly List<string> Hits = [];

        /// <summary>
        /// Keeps the name of the other side: the system's object hears of the ground, and the
        /// ground hears of the system's object.
        /// </summary>
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other.name);
    }

    [Fact]
    public void AParticleBouncesOffTheCollisionPlaneAndBothSidesAreTold()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("ground");
        var groundLog = ground.AddComponent<CollisionLog>();
        var ps = MakeSystem(setUp: p =>
        {
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.startLifetime = 5;
            p.startSpeed = 3;
            p.direction = -Vector3.UnitY;
            p.collision = true;
            p.collisionPlane = ground.transform;
            p.bounce = 0.5f;
            p.sendCollisionMessages = true;
        });
        var systemLog = ps.gameObject.AddComponent<CollisionLog>();
        // Moved before Emit because particles in world space keep the place where they were born.
        ps.transform.position = new Vector3(1, 0.1f, 0);
        ps.Emit(1);
        // At speed 3 the particle would fall 0.3 in this step but is only 0.1 above the plane, so
        // it must hit within the step.
        host.StepTime(0.1);
        var hit = Assert.Single(ps.collisionEvents);
        Assert.Equal(0, hit.intersection.Y, 4);
        Assert.Equal(1, hit.intersection.X, 4);
        Assert.Same(ground, hit.other);
        var particles = new Particle[1];
        ps.GetParticles(particles);
        // The speed of 3 downwards comes back as 3 × 0.5 = 1.5 upwards.
        Assert.Equal(1.5f, particles[0].velocity.Y, 4);
        Assert.Equal(["ground"], systemLog.Hits);
        Assert.Equal(["fx"], groundLog.Hits);
        host.StepTime(0.1);
        // Collision events last for one frame: the particle is now rising, so nothing new is added
        // and the old hit is gone.
        Assert.Empty(ps.collisionEvents);
    }

    [Fact]
    public void AStoppedSystemWhoseLastParticleDiedAtTheCollisionPlaneForgetsTheHitNextFrame()
    {
        // Stopped and empty after the hit: the idle system's next update must still clear the events.
        using var host = new HeadlessHost();
        var ps = MakeSystem(setUp: p =>
        {
            p.playOnAwake = false;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.startLifetime = 5;
            p.startSpeed = 3;
            p.direction = -Vector3.UnitY;
            p.collision = true;
            // One hit takes the whole lifetime, so the particle dies in the step in which it
            // collides, and its event must outlive it until the next frame.
            p.lifetimeLoss = 1;
        });
        ps.transform.position = new Vector3(0, 0.1f, 0);
        // The system does not play on waking, so this particle moves and collides while the system
        // is stopped.
        ps.Emit(1);
        host.StepTime(0.1);
        Assert.Single(ps.collisionEvents);
        Assert.True(ps.isStopped);
        host.StepTime(0.1);
        Assert.Empty(ps.collisionEvents);
    }

    [Fact]
    public void ATrailKeepsOnlyTheLastSecondsOfItsPathAndStartsAfreshWhenShownAgain()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var go = new GameObject("arrow");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // Each frame moves the object 0.05, more than this distance, so each frame adds a point.
        trail.minVertexDistance = 0.01f;
        for (var i = 0; i < 60; i++)
        {
            go.transform.position = new Vector3(i * 0.05f, 0, 0);
            host.Step();
        }
        // Half a second at 60 frames is 30 points; the oldest kept is about half a second back.
        Assert.InRange(trail.positionCount, 29, 31);
        // The object ends at 59 × 0.05 = 2.95, and 30 frames of 0.05 are 1.5, so the oldest point
        // lies near 1.45.
        Assert.InRange(trail.GetPosition(0).X, 59 * 0.05f - 1.6f, 59 * 0.05f - 1.4f);
        Assert.Contains(host.Renderer.LastFrame, c => c.Kind == DrawKind.Line);
        trail.emitting = false;
        // With emitting off no points are added, and the old ones run out after 0.5 s; 0.6 s is
        // enough to empty the trail.
        host.StepSeconds(0.6);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        // Gives the trail something to lose, so that the zero below comes from hiding and showing
        // the object. Otherwise a line would join the old place to the new one.
        host.Step();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0, trail.positionCount);
    }
}
