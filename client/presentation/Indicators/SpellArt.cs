/*
 * Builds the art of spell entities in code, as child sprites and particle systems under a given
 * object, and adds the view that follows the entity. Build chooses the art by the component the
 * entity carries; the shield, burn and slow objects have their own entry points. For rain and
 * squall, the art is laid out in local units that the spell's view later stretches to the current
 * width, and the view's wind-up and finish events are wired here to fades and snow. ArtFade then
 * moves those parts' opacity frame by frame. Parts must have their sprites before they are first
 * given to it.
 */
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>The colours of the spell and status art, from content/Data/Indicators/SpellArt.json.</summary>
public sealed class SpellArtColours
{
    public const string File = "Data/Indicators/SpellArt.json";

    /// <summary>
    /// Height of the cloud layer above the spell's origin, in local units. Rain and haze tiles are
    /// centred at half of it, which is 3.6 for the default.
    /// </summary>
    public float cloudHeight = 7.2f;
    public Color acidCloud = Color.FromHex("#4E5A3CD8");
    public Color acidRain = Color.FromHex("#8CE05AB8");
    public Color snowCloud = Color.FromHex("#DCE8F4C8");
    public Color snowHaze = Color.FromHex("#CFE6FF50");
    public Color snowFlake = Color.FromHex("#FFFFFFE8");
    public Color stormCloud = Color.FromHex("#3A3C4CE8");
    public Color stormShadow = Color.FromHex("#10142060");
    public Color stormSpark = Color.FromHex("#FFF6A0");
    public Color coil = Color.FromHex("#6A6E78");
    public Color coilCharge = Color.FromHex("#9FE8FF");
    public Color wisp = Color.FromHex("#A8FFB0");
    public Color shieldDome = Color.FromHex("#9AD4FF40");
    public Color flameInner = Color.FromHex("#FFE070");
    public Color flameOuter = Color.FromHex("#FF6A20");
    public Color frost = Color.FromHex("#BFEAFFD0");

    public static SpellArtColours Current => ArtFile.Load<SpellArtColours>(Engine.Engine.Current, File);
}

/// <summary>
/// The visual objects of spell entities (acid rain, snow squall, lightning storm, lightning strike, tesla coil,
/// healing wisp, the projectile shield) and the templates of the burning and slowed effects.
/// </summary>
public static class SpellArt
{
    /// <summary>The view name of the projectile shield's dome.</summary>
    public const string Shield = "Shield";

    /// <summary>The freezing sound a slowed unit's effect starts.</summary>
    public const string FreezeSoundPath = "sfx/freeze";

    /// <summary>
    /// The first matching component decides the art, so an entity carrying two of them gets only
    /// the earlier one's. An entity with none of them still gets a plain view and no art.
    /// </summary>
    public static EntityView Build(GameObject go, Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(frame);
        var colours = SpellArtColours.Current;
        var textures = ArtTextures.Current;
        if (frame.TryGet<AcidRainSpell>(entity, out var rain)) AcidRain(go, frame, rain, colours, textures);
        else if (frame.TryGet<SnowSquallSpell>(entity, out var squall)) SnowSquall(go, frame, squall, colours, textures);
        else if (frame.Has<LightningStorm>(entity)) Storm(go, colours, textures);
        else if (frame.Has<Lightning>(entity)) return go.AddComponent<LightningView>();
        else if (frame.Has<TeslaCoil>(entity)) Coil(go, colours, textures);
        else if (frame.Has<HealingWisp>(entity)) Wisp(go, colours, textures);
        // A LightningView is itself an EntityView, so that branch has already returned; the other
        // art is given its plain EntityView here, beside any spell view added while building.
        return go.AddComponent<EntityView>();
    }

    public static EntityView BuildShield(GameObject go, Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(frame);
        // The dome follows the entity's collider in size and height; without a collider it takes
        // radius 3 at no lift.
        var (radius, lift) = frame.TryGet<PhysicsCollider3D>(entity, out var collider)
            ? (collider.Shape.Radius.ToFloat(), collider.Shape.PositionOffset.Y.ToFloat())
            : (3f, 0f);
        var dome = Sprite(go, "Dome", ArtTextures.Current.Disc, SpellArtColours.Current.shieldDome, new Vector3(0, lift, -0.3f), -5);
        // The scale is the diameter over 0.32, so radius 3 gives 6 / 0.32 = 18.75 on x and y.
        dome.transform.localScale = new Vector3(2 * radius / 0.32f, 2 * radius / 0.32f, 1);
        var view = go.AddComponent<EntityView>();
        // ShieldView collects the renderers and their opacity in its Awake, so the dome must
        // already exist with its colour. Its Update throws when the entity has no RemoveAfterTime.
        go.AddComponent<ShieldView>();
        return view;
    }

