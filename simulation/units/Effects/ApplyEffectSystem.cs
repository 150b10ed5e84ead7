/*
 * Counts down an area's life and shot clock each tick, and when the shot clock has run out passes
 * the area's effects, position, shape and side to Fire. Fire looks the effects up once, then
 * applies them to the overlapped entities whose TeamMember has a different side.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Area entities that apply their effects to every entity of another side inside them at intervals.</summary>
public sealed unsafe class ApplyEffectSystem : SystemMainThreadFilter<Frame, ApplyEffect, EntityTransform, TeamMember>
{
    public override void Update(Frame f, EntityHandle entity, ApplyEffect* applyEffect, EntityTransform* entityTransform, TeamMember* teamMember)
    {
        applyEffect->TimeRemaining -= f.DeltaTime;
        // Expiry is tested before firing, so an area whose life ends this tick gives no last shot.
        if (applyEffect->TimeRemaining <= Fixed.Zero)
        {
            f.Remove<ApplyEffect>(entity);
            return;
        }
        if (applyEffect->TimeUntilNextShot <= Fixed.Zero)
        {
            Fire(f, applyEffect->Effects, entityTransform->Position, applyEffect->Shape3D, teamMember->Side);
            // An effect's handlers may have touched the area, so its component is looked up again.
            if (!f.TryGetPointer<ApplyEffect>(entity, out applyEffect))
            {
                return;
            }
            // Set before the subtraction below, so the firing tick already counts towards the next
            // interval: 1 second at 0.25 per tick fires every fourth tick.
            applyEffect->TimeUntilNextShot = applyEffect->TimeBetweenShots;
        }
        applyEffect->TimeUntilNextShot -= f.DeltaTime;
    }

    private static void Fire(Frame f, HeapList<AssetRefEffectSpec> effectList, FixedVector3 position, AreaShape shape, Side side)
    {
        if (!f.Heap.TryResolve(effectList, out var list))
        {
            return;
        }
        var effects = new EffectSpec?[list.Count];
        for (var i = 0; i < effects.Length; i++)
        {
            // An id that finds no asset leaves a null entry, which the loop below skips.
            effects[i] = f.FindAsset<EffectSpec>(list[i].Id);
        }
        foreach (var hit in f.Physics3D.OverlapShape(position, FixedQuaternion.Identity, shape))
        {
            if (hit.Entity.IsNone || !f.TryGet<TeamMember>(hit.Entity, out var member) || member.Side == side)
            {
                continue;
            }
            foreach (var effect in effects)
            {
                effect?.Apply(f, hit.Entity, default);
            }
        }
    }
}
