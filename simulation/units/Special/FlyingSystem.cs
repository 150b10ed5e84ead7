/*
 * Sets each flyer's height every tick from the frame number plus a random offset drawn once at
 * spawn, so the height is computed anew and never accumulates. Flyers whose FlyingSpec is not
 * found keep the height they have.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Flyers hover at a height that follows their wing-flap cycle, each at its own phase.</summary>
public sealed unsafe class FlyingSystem : SystemMainThreadFilter<Frame, Flying, EntityTransform>, ISignalOnUnitSpawned
{
    /// <summary>
    /// Counted in ticks, since the offset is added to the frame number.
    /// </summary>
    private const int OffsetRange = 1000;

    public override void Update(Frame f, EntityHandle entity, Flying* flying, EntityTransform* entityTransform)
    {
        var spec = f.FindAsset<FlyingSpec>(flying->FlyingSpecRef.Id);
        if (spec is null)
        {
            return;
        }
        var rate = f.SessionConfig.UpdateFPS;
        var n = f.Number + flying->RandomAnimationOffset;
        var cycleDuration = f.FindAsset<AnimationSpec>(spec.FlyingAnimation.Id)?.Duration ?? Fixed.Zero;
        var cycleTicks = (cycleDuration * rate).AsInt;
        // With a cycle of 30 ticks at 60 per second, n = 75 gives 75 % 30 = 15 ticks, or 0.25 s. A
        // cycle of no ticks skips the remainder, which would divide by zero, and the time runs on
        // unwrapped.
        flying->AnimationT = (Fixed)(cycleTicks == 0 ? n : n % cycleTicks) / rate;
        flying->AnimationTotalT = (Fixed)n / rate;
        flying->FlyingHeight = spec.FlapAnimationCurve.Evaluate(flying->AnimationT) + spec.FlyingBaseHeight;
        entityTransform->Position.Y = flying->FlyingHeight;
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (f.TryGetPointer<Flying>(entityRef, out var flying))
        {
            flying->RandomAnimationOffset = f.RNG->Next(0, OffsetRange);
        }
    }
}