    /// <summary>How wide the area spells grow: the battlefield between the two casting margins.</summary>
    private static unsafe float StripWidth(Frame frame) =>
        MathF.Max(4, (frame.Global->MapWidth - 2 * frame.SimulationConfig.CastMinOffsetFromBase).ToFloat());

    /// <summary>
    /// Clouds and rain hang on separate holders because AcidRainView scales them differently: the
    /// rain by the current effect width, the clouds by the spell's greatest width.
    /// </summary>
    private static void AcidRain(GameObject go, Frame frame, AcidRainSpell rain, SpellArtColours colours, ArtTextures textures)
    {
        var full = StripWidth(frame);
        var view = go.AddComponent<AcidRainView>();
        var clouds = Child(go, "Clouds", new Vector3(0, colours.cloudHeight, 0.5f));
        // The clouds are scaled by the rain's greatest width, so they are laid out over the strip's width shrunk by it.
        var cloudScale = frame.FindAsset<AcidRainSpellSpec>(rain.AcidRainSpellSpec.Id)?.MaxWidth.ToFloat() is > 0 and var w ? w : 3;
        // With a strip of 30 and a greatest width of 6, the tiles are laid over 5 local units at
        // 0.6 each; the view's scale of 6 brings them back to 30 and 3.6.
        Tiles(clouds, textures.Cloud, colours.acidCloud, full / cloudScale, 3.6f / cloudScale, 1.5f, 0, 2);
        var main = Child(go, "Rain", Vector3.Zero);
        // The rain fills one local unit, so the holder's x scale is its width in the parent's
        // units. The strip's width only sets the number of tiles: 30 at 2 each gives 15.
        Tiles(main, textures.Streaks, colours.acidRain, 1, 0, 1.8f, colours.cloudHeight / 2, 1, tileWorldWidth: 2, fullWidth: full);
        view.main = main.transform;
        view.clouds = clouds.transform;
        var fade = go.AddComponent<ArtFade>();
        // The first Set records the sprites under a part and their opacity, so it has to come
        // after the tiles are made.
        fade.Set(main, 0);
        fade.Set(clouds, 0.3f);
        // The view fires onWindupStart from its Start, so the listeners are attached while the
        // object is being built.
        view.onWindupStart.AddListener(() => fade.FadeTo(clouds, 1, 1));
        view.onWindupFinished.AddListener(() => fade.FadeTo(main, 1, 0.4f));
        // Only the clouds need fading at the end, since the view has by then narrowed the rain to
        // zero width.
        view.onFinished.AddListener(() => fade.FadeTo(clouds, 0, 3));
    }

