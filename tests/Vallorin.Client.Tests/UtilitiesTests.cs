/*
 * Covers the timed-out wait coroutine, the normal random draw and the singleton base class. Each
 * test has its own headless host, whose frames must be stepped for coroutines to move past a wait.
 * The random draws take their two uniform inputs as arguments, so their results are exact and need
 * no seed.
 */
using System.Collections;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Framework.Utilities;

namespace Vallorin.Client.Tests;

public sealed class UtilitiesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private sealed class Keeper : Singleton<Keeper>;

    /// <summary>
    /// The condition is tested at 0, 0.5, 1 and so on, and the wait fails at the first half-second
    /// mark past the limit. A limit of 1.2 gives tests at 0, 0.5 and 1, then failure at 1.5; a
    /// limit of 2 still tests at 2 and fails at 2.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 5, 2.5f)]
    [InlineData(0f, 1, 0.5f)]
    [InlineData(1.2f, 3, 1.5f)]
    public void Waiting_for_a_condition_that_never_holds_tests_every_half_second_then_times_out(float maxWait, int expectedTests, float expectedFailureTime)
    {
        _host.FrameTime = 0.125; // exact in binary, so the half-second waits end on frame boundaries
        var tests = 0;
        float? failedAt = null;
        var host = new GameObject("Host").AddComponent<Host>();
        // A wrong message records -1 instead of the time, so the final comparison fails as well.
        host.StartCoroutine(Coroutines.ExecuteOnceTrueWithTimeout(
            () => throw new InvalidOperationException("must not succeed"),
            () => { tests++; return false; },
            e => failedAt = Assert.IsType<TimeoutException>(e).Message == "Timed out while waiting to execute." ? Time.time : -1,
            maxWait));

        _host.StepSeconds(5);

        Assert.Equal(expectedTests, tests);
        Assert.NotNull(failedAt);
        Assert.Equal(expectedFailureTime, failedAt.Value);
    }

    [Fact]
    public void A_condition_that_already_holds_succeeds_at_once()
    {
        var succeeded = false;
        var host = new GameObject("Host").AddComponent<Host>();

        // No frame is stepped here: the coroutine runs up to its first wait inside StartCoroutine,
        // so success must already be visible on return.
        host.StartCoroutine(Coroutines.ExecuteOnceTrueWithTimeout(() => succeeded = true, () => true, null, 2));

        Assert.True(succeeded);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0.3f)]
    [InlineData(1e-6f, 0.9f)]
    public void A_zero_deviation_gives_the_average(float u1, float u2) =>
        Assert.Equal(5f, GaussianRandom.NormalRandom(5, 0, u1, u2));

    /// <summary>
    /// The expected 8 is 10 + 2 × -1. The sine branch would give about 10, because sin π is 0.
    /// </summary>
    [Fact]
    public void A_normal_draw_follows_the_cosine_branch()
    {
        // u1 = e^-0.5 gives a radius of exactly 1; u2 = 0.5 turns it to -1.
        Assert.Equal(10f - 2f, GaussianRandom.NormalRandom(10, 2, MathF.Exp(-0.5f), 0.5f), 4);
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object()
    {
        var first = new GameObject("First").AddComponent<Keeper>();
        var second = new GameObject("Second").AddComponent<Keeper>();
        // The step lets the duplicate's destruction take effect before it is checked.
        _host.Step();

        Assert.Same(first, Keeper.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.True(first.gameObject.scene.IsPersistent);
    }
}
