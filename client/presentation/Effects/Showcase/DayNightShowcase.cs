/*
 * Builds a browsable scene in code: camera, sky, ground, light, five demonstrations and a copy of
 * each library effect that has a prefab. Register ties the scene name to Build, which does the
 * whole construction in one pass and returns the UIController. Everything to browse is a direct
 * child of one holder, demonstrations first and effects after them by name, and all of it is
 * switched off before the controller receives the holder. The private helpers layer up: Child
 * places an object, Sprite and Particles dress it, and each demo method wires the results into the
 * component it shows. EmoteCycler then runs the emote demonstration frame by frame.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;

namespace Vallorin.Presentation.Showcase;

/// <summary>
/// A second showcase scene: the demonstrations (a laser line, a bending laser on a turret, a missile launcher, the
/// emotes, the sounds) and then every effect of the library, one at a time under a day or a night sky (see
/// <see cref="UIController"/>: Q day, E night, A next, D previous).
/// </summary>
public static class DayNightShowcase
{
    public const string SceneName = "EffectHolderShowcase";

    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The library is looked up inside the factory, when the scene is built, not when it is
        // registered.
        engine.Scenes.Register(SceneName, _ => Build(EffectLibrary.For(engine, AssetCatalog.Empty)));
    }

    /// <summary>
    /// Parents first without keeping the world position, then sets the local one, so the position
    /// given is relative to the parent.
    /// </summary>
    private static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// The requested size is in world units as long as the parents are unscaled. A 64 pixel sprite
    /// at 32 pixels per unit is 2 units wide, so a request for 0.6 gives a scale of 0.3. That scale
    /// also applies to children of the object, whereas a plain box leaves the transform alone.
    /// </summary>
    private static SpriteRenderer Sprite(GameObject go, Sprite? sprite, Vector2 size, Color color, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        (renderer.sprite, renderer.color, renderer.sortingOrder) = (sprite, color, order);
        // A plain box takes its size; a sprite is drawn at its own size, so it is scaled to it.
        if (sprite is null) renderer.size = size;
        else go.transform.localScale = new Vector3(size / (sprite.size / sprite.pixelsPerUnit), 1);
        return renderer;
    }

    /// <summary>
    /// Size and speed are upper bounds: a speed of 2 yields 1 to 2, and a size of 0.3 yields 0.18
    /// to 0.3. With playing false the system has a zero rate and is stopped and cleared, so it
    /// emits nothing until its caller or the component that owns it changes that.
    /// </summary>
    private static ParticleSystem Particles(GameObject go, Color from, Color to, float size, float speed, bool playing)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = playing;
        ps.rateOverTime = playing ? 20 : 0;
        ps.startLifetime = new ParticleRange(0.4f, 0.9f);
        ps.startSpeed = new ParticleRange(speed * 0.5f, speed);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startColor = new ParticleColor(from, to);
        ps.endColor = Color.white.WithAlpha(0);
        ps.spreadAngle = 60;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.maxParticles = 400;
        ps.sortingOrder = 10;
        if (!playing) ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return ps;
    }

    /// <summary>A one-shot puff: a burst when played, once.</summary>
    private static ParticleSystem Puff(ParticleSystem ps, int count)
    {
        (ps.loop, ps.duration) = (false, 1);
        // The burst comes at time zero. The systems passed in have a zero rate, so it is their
        // whole output for each play.
        ps.bursts = [new ParticleBurst(0, count)];
        return ps;
    }

    /// <summary>
    /// Order matters here: the holder must be full before its children are switched off, and the
    /// demonstrations are added first so that they come first among the children.
    /// </summary>
    public static UIController Build(EffectLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        var sky = new GameObject("Sky");
        sky.transform.position = new Vector3(0, 2, 1);
        var skyColour = Sprite(sky, null, new Vector2(40, 20), Color.black, -100);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -1.5f, 0.9f);
        Sprite(ground, null, new Vector2(40, 3), Color.FromHex("#1E2A22"), -99);

        // The light: a sun, and the ground lit by it over the ground's own night colour.
        var light = new GameObject("Directional Light");
        Sprite(Child(light.transform, "Sun", new Vector3(6, 5.6f, 0.8f)), EffectSprites.SoftDisc, new Vector2(2.2f, 2.2f), Color.FromHex("#FFF2B0"), -98);
        // Same place and size as the ground but a higher sorting order, -97 over -99, so it covers
        // the night colour while the light is active. Sun and lit ground share one parent, so
        // switching that parent switches both.
        Sprite(Child(light.transform, "Lit Ground", new Vector3(0, -1.5f, 0.85f)), null, new Vector2(40, 3), Color.FromHex("#3E5636"), -97);

        var holder = new GameObject("Prefab Holder");
        LaserLineDemo(holder.transform, library);
        ConLaserDemo(holder.transform);
        MissileDemo(holder.transform);
        EmoteDemo(holder.transform);
        SoundDemo(holder.transform);
        // Ordinal sorting makes the browsing order independent of the dictionary's order and of
        // the machine's culture.
        foreach (var spec in library.Specs.Values.OrderBy(s => s.name, StringComparer.Ordinal))
        {
            if (spec.prefab is null) continue;
            var copy = EngineObject.Instantiate(spec.prefab, holder.transform);
            copy.name = spec.prefab.name;
            copy.transform.localPosition = Vector3.Zero;
            copy.SetActive(false);
            EffectShowcase.Sample(copy);
        }
        // Switches off the demonstrations too, which were built active; the child count is read
        // once and deactivating does not change it.
        foreach (var demo in Enumerable.Range(0, holder.transform.childCount).Select(holder.transform.GetChild)) demo.gameObject.SetActive(false);

        var title = new GameObject("Name");
        title.transform.position = new Vector3(0, 6.2f, -1);
        var name = title.AddComponent<WorldText>();
        name.size = 0.5f;
        name.sortingLayerName = "Foreground";
        var help = new GameObject("Instructions");
        help.transform.position = new Vector3(0, -2.2f, -1);
        var text = help.AddComponent<WorldText>();
        text.text = "Q: day   E: night   A / D: next / previous   mouse: aim, click and hold to fire";
        text.size = 0.28f;
        text.color = Color.FromHex("#C8D0E0");
        text.sortingLayerName = "Foreground";

        var controller = new GameObject("UI Controller").AddComponent<UIController>();
        controller.directionalLight = light;
        controller.sky = skyColour;
        controller.prefabHolder = holder.transform;
        controller.text = name;
        return controller;
    }

    /// <summary>
    /// The box is drawn without a sprite, so the object keeps a scale of 1 and the collider matches
    /// what is seen. Passing a sprite would scale the collider as well.
    /// </summary>
    private static GameObject Target(Transform parent, Vector3 at, Vector2 size)
    {
        var target = Child(parent, "Target", at);
        Sprite(target, null, size, Color.FromHex("#6A5A48"), 0);
        target.AddComponent<BoxCollider>().size = new Vector3(size, 1);
        return target;
    }

    private static void LaserLineDemo(Transform holder, EffectLibrary library)
    {
        var demo = Child(holder, "Laser Line", Vector3.Zero);
        // The target's near face lies at x 3.7 and the laser starts at x -5, so the beam has 8.7
        // units to cover, within its maximum length of 12.
        Target(demo.transform, new Vector3(4, 1, 0), new Vector2(0.6f, 3));
        var laser = Child(demo.transform, "Laser", new Vector3(-5, 1, 0));
        var line = laser.AddComponent<LineRenderer>();
        (line.startColor, line.endColor) = (Color.FromHex("#FF4A3A"), Color.FromHex("#FFD0A0"));
        var embers = Particles(Child(demo.transform, "Embers", Vector3.Zero), Color.FromHex("#FFD060"), Color.FromHex("#FF4A20"), 0.12f, 1.5f, false);
        embers.gravityModifier = 0.3f;
        var beam = laser.AddComponent<LaserLine>();
        (beam.maxLength, beam.globalProgressSpeed, beam.psEmbers) = (12, 0.5f, embers);
        // Prefers the prefab named Spark, then takes the first one holding a particle system,
        // inactive children included. It stays null when the library has neither.
        beam.explosionPrefab = library.Specs.Values.Select(s => s.prefab).FirstOrDefault(p => p?.name == "Spark")
            ?? library.Specs.Values.Select(s => s.prefab).FirstOrDefault(p => p?.GetComponentInChildren<ParticleSystem>(true) != null);
    }

    private static void ConLaserDemo(Transform holder)
    {
        var demo = Child(holder, "Con Laser", Vector3.Zero);
        Target(demo.transform, new Vector3(4, 2, 0), new Vector2(0.6f, 5));
        var turret = Child(demo.transform, "Turret", new Vector3(-5, 1, 0));
        Sprite(turret, EffectSprites.Disc, new Vector2(0.6f, 0.6f), Color.FromHex("#8090A8"), 1);
        turret.AddComponent<MouseTargetLasers>();
        var line = turret.AddComponent<LineRenderer>();
        (line.startColor, line.endColor) = (Color.FromHex("#60E0FF"), Color.FromHex("#D0F8FF"));
        // A child of the demo and not of the turret, so it neither turns nor scales with the
        // turret.
        var hit = Child(demo.transform, "Hit", Vector3.Zero);
        var sparks = Particles(Child(hit.transform, "Sparks", Vector3.Zero), Color.FromHex("#FFFFFF"), Color.FromHex("#60E0FF"), 0.1f, 3, false);
        var burst = Particles(Child(hit.transform, "Burst", Vector3.Zero), Color.FromHex("#D0F8FF"), Color.FromHex("#2080FF"), 0.08f, 5, false);
        var glow = Child(turret.transform, "Light", new Vector3(0, 0, -0.01f));
        Sprite(glow, EffectSprites.SoftDisc, new Vector2(1.6f, 1.6f), Color.FromHex("#60E0FF").WithAlpha(0.6f), 2);
        var laser = turret.AddComponent<ConLaser>();
        (laser.maxLength, laser.hitEffect, laser.hitPsArray, laser.pl) = (12, hit, [sparks, burst], glow);
        // Particles left the rate at zero because the system starts stopped; this sets the rate it
        // will have once played.
        sparks.rateOverTime = 40;
    }

    private static void MissileDemo(Transform holder)
    {
        var demo = Child(holder, "Missiles", Vector3.Zero);
        // Kept beside the launcher, not under it, so the launcher's own transform does not move or
        // scale the marker.
        var marker = Child(demo.transform, "Marker", Vector3.Zero);
        Sprite(marker, EffectSprites.Ring, new Vector2(0.6f, 0.6f), Color.FromHex("#FF6060"), 2);
        var launcher = Child(demo.transform, "Launcher", new Vector3(-4, 0, 0));
        Sprite(launcher, EffectSprites.Disc, new Vector2(0.8f, 0.8f), Color.FromHex("#A0A8B8"), 1);
        var target = launcher.AddComponent<MouseTarget>();
        target.ms = marker.transform;
        target.startWavePS = Puff(Particles(Child(launcher.transform, "Wave", Vector3.Zero), Color.white, Color.FromHex("#A0C0FF"), 0.3f, 2, false), 24);
        target.startParticles = Puff(Particles(Child(launcher.transform, "Start", Vector3.Zero), Color.FromHex("#FFE0A0"), Color.white, 0.1f, 2, false), 16);
        // The missile systems are handed over stopped, at a zero rate and without bursts. This one
        // gets a cone of 15 instead of the 60 that Particles sets.
        target.smallMissiles = Particles(Child(launcher.transform, "Small Missiles", new Vector3(0.4f, 0, 0)), Color.FromHex("#FFB040"), Color.FromHex("#FF6020"), 0.08f, 9, false);
        target.smallMissiles.spreadAngle = 15;
        target.bigMissileOne = Particles(Child(launcher.transform, "Big Missiles 1", new Vector3(0.4f, 0.2f, 0)), Color.FromHex("#FF8040"), Color.FromHex("#FF4020"), 0.2f, 6, false);
        target.bigMissileTwo = Particles(Child(launcher.transform, "Big Missiles 2", new Vector3(0.4f, -0.2f, 0)), Color.FromHex("#FF8040"), Color.FromHex("#FF4020"), 0.2f, 6, false);
        target.bigMissileThree = Particles(Child(launcher.transform, "Big Missiles 3", new Vector3(0.5f, 0, 0)), Color.FromHex("#FF8040"), Color.FromHex("#FF4020"), 0.2f, 6, false);
    }

    private static void EmoteDemo(Transform holder)
    {
        var demo = Child(holder, "Emotes", Vector3.Zero);
        var popup = demo.AddComponent<PopupEmote>();
        popup.sprites = PopupEmote.Faces();
        popup.scale = 1.6f;
        // Must sit on the same object as the popup, because the cycler finds it with GetComponent.
        demo.AddComponent<EmoteCycler>();
    }

    private static void SoundDemo(Transform holder)
    {
        var demo = Child(holder, "Sounds", Vector3.Zero);
        var mac = demo.AddComponent<MetaAudioController>();
        var loop = demo.AddComponent<AudioSource>();
        // A steady tone, with equal start and end frequency. It plays from the start at volume 0,
        // so it is silent until something raises the volume.
        loop.clip = AudioClip.Create("hum", new SoundRecipe { Duration = 1, Layers = [new SoundLayer { Wave = Waveform.Triangle, FrequencyStart = 110, FrequencyEnd = 110, Gain = 0.3 }] });
        (loop.loop, loop.volume, loop.playOnAwake) = (true, 0, true);
        mac.loopingSFX = loop;
        mac.waveSfxPrefabs = [Sound(demo.transform, "Wave", 300, 900, 0.4)];
        mac.explosionSfxPregabs = [Sound(demo.transform, "Explosion", 120, 40, 0.5)];
        mac.smallExplosionSfxPregabs = [Sound(demo.transform, "Small Explosion", 400, 150, 0.2)];
        // Sparks fall onto the ground line; each that strikes asks for a small explosion sound.
        var falling = Child(demo.transform, "Falling Sparks", new Vector3(0, 3, 0));
        // Unlike the other systems here it starts playing at once, with its rate then lowered from
        // 20 to 3. Collision and collision messages are both switched on, since the sound depends
        // on the strikes being reported.
        var sparks = Particles(falling, Color.FromHex("#FFE080"), Color.FromHex("#FF8030"), 0.12f, 2, true);
        (sparks.gravityModifier, sparks.rateOverTime, sparks.collision, sparks.sendCollisionMessages) = (1, 3, true, true);
        var plane = Child(demo.transform, "Ground Line", new Vector3(0, -1, 0));
        sparks.collisionPlane = plane.transform;
        falling.AddComponent<ParticleCollisionController>().mac = mac;
    }

    /// <summary>
    /// Makes an inactive sound object to be copied, not played itself. The frequency pair sets the
    /// sweep: 300 to 900 rises for the wave, 120 to 40 falls for the explosion.
    /// </summary>
    private static GameObject Sound(Transform parent, string name, double from, double to, double length)
    {
        var template = Child(parent, name + " Sound", Vector3.Zero);
        // Done before the components are added, so that the template does not start playing or
        // counting down to its own destruction.
        template.SetActive(false);
        template.AddComponent<AudioSource>();
        var clip = AudioClip.Create(name.ToLowerInvariant(), new SoundRecipe
        {
            Duration = length,
            Layers = [new SoundLayer { Wave = Waveform.Noise, FrequencyStart = from, FrequencyEnd = to, Gain = 0.3, Decay = length * 0.8, Sustain = 0 }],
        });
        template.AddComponent<RandomSFX>().clips = [clip];
        // Leaves 0.2 seconds after the clip ends, so a 0.4 second sound lives for 0.6 seconds and
        // is not cut off.
        template.AddComponent<SelfDestroy>().timeToDestroy = (float)length + 0.2f;
        return template;
    }
}

/// <summary>The emote demonstration: pops each emote up in turn, a second and a half apart.</summary>
public sealed class EmoteCycler : Behaviour
{
    public float interval = 1.5f;
    /// <summary>
    /// Seconds until the next emote; it starts at zero, so the first one appears on the first
    /// update.
    /// </summary>
    [NonSerialized] private float _next;
    [NonSerialized] private int _index;

    protected override void Update()
    {
        // The empty check also protects the modulo below from dividing by zero, and the countdown
        // stands still while there is nothing to show.
        if (GetComponent<PopupEmote>() is not { } popup || popup.EmoteNames.Count == 0) return;
        _next -= Time.deltaTime;
        if (_next > 0) return;
        // Restarts from the full interval, so any overshoot is dropped and the real gap is the
        // interval rounded up to a whole frame.
        _next = interval;
        // The index keeps counting and the modulo wraps it: with three names it picks 0, 1, 2,
        // then 0 again.
        popup.ShowEmote(popup.EmoteNames[_index++ % popup.EmoteNames.Count]);
    }
}