    private static void SnowSquall(GameObject go, Frame frame, SnowSquallSpell squall, SpellArtColours colours, ArtTextures textures)
    {
        // A squall is as wide as its spell's greatest width at most.
        var full = frame.FindAsset<SnowSquallSpellSpec>(squall.SnowSquallSpellRef.Id)?.MaxWidth.ToFloat() is > 0 and var w ? w : 6;
        // SnowSquallView scales this whole object along x to the current width, so clouds and haze
        // are both laid over one local unit.
        var view = go.AddComponent<SnowSquallView>();
        var art = Child(go, "Squall", Vector3.Zero);
        // At a full width of 6 this makes two cloud tiles; the haze below rounds 6 / 2.5 = 2.4 to
        // two as well.
        Tiles(art, textures.Cloud, colours.snowCloud, 1, 0, 1.2f, colours.cloudHeight, 2, tileWorldWidth: 3, fullWidth: full);
        var haze = Child(go, "Haze", Vector3.Zero);
        Tiles(haze, textures.Streaks, colours.snowHaze, 1, 0, 1.8f, colours.cloudHeight / 2, 1, tileWorldWidth: 2.5f, fullWidth: full);
        var snow = Child(go, "Snow", new Vector3(0, colours.cloudHeight - 0.4f, 0)).AddComponent<ParticleSystem>();
        snow.sprite = ArtTextures.Current.Disc;
        // Snow waits for the end of the wind-up, where the listener below starts it.
        snow.playOnAwake = false;
        // Flakes simulated in world space keep falling where they are when the squall's object
        // changes its x scale.
        snow.simulationSpace = ParticleSystemSimulationSpace.World;
        snow.shapeRadius = 0.5f;
        snow.direction = -Vector3.UnitY;
        snow.spreadAngle = 0;
        snow.startSpeed = new ParticleRange(1.8f, 2.6f);
        snow.startLifetime = new ParticleRange(2.6f, 3.2f);
        snow.startSize = new ParticleRange(0.07f, 0.14f);
        snow.startColor = colours.snowFlake;
        // At 70 a second and at most 3.2 seconds of life, about 224 flakes are out at once, below
        // the cap of 400.
        snow.rateOverTime = 70;
        snow.maxParticles = 400;
        snow.sortingOrder = 5;
        var fade = go.AddComponent<ArtFade>();
        fade.Set(haze, 0);
        fade.Set(art, 0.3f);
        view.onWindupStart.AddListener(() => fade.FadeTo(art, 1, 1));
        view.onWindupFinished.AddListener(() =>
        {
            snow.Play();
            fade.FadeTo(haze, 1, 0.5f);
        });
        // Clouds and haze vanish with the object's x scale, which the view sets to 0 before this
        // event; the snow only stops emitting, so flakes already out live on.
        view.onFinished.AddListener(view.StopAllParticleSystems);
    }

    /// <summary>
    /// A storm has no wind-up events, so nothing is faded: LightningStormView resizes the shadow
    /// and narrows the whole object once the storm is gone.
    /// </summary>
    private static void Storm(GameObject go, SpellArtColours colours, ArtTextures textures)
    {
        var view = go.AddComponent<LightningStormView>();
        var shadow = Child(go, "Shadow", new Vector3(0, 0, 0.2f));
        var ground = Sprite(shadow, "Ground", textures.SoftEllipse, colours.stormShadow, Vector3.Zero, -25);
        // The view sets the shadow holder's x scale to the storm's extents, and this doubles it:
        // extents of 5 stretch the sprite by 10.
        ground.transform.localScale = new Vector3(2, 2, 1);
        view.shadow = shadow.transform;
        var cloud = Child(go, "Cloud", new Vector3(0, colours.cloudHeight, 0.5f));
        // The bit test gives 1 for -1 as well as for 1, so both outer puffs rise by 0.25 and the
        // middle one stays; a remainder would give -1 and lower the left one.
        for (var i = -1; i <= 1; i++) Sprite(cloud, "Puff", textures.Cloud, colours.stormCloud, new Vector3(i * 1.8f, (i & 1) * 0.25f, 0), 3).transform.localScale = new Vector3(1.3f, 1.2f, 1);
        var sparks = Child(cloud, "Sparks", new Vector3(0, -0.5f, -0.1f)).AddComponent<ParticleSystem>();
        sparks.sprite = ArtTextures.Current.Disc;
        sparks.shapeRadius = 2.5f;
        sparks.direction = -Vector3.UnitY;
        sparks.spreadAngle = 30;
        sparks.startSpeed = new ParticleRange(0.5f, 1.5f);
        sparks.startLifetime = new ParticleRange(0.2f, 0.4f);
        sparks.startSize = new ParticleRange(0.05f, 0.1f);
        sparks.startColor = colours.stormSpark;
        sparks.rateOverTime = 12;
        sparks.sortingOrder = 4;
    }

    private static void Coil(GameObject go, SpellArtColours colours, ArtTextures textures)
    {
        // Centred at 1.2 and 2.4 tall, the pole stands from 0 to 2.4, with the orb's centre just
        // above its top.
        var pole = Child(go, "Pole", new Vector3(0, 1.2f, 0));
        var body = pole.AddComponent<SpriteRenderer>();
        body.size = new Vector2(0.3f, 2.4f);
        body.color = colours.coil;
        var orb = Sprite(go, "Orb", textures.Disc, colours.coilCharge, new Vector3(0, 2.6f, -0.05f), 1);
        orb.transform.localScale = new Vector3(2.2f, 2.2f, 1);
        var charge = Child(go, "Charge", new Vector3(0, 2.6f, -0.1f)).AddComponent<ParticleSystem>();
        charge.sprite = ArtTextures.Current.Disc;
        charge.shapeRadius = 0.3f;
        charge.spreadAngle = 180;
        charge.startSpeed = new ParticleRange(0.5f, 1.2f);
        charge.startLifetime = new ParticleRange(0.2f, 0.5f);
        charge.startSize = new ParticleRange(0.04f, 0.08f);
        charge.startColor = colours.coilCharge;
        charge.rateOverTime = 16;
        charge.sortingOrder = 2;
    }

