/*
 * Re-aims a follower while its target still has a transform, then moves the entity by velocity
 * plus drift, scaled by DeltaTime.
 */
namespace Vallorin.ToyGame;

/// <summary>Moves entities by their velocity plus a small random drift; followers head for their target.</summary>
public sealed unsafe class MoveSystem : SystemMainThreadFilter<Frame, EntityTransform, Mover>
{
    private static readonly Fixed Drift = Fixed.FromRaw(8192);

    public override void Update(Frame frame, EntityHandle entity, EntityTransform* transform, Mover* mover)
    {
        if (frame.TryGetPointer<Follower>(entity, out var follower)
            && frame.TryGetPointer<EntityTransform>(follower->Target, out var target))
        {
            var toward = target->Position - transform->Position;
            // A follower exactly on its target stops, since a zero vector has no direction to
            // normalize.
            mover->Velocity = toward.SqrMagnitude.RawValue > 0 ? toward.Normalized * mover->Speed : FixedVector3.Zero;
        }
        // Drift is not stored in Velocity, so it does not build up there.
        var drift = new FixedVector3(frame.RNG->NextFixed(-Drift, Drift), 0, frame.RNG->NextFixed(-Drift, Drift));
        transform->Position += (mover->Velocity + drift) * frame.DeltaTime;
        mover->Ticks++;
    }
}
