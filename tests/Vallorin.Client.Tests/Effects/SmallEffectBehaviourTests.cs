/*
 * Pins down the timing, limits and colours of small effect components: shakes, ground cracks,
 * clouds, glows, scattered copies, remote content and blood colours. Every test creates its own
 * HeadlessHost, makes its engine current, attaches the component to a fresh GameObject and sets
 * its fields before the frames that use them. Time moves only through Step and StepSeconds, in
 * frames of a sixtieth of a second, so many expected values follow from a speed times the time
 * stepped. Where a value is random or falls between frames, the checks use ranges.
 */
using Vallorin.Framework.Utilities;
using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Skeleton;
using Vallorin.Presentation;

namespace Vallorin.Client.Tests.Effects;

public sealed class SmallEffectBehaviourTests
{
    /// <summary>
    /// Two kicks of 0.8 would make 1.6, but the trauma is capped at 1. It then falls by about 2 a
    /// second, so it is near 0.5 after a quarter of a second and gone after half.
    /// </summary>
    [Fact]
    public void TwoKicksCapTheNoiseShakeAtOneAndItIsOverHalfASecondLater()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var shake = new GameObject("mine art").AddComponent<NoiseTrauma>();
        host.Step();
        shake.AddTrauma(0.8f);
        shake.AddTrauma(0.8f);
        Assert.Equal(1, shake.CurrentTrauma);
        host.StepSeconds(0.25);
        Assert.InRange(shake.CurrentTrauma, 0.45f, 0.55f);
        // Brings the total to 0.51 s, just past the half second a full shake lasts. The trauma
        // must stop at exactly 0 and the object must be back at its resting place, with no
        // leftover offset.
        host.StepSeconds(0.26);
        Assert.Equal(0, shake.CurrentTrauma);
        Assert.Equal(Vector3.Zero, shake.transform.localPosition);