    private static void Wisp(GameObject go, SpellArtColours colours, ArtTextures textures)
    {
        var orb = Sprite(go, "Wisp", textures.Disc, colours.wisp, new Vector3(0, 1.4f, -0.2f), 6);
        orb.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        var glow = Child(go, "Glow", new Vector3(0, 1.4f, -0.25f)).AddComponent<ParticleSystem>();
        glow.sprite = ArtTextures.Current.Disc;
        // World space leaves the sparks behind a moving wisp as a trail instead of carrying them
        // along.
        glow.simulationSpace = ParticleSystemSimulationSpace.World;
        glow.shapeRadius = 0.15f;
        glow.spreadAngle = 180;
        glow.startSpeed = new ParticleRange(0.1f, 0.4f);
        glow.startLifetime = new ParticleRange(0.4f, 0.8f);
        glow.startSize = new ParticleRange(0.05f, 0.1f);
        glow.startColor = colours.wisp;
        glow.endColor = Color.white.WithAlpha(0);
        glow.rateOverTime = 14;
        glow.sortingOrder = 6;
    }

    /// <summary>The burning effect's object: flames and embers, switched off when the burning ends. Inactive, to be copied.</summary>
    public static GameObject BurnTemplate()
    {
        var colours = SpellArtColours.Current;
        var go = new GameObject("Burned");
        // Switched off before components are added, so the view and the flames do not start on the
        // template itself, only on activated copies.
        go.SetActive(false);
        go.AddComponent<BurnView>();
        var flames = Child(go, "Flames", new Vector3(0, 0.5f, -0.15f)).AddComponent<ParticleSystem>();
        flames.sprite = ArtTextures.Current.Disc;
        flames.shapeRadius = 0.25f;
        flames.spreadAngle = 15;
        flames.startSpeed = new ParticleRange(0.8f, 1.5f);
        flames.startLifetime = new ParticleRange(0.3f, 0.6f);
        flames.startSize = new ParticleRange(0.12f, 0.22f);
        flames.startColor = new ParticleColor(colours.flameInner, colours.flameOuter);
        flames.endColor = colours.flameOuter.WithAlpha(0);
        flames.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.3f);
        flames.rateOverTime = 24;
        flames.sortingOrder = 8;
        return go;
    }

    /// <summary>The slowed effect's object: frost crystals on the unit and the freezing sound. Inactive, to be copied.</summary>
    public static GameObject SlowTemplate()
    {
        var colours = SpellArtColours.Current;
        var textures = ArtTextures.Current;
        var go = new GameObject("Slowed");
        go.SetActive(false);
        var view = go.AddComponent<SlowView>();
        Sprite(go, "Frost", textures.Crystal, colours.frost, new Vector3(-0.2f, 0.5f, -0.15f), 8);
        Sprite(go, "Frost", textures.Crystal, colours.frost, new Vector3(0.22f, 1.1f, -0.15f), 8).transform.localScale = new Vector3(0.7f, 0.7f, 1);
        var sound = Child(go, "Freeze Sound", Vector3.Zero);
        // Left silent where the sound banks hold no freezing sound, so nothing asks for an event that is not there.
        if (Engine.Engine.Current.Audio.HasEvent(FreezeSoundPath))
        {
            var emitter = sound.AddComponent<AudioEventEmitter>();
            emitter.eventPath = FreezeSoundPath;
            emitter.startPolicy = EmitterStart.Enabled;
        }
        // The emitter starts when enabled, so the sound waits until its object is switched on. The
        // object is handed to the view even when it holds no emitter.
        sound.SetActive(false);
        view.freezeSound = sound;
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local values, so the parent's scale applies to it; the
        // width scaling of the spell views relies on that.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go;
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Color color, Vector3 at, int order)
    {
        var renderer = Child(parent, name, at).AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Sprites side by side over <paramref name="span"/> local units, or, for a holder scaled to a world width up to
    /// <paramref name="fullWidth"/>, over one local unit in tiles of about <paramref name="tileWorldWidth"/> at full width.
    /// </summary>
    private static void Tiles(GameObject holder, Sprite sprite, Color color, float span, float tileWidth, float yScale, float y, int order,
        float tileWorldWidth = 0, float fullWidth = 0)
    {
        // For a fixed span, tiles are spaced at most three quarters of their width apart and so
        // overlap: span 5 with tiles of 0.6 gives 5 / 0.45, rounded up to 12. The tile width must
        // be above zero there; the other mode ignores it.
        var count = tileWorldWidth > 0 ? Math.Max(1, (int)MathF.Round(fullWidth / tileWorldWidth)) : Math.Max(1, (int)MathF.Ceiling(span / (tileWidth * 0.75f)));
        var width = tileWorldWidth > 0 ? 1f / count : tileWidth;
        var step = span / count;
        var unitWidth = sprite.rect.size.X / sprite.pixelsPerUnit;
        for (var i = 0; i < count; i++)
        {
            // Tiles are centred on the holder: two over a span of 1 sit at -0.25 and 0.25.
            var x = -span / 2 + (i + 0.5f) * step;
            var tile = Sprite(holder, "Tile", sprite, color, new Vector3(x, y + (tileWorldWidth > 0 ? 0 : (i % 2) * 0.3f), 0), order);
            // Dividing by the sprite's own width makes the tile as wide as asked, while yScale
            // multiplies the sprite's own height. Tiles in a stretched holder are 4% wider than
            // their share, so neighbours overlap slightly.
            tile.transform.localScale = new Vector3(width / unitWidth * (tileWorldWidth > 0 ? 1.04f : 1), yScale, 1);
        }
    }
}

