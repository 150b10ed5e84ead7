using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Puts the damage-type glow on a fighting unit's visual object: fire, poison and lightning items named by the effect
/// library's damage types, and the voltaic sparks, all hidden until <see cref="DamageEffectView"/> shows them.
/// </summary>
public static class DamageGlow
{
    public static void AddTo(GameObject unit, Frame frame, EntityHandle entity)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.Has<MeleeAttack>(entity) && !frame.Has<RangedAttack>(entity)) return;
        var settings = EffectLibrary.Loaded(Engine.Engine.Current).ListenerSettings;
        Item<DamageTypeEffectItem>(unit, "Fire Glow", ["#FFD040", "#FF5A10"], -0.2f, settings, "burnDamageTypeSpecRef");
        Item<DamageTypeEffectItem>(unit, "Poison Glow", ["#B8F060", "#3F9A20"], -0.1f, settings, "poisonDamageTypeSpecRef");
        Item<DamageTypeEffectItem>(unit, "Lightning Glow", ["#FFFFFF", "#5FB8FF"], 0, settings, "electricDamageTypeSpecRef");
        Item<VoltaicDamageEffectItem>(unit, "Voltaic Glow", ["#CFEFFF", "#5FB8FF"], 0, settings, null);
        // Every unit rig holds its weapon in the slot "weapon": the glow goes out with it, and when the unit dies.
        unit.AddComponent<DamageEffectView>().slotNameToEnableWith = WeaponSlot;
    }

    public const string WeaponSlot = "weapon";

    private static void Item<T>(GameObject unit, string name, string[] colours, float gravity, IReadOnlyDictionary<string, string> settings, string? typeSetting)
        where T : DamageEffectItem, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(unit.transform, false);
        go.transform.localPosition = typeSetting is null ? new Vector3(0, 0.8f, -0.1f) : new Vector3(0.35f, 0.95f, -0.1f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = typeSetting is null ? 14 : 8;
        ps.startLifetime = new ParticleRange(0.2f, 0.45f);
        ps.startSpeed = new ParticleRange(0.3f, 0.9f);
        ps.startSize = new ParticleRange(0.05f, 0.1f);
        ps.startColor = new ParticleColor(Color.FromHex(colours[0]), Color.FromHex(colours[1]));
        ps.gravityModifier = gravity;
        ps.spreadAngle = 40;
        ps.shapeRadius = typeSetting is null ? 0.45f : 0.15f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.endColor = Color.white.WithAlpha(0);
        ps.maxParticles = 20;
        ps.sortingOrder = 4;
        if (typeSetting != null) go.AddComponent<FollowBone>().bone = EffectBone.Weapon;
        var item = go.AddComponent<T>();
        if (item is DamageTypeEffectItem typed && typeSetting != null && settings.TryGetValue(typeSetting, out var guid) && long.TryParse(guid, out var id))
            typed.damageTypeSpec = new AssetRefDamageTypeSpec(new AssetGuid(id));
    }
}

/// <summary>Keeps its object on one bone of the unit it belongs to, once the unit's bone transforms can give it.</summary>
public sealed class FollowBone : Behaviour
{
    public EffectBone bone = EffectBone.Weapon;
    [NonSerialized] private Transform? _bone;

    protected override void LateUpdate()
    {
        if (!_bone.Exists()) _bone = GetComponentInParent<BoneTypeTransforms>()?.GetBone(bone);
        if (_bone != null) transform.position = _bone.position + new Vector3(0, 0, -0.1f);
    }
}
