using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;
using Vallorin.Engine.UI;
using Vallorin.Presentation.Showcase;

namespace Vallorin.Client.Tests.Effects;

/// <summary>The showcase's own scripts: the day-night scene's keys, the lasers, the launcher's turn, the sounds and the emotes.</summary>
public sealed class ShowcaseScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new(1280, 720);
    private readonly IDisposable _current;

    public ShowcaseScriptTests() => _current = _host.Engine.MakeCurrent();

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The day-night scene shows one object of its holder at a time, the demonstrations first and then every
    /// effect: A steps on, D back (both wrapping), E puts the light out under a night sky and Q brings the day back.
    /// </summary>
    [Fact]
    public void TheDayNightSceneStepsThroughItsObjectsAndSwitchesTheSky()
    {
        _current.Dispose();
        using (_host.Engine.MakeCurrent())
        {
            DayNightShowcase.Register(_host.Engine);
            _host.Engine.Scenes.LoadSceneAsync(DayNightShowcase.SceneName, LoadSceneMode.Single);
        }
        _host.Step(2);
        using var _ = _host.Engine.MakeCurrent();
        var controller = EngineObject.FindObjectOfType<UIController>()!;
        var names = controller.Prefabs.Select(p => p.name).ToList();
        Assert.Equal(["Laser Line", "Con Laser", "Missiles", "Emotes", "Sounds"], names.Take(5));
        Assert.Equal(5 + 27, names.Count);
        void Shows(string name)
        {
            Assert.Equal(name, controller.CurrentName);
            Assert.Equal(name, controller.text!.text);
            Assert.Equal([name], controller.Prefabs.Where(p => p.activeSelf).Select(p => p.name));
        }
        Shows("Laser Line");
        Assert.True(controller.IsDay);
        Assert.True(controller.directionalLight!.activeSelf);
        Assert.Equal(controller.daySkyColor, controller.sky!.color);

        _host.PressKey(KeyCode.A);
        Shows("Con Laser");
        _host.PressKey(KeyCode.D);
        _host.PressKey(KeyCode.D);
        Shows(names[^1]);
        _host.PressKey(KeyCode.A);
        Shows("Laser Line");

        _host.PressKey(KeyCode.E);
        Assert.False(controller.IsDay);
        Assert.False(controller.directionalLight.activeSelf);
        Assert.Equal(controller.nightSkyColor, controller.sky.color);
        _host.PressKey(KeyCode.Q);
        Assert.True(controller.directionalLight.activeSelf);
        Assert.Equal(controller.daySkyColor, controller.sky.color);
    }

    private static GameObject Wall(float x, float height = 4)
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(x, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.6f, height, 1);
        return wall;
    }

    /// <summary>
    /// A laser line ends at what it hits 3.7 away, with the explosion half a unit back toward the source and five
    /// embers at each of round(2 × 3.7) = 7 points; with nothing in reach it runs its full length. Its width then
    /// follows its progress at its speed.
    /// </summary>
    [Theory]
    [InlineData(true, 3.7f, 7)]
    [InlineData(false, 12f, 0)]
    public void ALaserLineEndsAtWhatItHitsWithItsExplosionAndEmbers(bool wall, float length, int points)
    {
        if (wall) Wall(4);
        var embers = new GameObject("embers").AddComponent<ParticleSystem>();
        embers.rateOverTime = 0;
        embers.startLifetime = new ParticleRange(5, 5);
        var laser = new GameObject("laser").AddComponent<LaserLine>();
        (laser.maxLength, laser.psEmbers, laser.globalProgressSpeed) = (12, embers, 0.5f);
        laser.explosionPrefab = new GameObject("boom");
        _host.Step();
        var line = laser.GetComponent<LineRenderer>()!;
        Assert.Equal(length, laser.Length, 3);
        Assert.Equal(length, line.GetPosition(1).X, 3);
        Assert.Equal(points, laser.EmberPoints);
        Assert.Equal(points * laser.trailParticleCount, embers.particleCount);
        if (wall) Assert.Equal(3.2f, laser.Explosion!.transform.position.X, 3);
        else Assert.Null(laser.Explosion);

        _host.StepSeconds(1);
        Assert.Equal(0.5f, laser.Progress, 1);
        Assert.Equal(laser.lineWidthCurve.Evaluate(laser.Progress), line.width, 3);
        _host.StepSeconds(2);
        Assert.Equal(1, laser.Progress);
    }

    /// <summary>
    /// The bending beam trails behind a turn: right after its source turns a quarter up, its first segment points up
    /// and the rest still run along, to the wall they hit; a frame per segment later all of it points up and misses.
    /// Holding the button restarts its burn, the hit sparks play while it burns on a hit, and let go it runs out.
    /// </summary>
    [Fact]
    public void TheBendingBeamTrailsBehindATurnAndBurnsWhileHeld()
    {
        Wall(4);
        var source = new GameObject("source");
        var hit = new GameObject("hit");
        ParticleSystem Under(string name)
        {
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.transform.SetParent(hit.transform, false);
            (ps.rateOverTime, ps.startLifetime) = (30, new ParticleRange(5, 5));
            ps.Stop();
            return ps;
        }
        var sparks = Under("sparks");
        var burst = Under("burst");
        var laser = source.AddComponent<ConLaser>();
        (laser.maxLength, laser.segmentCount, laser.hitEffect, laser.hitPsArray, laser.pl) = (8, 8, hit, [sparks, burst], new GameObject("light"));
        _host.Step(2);
        var line = source.GetComponent<LineRenderer>()!;
        Assert.True(laser.IsHitting);
        Assert.Equal(3.7f, line.GetPosition(line.positionCount - 1).X, 3);
        Assert.False(sparks.isPlaying);

        Assert.False(laser.pl.activeSelf);

        // The click that starts the burn also bursts 100 of the second hit system, where the beam hits.
        _host.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        Assert.Equal(0, laser.Progress);
        Assert.True(sparks.isPlaying);
        Assert.True(laser.hitEffect.activeSelf);
        Assert.True(laser.pl.activeSelf);
        Assert.InRange(burst.particleCount, 100, 102);
        Assert.Equal(3.5f, hit.transform.position.X, 3);

        source.transform.localEulerAngles = new Vector3(0, 0, 90);
        _host.Step();
        Assert.Equal(new Vector3(0, 1, 0), line.GetPosition(1), new Vector3Comparer(1e-3f));
        Assert.True(laser.IsHitting);
        _host.Step(laser.segmentCount);
        Assert.False(laser.IsHitting);
        Assert.Equal(new Vector3(0, 8, 0), line.GetPosition(line.positionCount - 1), new Vector3Comparer(1e-3f));
        Assert.False(sparks.isEmitting);

        _host.SetMouseButton(MouseButton.Left, false);
        _host.StepSeconds(1.1);
        Assert.Equal(1, laser.Progress);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>A launcher turns the shorter way round, by the share asked, and never past its aim.</summary>
    [Theory]
    [InlineData(0, 90, 0.5f, 45)]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 1, -10)]
    [InlineData(90, -100, 0.25f, 132.5f)]
    [InlineData(30, 60, 3, 60)]
    public void ALauncherTurnsTheShorterWayRound(float current, float target, float share, float expected) =>
        Assert.Equal(expected, ShowcaseMouse.TurnToward(current, target, share), 3);

    /// <summary>
    /// The launcher aims at the mouse and puts its marker there; held, the left button streams small missiles at their
    /// rate and sets "Fire"; a right click fires each big missile system's count.
    /// </summary>
    [Fact]
    public void TheLauncherAimsAtTheMouseAndFires()
    {
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        (camera.orthographic, camera.orthographicSize) = (true, 5);
        camera.transform.position = new Vector3(0, 0, -10);
        ParticleSystem Quiet(string name)
        {
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            (ps.rateOverTime, ps.startLifetime, ps.maxParticles) = (0, new ParticleRange(9, 9), 1000);
            return ps;
        }
        var launcher = new GameObject("launcher");
        launcher.AddComponent<Animator>();
        var target = launcher.AddComponent<MouseTarget>();
        (target.ms, target.speed, target.smallMissiles) = (new GameObject("marker").transform, 100, Quiet("small"));
        (target.bigMissileOne, target.bigMissileTwo, target.bigMissileThree) = (Quiet("big 1"), Quiet("big 2"), Quiet("big 3"));
        // 72 pixels a unit round the screen's middle, y up: (712, 432) is the world point (1, 1), half a quarter turn up.
        _host.MoveMouse(new Vector2(712, 432));
        _host.Step(3);
        Assert.Equal(new Vector3(1, 1, 0), target.ms.position, new Vector3Comparer(1e-3f));
        Assert.Equal(45, launcher.transform.localEulerAngles.Z, 1);

        _host.SetMouseButton(MouseButton.Left, true);
        _host.StepSeconds(1);
        Assert.True(launcher.GetComponent<Animator>()!.GetBool(MouseTarget.Fire));
        Assert.InRange(target.smallMissiles.particleCount, target.smallMissilesCount - 3, target.smallMissilesCount + 1);
        _host.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        Assert.False(launcher.GetComponent<Animator>()!.GetBool(MouseTarget.Fire));
        _host.Click(new Vector2(712, 432), MouseButton.Right);
        Assert.All([target.bigMissileOne, target.bigMissileTwo, target.bigMissileThree], ps => Assert.Equal(target.bigMissileThreeCount, ps.particleCount));
    }

    /// <summary>
    /// Held, the left button swells the looping sound to full; let go it fades by its speed a second; a click sends a
    /// wave sound, and sparks striking the ground ask for small explosion sounds where they struck.
    /// </summary>
    [Fact]
    public void TheSoundsSwellWhileHeldAndStrikingSparksExplode()
    {
        var holder = new GameObject("sounds");
        var mac = holder.AddComponent<MetaAudioController>();
        mac.loopingSFX = holder.AddComponent<AudioSource>();
        GameObject Template(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }
        mac.waveSfxPrefabs = [Template("wave")];
        mac.smallExplosionSfxPregabs = [Template("small")];
        mac.explosionSfxPregabs = [Template("big")];
        mac.globalProgressSpeed = 0.5f;
        _host.Click(Vector2.Zero);
        Assert.Equal("wave(Clone)", Assert.Single(mac.Spawned).name);
        Assert.Equal(1 - (0.5f / 60), mac.loopingSFX.volume, 3);
        _host.StepSeconds(1);
        Assert.Equal(0.5f - (0.5f / 60), mac.Progress, 2);
        Assert.Equal(mac.Progress, mac.loopingSFX.volume);

        var sparks = new GameObject("sparks");
        sparks.transform.position = new Vector3(2, 2, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        (ps.rateOverTime, ps.gravityModifier, ps.collision, ps.sendCollisionMessages) = (10, 1, true, true);
        ps.collisionPlane = new GameObject("ground").transform;
        ps.collisionPlane.position = new Vector3(0, -1, 0);
        sparks.AddComponent<ParticleCollisionController>().mac = mac;
        _host.StepSeconds(2);
        var explosions = mac.Spawned.Where(s => s.name == "small(Clone)").ToList();
        Assert.NotEmpty(explosions);
        Assert.All(explosions, e => Assert.Equal(-1, e.transform.position.Y, 3));
        // One sound for each strike, none twice.
        Assert.Equal(explosions.Count, explosions.Select(e => e.transform.position).Distinct().Count());
        mac.EmitParticleExplosion(Vector3.One, big: true);
        Assert.Equal("big(Clone)", mac.Spawned[^1].name);
    }

    /// <summary>A random sound plays its recipe at a pitch of 0.9 to 1.1: every frequency, notes included, scaled; its length kept.</summary>
    [Fact]
    public void ARandomSoundIsPlayedAtAPitchNear1()
    {
        var recipe = new SoundRecipe
        {
            Duration = 0.4,
            Layers = [new SoundLayer { FrequencyStart = 200, FrequencyEnd = 100, Notes = [new RecipeNote(0, 0.1, 440)] }],
        };
        var pitched = RandomSFX.Pitched(recipe, 1.1f);
        Assert.Equal(0.4, pitched.Duration);
        Assert.Equal((220, 110, 484), (pitched.Layers[0].FrequencyStart, pitched.Layers[0].FrequencyEnd, pitched.Layers[0].Notes[0].Frequency), new TupleComparer());

        var go = new GameObject("sfx");
        go.AddComponent<AudioSource>();
        var random = go.AddComponent<RandomSFX>();
        random.clips = [AudioClip.Create("a", recipe), AudioClip.Create("b", recipe)];
        _host.Step();
        Assert.InRange(random.Pitch, 0.9f, 1.1f);
        Assert.Contains(random.Played!.name, new[] { "a", "b" });
        Assert.Equal(200 * random.Pitch, random.Played.recipe.Layers[0].FrequencyStart, 3);
    }

    private sealed class TupleComparer : IEqualityComparer<(double, double, double)>
    {
        public bool Equals((double, double, double) a, (double, double, double) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-3 && Math.Abs(a.Item2 - b.Item2) < 1e-3 && Math.Abs(a.Item3 - b.Item3) < 1e-3;

        public int GetHashCode((double, double, double) v) => 0;
    }

    /// <summary>
    /// An emote is found by its name in any case and replaces the one shown, over the origin with the offset, popping
    /// up to its scale; an unknown name is reported and keeps what is shown; the tester lists the emotes in its
    /// dropdown and shows and hides the chosen one.
    /// </summary>
    [Fact]
    public void EmotesPopUpByNameAndAnUnknownOneIsReported()
    {
        var popup = new GameObject("emotes").AddComponent<PopupEmote>();
        popup.sprites = PopupEmote.Faces();
        popup.origin = new GameObject("origin").transform;
        popup.origin.position = new Vector3(2, 0, 0);
        popup.scale = 2;
        popup.ShowEmote("HAPPY");
        var first = popup.Shown!;
        Assert.Equal("Happy", first.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal(new Vector3(2, 1.2f, 0), first.transform.position);
        Assert.Equal(0, first.transform.localScale.X);
        _host.StepSeconds(0.5);
        Assert.Equal(2, first.transform.localScale.X, 3);

        popup.ShowEmote("sad");
        _host.Step();
        Assert.False(first.Exists());
        var second = popup.Shown!;
        popup.ShowEmote("shrug");
        Assert.True(_host.Engine.Log.Contains(LogLevel.Error, "The requested emote does not exist: shrug"));
        Assert.Same(second, popup.Shown);

        var tester = new GameObject("tester").AddComponent<TestCanvasController>();
        tester.emotesDropdown = new GameObject("dropdown").AddComponent<Dropdown>();
        tester.emote = popup;
        _host.Step();
        Assert.Equal(["Happy", "Sad", "Angry", "Surprised"], tester.emotesDropdown.options.Select(o => o.text));
        tester.emotesDropdown.value = 2;
        tester.ShowEmote();
        Assert.Equal("Angry", popup.Shown!.GetComponent<SpriteRenderer>()!.sprite!.name);
        tester.HideEmote();
        Assert.Null(popup.Shown);
    }
}
