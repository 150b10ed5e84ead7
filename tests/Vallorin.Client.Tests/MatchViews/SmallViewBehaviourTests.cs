/*
 * Checks small presentation components one at a time on a headless engine: a beam line, timed
 * effect triggers, a preview-only removal, radius scaling, a depth formula and slide dust. The
 * tests that need objects open an IndicatorWorld first, because its constructor makes the engine
 * current for the GameObjects built afterwards. Time moves only when a test steps the host, so an
 * assertion placed before a step sees just what enabling or a direct call did.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Presentation.Indicators;

namespace Vallorin.Client.Tests.MatchViews;

public sealed class SmallViewBehaviourTests
{
    /// <summary>
    /// A beam enabled from a pool shows no line on the frame it is enabled; on the next it joins its own position
    /// (point 1) to the target (point 0); an entity without a visual object changes nothing.
    /// </summary>
    [Fact]
    public void ABeamShowsOnceItsOwnPositionIsKnown()
    {
        using var world = new IndicatorWorld();
        var go = new GameObject("beam");
        // Switched off before its components are added, so that the later SetActive(true) enables
        // the beam with its line and position already in place, as a pooled object would be.
        go.SetActive(false);
        var line = go.AddComponent<LineRenderer>();
        var beam = go.AddComponent<LineRendererToTargetPointView>();
        beam.lineRenderer = line;
        go.transform.position = new Vector3(1, 2, 0);
        go.SetActive(true);
        Assert.False(line.enabled);
        beam.Set(new Vector3(7, 0, 0));
        // No visual object is bound to this handle, so the point set just before must survive as
        // the target; the check of point 0 below proves it.
        beam.Set(new EntityHandle(999, 1));
        Assert.False(line.enabled);
        world.Host.Step();
        Assert.True(line.enabled);
        Assert.Equal((new Vector3(7, 0, 0), new Vector3(1, 2, 0)), (line.GetPosition(0), line.GetPosition(1)));
        // The second enable must hide the line again, although it was showing when the object was
        // switched off.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(line.enabled);
    }

    /// <summary>
    /// Each reuse of a pooled effect runs its start at once and its trigger after the step's time; enabling it
    /// again before then restarts the wait; disabling alone does not stop it.
    /// </summary>
    [Fact]
    public void TimedStepsRestartOnEveryEnable()
    {
        using var world = new IndicatorWorld();
        var go = new GameObject("effect");
        go.SetActive(false);
        var view = go.AddComponent<RemoveAfterTimeView>();
        var step = new RemoveAfterTimeTriggers { time = 2 };
        var (starts, triggers) = (0, 0);
        step.start.AddListener(() => starts++);
        step.trigger.AddListener(() => triggers++);
        view.triggers.Add(step);
        go.SetActive(true);
        // The first activation raises start twice, while the re-enable below adds only one, giving
        // 3.
        Assert.Equal((2, 0), (starts, triggers));
        world.Host.StepSeconds(1);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(3, starts);
        // 2.5 s have passed since the first enable but only 1.5 s since the last, so a wait that
        // had not restarted would already have fired.
        world.Host.StepSeconds(1.5);
        Assert.Equal(0, triggers);
        go.SetActive(false);
        // The wait reaches 2.1 s, past the 2 s limit, while the object is inactive; a count of
        // exactly 1 also shows that the earlier waits were dropped.
        world.Host.StepSeconds(0.6);
        Assert.Equal(1, triggers);
    }

    [Fact]
    public void AMatchOnlyPartVanishesFromATemplateShownOutsideAMatch()
    {
        using var world = new IndicatorWorld();
        var unit = new GameObject("preview");
        var part = new GameObject("match only");
        part.transform.SetParent(unit.transform, false);
        part.AddComponent<RemoveIfOnArmyPreview>();
        world.Host.Step(2);
        Assert.True(part.IsDestroyed);
        Assert.False(unit.IsDestroyed);
        Assert.True(world.Host.Engine.Log.Contains(Engine.LogLevel.Message, "Remove on army preview"));
    }

    [Fact]
    public void RadiusIndicatorsScaleByTheirShape()
    {
        using var world = new IndicatorWorld();
        var circle = new GameObject("circle").AddComponent<ScaleToRadiusCircle>();
        var box = new GameObject("box").AddComponent<ScaleToRadiusBox>();
        box.transform.localScale = new Vector3(1, 0.4f, 2);
        // Fixed keeps 16 fractional bits, so this raw value is 3 + 32768 / 65536 = 3.5. The circle
        // takes it on all three axes, the box on x alone.
        var radius = Fixed.FromRaw(3 * 65536 + 32768);
        circle.Setup(radius);
        box.Setup(radius);
        Assert.Equal((new Vector3(3.5f), new Vector3(3.5f, 0.4f, 2)), (circle.transform.localScale, box.transform.localScale));
    }

    /// <summary>The orthographic distance matches the perspective depth for clip planes 0.3 and 1000: (1.0006001 − 0.60018003 / z + 1) × 0.5 × 999.7 + 0.3 + factor.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(20f, -5f)]
    [InlineData(1000f, 0f)]
    public void ThePanelsDepthFollowsThePerspectiveDepth(float z, float factor)
    {
        // For example, z = 1 gives about 700.3, z = 20 about 985.3 (980.3 with factor -5), and z =
        // 1000 lands on the far plane at 1000.
        var expected = (1.0006001f - 0.60018003f / z + 1) * 0.5f * 999.7f + 0.3f + factor;
        Assert.Equal(expected, OrthographicPositionCorrection.OrthographicDistance(z, factor), 2);
    }

    [Fact]
    public void SlideDustRunsExactlyWhileSliding()
    {
        using var world = new IndicatorWorld();
        var go = new GameObject("dust");
        var particles = go.AddComponent<ParticleSystem>();
        var dust = go.AddComponent<SlideDustView>();
        Assert.False(particles.isEmitting);
        dust.Slide(true);
        Assert.True(particles.isEmitting && dust.IsEnabled);
        dust.Slide(false);
        Assert.False(particles.isEmitting || dust.IsEnabled);
        // Left sliding when the object is switched off, so the re-enable has to clear the state
        // without a call to Slide(false).
        dust.Slide(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(particles.isEmitting || dust.IsEnabled);
    }
}