        // A negative kick freezes it where it is until kicks bring it back.
        shake.AddTrauma(-0.5f);
        host.StepSeconds(1);
        Assert.Equal(-0.5f, shake.CurrentTrauma);
        // The kick adds to the frozen value, -0.5 + 0.7 = 0.2, and since that is above zero the
        // decay runs again: one frame is enough to bring it under 0.2.
        shake.AddTrauma(0.7f);
        host.Step();
        Assert.True(shake.CurrentTrauma < 0.2f);
    }

    [Fact]
    public void OppositeSpringKicksInOneFrameLeaveItAtRestAndOneKickTiltsAndSettles()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var spring = new GameObject("mine art").AddComponent<RotationalSpringTrauma>();
        spring.springK = 5;
        spring.AddTrauma(1);
        spring.AddTrauma(-1);
        // No frame runs between the two kicks, so they cancel before the spring can move, and it
        // stays at exactly 0.
        host.StepSeconds(0.2);
        Assert.Equal(0, spring.X);
        spring.AddTrauma(3);
        // A kick of 3 is limited to 1 and shows in X at once, before any frame.
        Assert.Equal(1, spring.X);
        host.StepSeconds(0.1);
        Assert.InRange(spring.transform.localEulerAngles.Z, 5f, 9.9f);
        host.StepSeconds(2);
        // The spring may swing to either side of rest, so only its distance from 0 is checked.
        Assert.InRange(MathF.Abs(spring.X), 0, 0.01f);
    }

    [Fact]
    public void TheCrackGrowsToItsMostOnceAndNeverShrinksWhenItOnlyExpandsOnce()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var crack = new GameObject("crack").AddComponent<CapturePointGroundCrack>();
        crack.groundCrack = new GameObject("art");
        host.Step();
        // The first frame puts the art at its least size, 0.1 on each axis, whatever scale it had.
        Assert.Equal(new Vector3(0.1f), crack.groundCrack.transform.localScale);
        crack.SetCrackState(CapturePointGroundCrack.CrackState.Growing);
        host.StepSeconds(0.5);
        // Growth runs from 0.1 to 0.6 in about a second, so half a second in the scale is near
        // 0.35.
        Assert.InRange(crack.groundCrack.transform.localScale.X, 0.3f, 0.4f);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0.6f), crack.groundCrack.transform.localScale);
        Assert.True(crack.isExpanded);
        // On reaching full size the crack goes back to Idle by itself; the caller does not have to
        // end the growth.
        Assert.Equal(CapturePointGroundCrack.CrackState.Idle, crack.crackState);
        crack.SetCrackState(CapturePointGroundCrack.CrackState.Shrinking);
        host.StepSeconds(2);
        // With onlyExpandOnce at its default, a request to shrink after the full growth changes
        // nothing, even over two seconds.
        Assert.Equal(new Vector3(0.6f), crack.groundCrack.transform.localScale);

        // SetCrackState is not called again: the Shrinking state asked for above is still in
        // force, so clearing the flag is enough to let the crack shrink to 0.1 and drop
        // isExpanded.
        crack.onlyExpandOnce = false;
        host.StepSeconds(2);
        Assert.Equal(new Vector3(0.1f), crack.groundCrack.transform.localScale);
        Assert.False(crack.isExpanded);
    }

    [Fact]
    public void TheCrackTakesItsOwnersColoursOnlyWhenAskedTo()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var crack = new GameObject("crack").AddComponent<CapturePointGroundCrack>();
        crack.glowRays = new GameObject("rays").AddComponent<ParticleSystem>();
        crack.crackDepth = new GameObject("depth").AddComponent<SkeletonComponent>();
        // changeColors is still at its default here, so naming an owner must leave the rays white.
        crack.SetOwner(CapturePointGroundCrack.CaptureOwner.EnemyOwned);
        Assert.Equal(Color.white, crack.glowRays.startColor.color);
        crack.changeColors = true;
        crack.SetOwner(CapturePointGroundCrack.CaptureOwner.AllyOwned);
        Assert.Equal(crack.allyColor, crack.glowRays.startColor.color);
        Assert.Equal(crack.allyGround, crack.crackDepth.color);
        crack.SetOwner(CapturePointGroundCrack.CaptureOwner.Neutral);
        Assert.Equal(Color.white, crack.glowRays.startColor.color);
        // Neutral resets only the rays. The ground keeps the colour of the last owner, here the
        // ally's.
        Assert.Equal(crack.allyGround, crack.crackDepth.color);
    }

    [Fact]
    public void ACloudPastItsLeftMarkReappearsAtItsRightMarkInTheSameFrame()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var left = new GameObject("left").transform;
        left.position = new Vector3(-10, 0, 0);
        var right = new GameObject("right").transform;
        right.position = new Vector3(30, 0, 0);
        var cloud = new GameObject("cloud").AddComponent<Cloud>();
        cloud.left = left;
        cloud.right = right;
        // Equal bounds take the chance out of the speed: 6 units a second is 0.1 a frame.
        cloud.speedMin = cloud.speedMax = 6;
        // One frame takes the cloud from -9.95 to -10.05, just past the left mark at -10. It must
        // then stand exactly at the right mark's X, with its own Y and Z kept, and move on to 29.9
        // in the next frame.
        cloud.transform.position = new Vector3(-9.95f, 4, 2);
        host.Step();
        Assert.Equal(new Vector3(30, 4, 2), cloud.transform.position);
        host.Step();
        Assert.Equal(29.9f, cloud.transform.position.X, 4);
    }

    [Fact]
    public void DuplicateWithItsDefaultsMakesTwoToFiveCopies()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var counts = new HashSet<int>();
        // The number of copies is random, so 60 fresh scatters are made and their counts
        // collected. If the four counts are equally likely, the chance of missing one of them is
        // about one in eight million.
        for (var i = 0; i < 60; i++)
        {
            var scatter = new GameObject("scatter");
            var rock = new GameObject("rock");
            rock.transform.SetParent(scatter.transform, false);
            var duplicate = scatter.AddComponent<Duplicate>();
            duplicate.gameObjectToDuplicate = rock;
            host.Step();
            counts.Add(duplicate._justDuplicated.Count);
            // The copies become children of the scatter object, beside the rock they were made
            // from.
            Assert.All(duplicate._justDuplicated, c => Assert.Same(scatter.transform, c.transform.parent));
        }
        // A set has no promised order, so the counts are sorted first. The exact match also proves
        // that 2 and 5 are both reachable and nothing outside them occurs.
        Assert.Equal([2, 3, 4, 5], counts.Order());
    }

    [Fact]
    public void AGlowRisesToItsTopThenWaitsWhileItFades()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var renderer = new GameObject("glow").AddComponent<SpriteRenderer>();
        renderer.color = Color.white.WithAlpha(0.5f);
        var glow = renderer.gameObject.AddComponent<SpriteRendererGlow>();
        // Limits the wait to one second, so the 1.1 s stepped below is sure to end it and start
        // the rise.
        glow.maxTimeBetween = 1;
        host.Step();
        Assert.Equal(GlowState.Idle, glow.state);
        host.StepSeconds(0.5);
        // Idle fades at half speed down to the least.
        Assert.InRange(renderer.color.a, 0.2f, 0.27f);
        host.StepSeconds(0.6);
        Assert.Equal(GlowState.Increasing, glow.state);
        host.StepSeconds(0.9);
        // The moment the rise began is not fixed, so the glow may be at its top or already waiting
        // again; either one passes.
        Assert.True(glow.state == GlowState.Idle || renderer.color.a >= 0.95f);
    }

    /// <summary>The decision: a failed remote load tries again after 2.5 s of real time, not every frame, until it loads.</summary>
    [Fact]
    public void AFailedRemoteLoadTriesAgainAfterTwoAndAHalfRealSeconds()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var template = new GameObject("tower art");
        template.SetActive(false);
        var fail = true;
        var asked = new List<string>();
        var spawner = new GameObject("spawner");
        // The spawner stays inactive while its fields are set, so that loading cannot begin before
        // the key, the loader and the flag are in place.
        spawner.SetActive(false);
        var spawn = spawner.AddComponent<SpawnContent>();
        spawn.prefab = "art/tower";
        // Records every request and fails until the captured fail variable is cleared, so the test
        // can switch the outcome between attempts.
        spawn.loader = key =>
        {
            asked.Add(key);
            return fail ? Task.FromException<GameObject?>(new IOException("offline")) : Task.FromResult<GameObject?>(template);
        };
        spawn.isLoading = Framework.DataAssets.Variables.BoolVariable.CreateInstance<Framework.DataAssets.Variables.BoolVariable>("loading");
        spawner.SetActive(true);
        // Stops scaled time. The retries below still come, which shows that the delay counts real
        // time and goes on while the game is paused.
        Time.timeScale = 0;
        host.StepSeconds(2.4);
        Assert.Single(asked);
        // The flag stays on during the wait between attempts, not only while a request is running.
        Assert.True(spawn.isLoading.Value);
        // Passes 2.5 s in total, which brings the second request and no more than that.
        host.StepSeconds(0.2);
        Assert.Equal(2, asked.Count);
        fail = false;
        host.StepSeconds(2.6);
        Assert.Equal(["art/tower", "art/tower", "art/tower"], asked);
        Assert.NotNull(spawn._spawned);
        Assert.False(spawn.isLoading.Value);
        // Five more seconds would have room for two further retries, so the unchanged count shows
        // that a successful load ends them.
        host.StepSeconds(5);
        Assert.Equal(3, spawn.Attempts);
    }

    /// <summary>
    /// The last row casts a number that matches none of the four relations above it and must fall
    /// back to the user's green.
    /// </summary>
    [Theory]
    [InlineData(PlayerRelativeTeam.User, "green")]
    [InlineData(PlayerRelativeTeam.Teammate, "blue")]
    [InlineData(PlayerRelativeTeam.Enemy, "red")]
    [InlineData(PlayerRelativeTeam.EnemyTeammate, "yellow")]
    [InlineData((PlayerRelativeTeam)9, "green")]
    public void ThePaletteGivesEachTeamRelationItsBloodColour(PlayerRelativeTeam team, string colour)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var effect = new GameObject("blood");
        var palette = effect.AddComponent<BloodColorPalette>();
        var expected = colour switch { "green" => palette.greenUser, "blue" => palette.blueUser, "red" => palette.redUser, _ => palette.yellowUser };
        Assert.Equal(expected, palette.GetColor(team));

        var plain = effect.AddComponent<ParticleSystem>();
        var ranged = new GameObject("drops").AddComponent<ParticleSystem>();
        // Gives this system a two-colour range, while the one created next keeps its single
        // colour, so that the same call is seen acting on both modes.
        ranged.startColor = new ParticleColor(Color.white, Color.gray);
        var fixedOne = new GameObject("fixed").AddComponent<ParticleSystem>();
        var colours = effect.AddComponent<SetColorOfParticleSystems>();
        colours.particleSystems = [plain];
        colours.variableColorParticleSystems = [ranged, fixedOne];
        // The palette is found on the same object as the colour setter. Plain systems take its
        // colour as it is; variable ones get a range from that colour to black.
        colours.AttemptSetBloodPaletteColors(team);
        Assert.Equal(new ParticleColor(expected), plain.startColor);
        Assert.Equal((ParticleColorMode.TwoColors, expected, Color.black), (ranged.startColor.mode, ranged.startColor.colorMin, ranged.startColor.colorMax));
        // A constant colour keeps its mode: its range changes, what it emits does not.
        Assert.Equal(ParticleColorMode.Color, fixedOne.startColor.mode);
        Assert.Equal(Color.white, fixedOne.startColor.color);
    }

    [Fact]
    public void AnEffectWithoutAPaletteKeepsItsAuthoredColours()
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var effect = new GameObject("spark");
        var ps = effect.AddComponent<ParticleSystem>();
        ps.startColor = Color.yellow;
        var colours = effect.AddComponent<SetColorOfParticleSystems>();
        colours.particleSystems = [ps];
        // The setup runs, but with no palette on the object it has no blood colour to apply and
        // leaves the yellow alone.
        effect.AddComponent<SetupParticleEffectsForPlayerRelativeTeam>().Setup(PlayerRelativeTeam.Enemy);
        Assert.Equal(new ParticleColor(Color.yellow), ps.startColor);
        // An explicit Set needs no palette. Systems in the plain list take the first colour, so
        // blue does not show here.
        colours.Set(Color.red, Color.blue);
        Assert.Equal(new ParticleColor(Color.red), ps.startColor);
    }

    /// <summary>
    /// Both rows ask for the particles to be cleared on stop. In local space the three vanish; in
    /// world space they are left to live out their time.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 0)]
    [InlineData(ParticleSystemSimulationSpace.World, 3)]
    public void AGlowItemActsOnlyOnChangesAndWorldSpaceSparksOutliveItsStop(ParticleSystemSimulationSpace space, int leftAfterStop)
    {
        using var host = new HeadlessHost();
        using var _ = host.Engine.MakeCurrent();
        var item = new GameObject("fire glow");
        // Kept inactive until playOnAwake is off, so that when the system plays on activation it
        // is the glow item that started it.
        item.SetActive(false);
        var ps = item.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        // With no steady emission and a lifetime of 10 s, the particle count can change only
        // through Emit or a clear.
        ps.rateOverTime = 0;
        ps.startLifetime = 10;
        ps.simulationSpace = space;
        var glow = item.AddComponent<DamageTypeEffectItem>();
        item.SetActive(true);
        Assert.True(glow.IsActive && ps.isPlaying);
        ps.Emit(3);
        // The item is already active, so this call must do nothing: a restart with clearing would
        // lose the three particles.
        glow.SetEffectActive(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(3, ps.particleCount);
        glow.SetEffectActive(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(ps.isPlaying);
        Assert.Equal(leftAfterStop, ps.particleCount);
    }
}
