using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The glow of a projectile's damage type (a burning arrow's flames): the items of the type its on-hit effects carry
/// show while it flies. Landed, it keeps smouldering in the ground for a random while before its particles stop;
/// removed in flight (it hit something), its items are left in the scene to let their particles finish.
/// </summary>
public sealed class ProjectileDamageEffectView : ComponentView
{
    /// <summary>The least and the most seconds a landed projectile keeps its glow.</summary>
    public const float MinSmoulder = 1;
    public const float MaxSmoulder = 8;

    /// <summary>Seconds the items of a projectile removed in flight live on, so their particles finish instead of vanishing.</summary>
    public const float Linger = 3;

    [NonSerialized] private DamageTypeEffectItem[] _damageEffectItems = [];
    [NonSerialized] private bool _hasLanded;

    public bool HasLanded => _hasLanded;

    /// <summary>The damage-type items collected on the first frame.</summary>
    public IReadOnlyList<DamageTypeEffectItem> DamageEffectItems => _damageEffectItems;

    protected override void Start()
    {
        HideDamageEffects();
        _damageEffectItems = GetComponentsInChildren<DamageTypeEffectItem>(true);
        if (PredictedFrame is { } frame && frame.TryGet<Simulation.Projectile>(EntityRef, out var projectile))
            DamageEffectView.SetupWithEffectsPtr(frame, projectile.EffectSpecs, _damageEffectItems);
    }

    public void HideDamageEffects()
    {
        foreach (var item in GetComponentsInChildren<DamageTypeEffectItem>(true)) item.gameObject.SetActive(false);
    }

    /// <summary>Every item stops emitting (its live particles stay) and every trail is told the projectile landed.</summary>
    public void TurnOffEffects()
    {
        foreach (var item in GetComponentsInChildren<DamageTypeEffectItem>(true)) item.SetEffectActive(false, ParticleSystemStopBehavior.StopEmitting);
        foreach (var trail in GetComponentsInChildren<SetTrailLifetimeFromProjectileVelocity>(true)) trail.HasLanded();
    }

    /// <summary>Lying in the ground: the trails stop at once, the glow after a random wait.</summary>
    public void HasLandedOnGround()
    {
        _hasLanded = true;
        foreach (var trail in GetComponentsInChildren<SetTrailLifetimeFromProjectileVelocity>(true)) trail.HasLanded();
        Invoke(TurnOffEffects, EngineRandom.Range(MinSmoulder, MaxSmoulder));
    }

    public void Landed()
    {
        _hasLanded = true;
        TurnOffEffects();
    }

    protected override void OnDisable()
    {
        if (_hasLanded) return;
        _hasLanded = true;
        TurnOffEffects();
        // A scene being unloaded takes everything with it; nothing is left to finish.
        if (!gameObject.scene.IsLoaded) return;
        foreach (var item in GetComponentsInChildren<DamageTypeEffectItem>(true))
        {
            item.transform.SetParent(null, true);
            Destroy(item.gameObject, Linger);
        }
    }

    /// <summary>
    /// Makes a copy of a projectile's object scenery: its glow hidden, and neither this view, the projectile view, the
    /// entity binding nor its sound on showing left on it. The view is marked landed first, so its removal leaves nothing behind.
    /// </summary>
    public static void MakeInert(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        foreach (var item in copy.GetComponentsInChildren<DamageTypeEffectItem>(true)) item.gameObject.SetActive(false);
        if (copy.GetComponent<ProjectileDamageEffectView>() is { } glow)
        {
            glow._hasLanded = true;
            DestroyImmediate(glow);
        }
        foreach (var view in copy.GetComponents<EntityView>()) DestroyImmediate(view);
        foreach (var sound in copy.GetComponents<Audio.TriggerAudioOnEnable>()) DestroyImmediate(sound);
    }
}

/// <summary>
/// Puts the damage-type glow on a projectile that carries on-hit effects: fire, poison and lightning items at its
/// head, hidden until <see cref="ProjectileDamageEffectView"/> shows the one of its type. A projectile whose
/// effects carry no damage type gets none, so the common arrow costs nothing more.
/// </summary>
public static class ProjectileGlow
{
    public static bool AddTo(GameObject projectile, Transform head, Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(frame);
        if (!CarriesDamageType(frame, entity)) return false;
        var settings = EffectLibrary.Loaded(Engine.Engine.Current).ListenerSettings;
        Item(head, "Fire Glow", ["#FFE070", "#FF5A10"], 0.25f, settings, "burnDamageTypeSpecRef");
        Item(head, "Poison Glow", ["#C8F070", "#3F9A20"], 0.05f, settings, "poisonDamageTypeSpecRef");
        Item(head, "Lightning Glow", ["#FFFFFF", "#5FB8FF"], 0, settings, "electricDamageTypeSpecRef");
        projectile.AddComponent<ProjectileDamageEffectView>();
        return true;
    }

    /// <summary>Whether one of the projectile's on-hit effects has a damage type, which a glow could show.</summary>
    public static bool CarriesDamageType(Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.TryGet<Simulation.Projectile>(entity, out var projectile) || !frame.Heap.TryResolve(projectile.EffectSpecs, out var effects)) return false;
        foreach (var reference in effects)
            if (frame.FindAsset<EffectSpec>(reference.Id)?.AssetRefDamageTypeSpec is { } type && type != default) return true;
        return false;
    }

    private static void Item(Transform head, string name, string[] colours, float rise, IReadOnlyDictionary<string, string> settings, string typeSetting)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(head, false);
        go.transform.localPosition = new Vector3(0.3f, 0, -0.01f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 30;
        ps.startLifetime = new ParticleRange(0.15f, 0.35f);
        ps.startSpeed = new ParticleRange(0.05f, 0.3f);
        ps.startSize = new ParticleRange(0.05f, 0.11f);
        ps.startColor = new ParticleColor(Color.FromHex(colours[0]), Color.FromHex(colours[1]));
        ps.gravityModifier = -rise;
        ps.spreadAngle = 180;
        ps.shapeRadius = 0.04f;
        // In world space the flames stream behind the flying arrow and stay where they were left.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.endColor = Color.white.WithAlpha(0);
        ps.maxParticles = 24;
        ps.sortingOrder = 5;
        var item = go.AddComponent<DamageTypeEffectItem>();
        if (settings.TryGetValue(typeSetting, out var guid) && long.TryParse(guid, out var id))
            item.damageTypeSpec = new AssetRefDamageTypeSpec(new AssetGuid(id));
    }
}