/// <summary>Fades the sprites under parts of an art object toward a share of their authored opacity, over a time each.</summary>
public sealed class ArtFade : Behaviour
{
    private readonly List<Part> _parts = [];

    /// <summary>
    /// Level and target are set together, which also ends a fade in progress.
    /// </summary>
    public void Set(GameObject part, float level)
    {
        ArgumentNullException.ThrowIfNull(part);
        var p = Find(part);
        p.Level = p.Target = level;
        p.Apply();
    }

    public void FadeTo(GameObject part, float level, float seconds)
    {
        ArgumentNullException.ThrowIfNull(part);
        var p = Find(part);
        p.Target = level;
        // The rate comes from the distance still to go, so a fade begun midway also takes the
        // given time: 0.3 to 1 in one second is 0.7 a second. Zero or negative seconds make the
        // next step of positive length land on the target.
        p.Rate = seconds > 0 ? MathF.Abs(level - p.Level) / seconds : float.PositiveInfinity;
    }

    /// <summary>
    /// Asking about a part not seen before registers it at level 1 and fixes its list of sprites.
    /// </summary>
    public float LevelOf(GameObject part) => Find(part).Level;

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float deltaTime)
    {
        foreach (var p in _parts)
        {
            // Exact comparison works because the last move assigns the target itself rather than
            // adding up to it.
            if (p.Level == p.Target) continue;
            var move = p.Rate * deltaTime;
            // At 0.7 a second, a step of 0.1 moves 0.3 to 0.37; a move that would reach or pass
            // the target stops on it.
            p.Level = MathF.Abs(p.Target - p.Level) <= move ? p.Target : p.Level + MathF.Sign(p.Target - p.Level) * move;
            p.Apply();
        }
    }

    private Part Find(GameObject part)
    {
        foreach (var p in _parts)
            if (p.Object == part) return p;
        // The opacity found now counts as level 1 from here on. Sprites added under the part later
        // are not faded, and particle systems are not included.
        var made = new Part(part, [.. part.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(s => (s, s.color.a))]);
        _parts.Add(made);
        return made;
    }

    private sealed class Part(GameObject part, (SpriteRenderer Sprite, float Alpha)[] sprites)
    {
        public readonly GameObject Object = part;
        public float Level = 1;
        public float Target = 1;
        public float Rate;

        public void Apply()
        {
            // Working from the recorded opacity keeps repeated fades from compounding; sprites
            // destroyed meanwhile are skipped.
            foreach (var (sprite, alpha) in sprites)
                if (sprite.Exists()) sprite.color = sprite.color.WithAlpha(alpha * Level);
        }
    }
}
