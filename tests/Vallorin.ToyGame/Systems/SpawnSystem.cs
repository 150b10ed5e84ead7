/*
 * On ticks divisible by SpawnInterval, spawns a walker and, on a random draw, an orbiter centred
 * on the same x plus an entity pairing the two. Spawn chooses a target, fills in the walker, then
 * announces it by signal and event. Draws share the frame's RNG, so reordering them changes later
 * results.
 */
namespace Vallorin.ToyGame;

/// <summary>Every few ticks creates a walker (and now and then an orbiter and a pair) at a random place.</summary>
public sealed unsafe class SpawnSystem : SystemMainThread<Frame>
{
    public override void Update(Frame frame)
    {
        // SpawnInterval must not be zero, as it is the divisor.
        if (frame.Number % frame.RuntimeConfig.SpawnInterval != 0)
        {
            return;
        }
        var x = frame.RNG->NextFixed(-10, 10);
        var walker = Spawn(frame, x);
        if (frame.RNG->Next(0, 3) == 0)
        {
            var orbiter = frame.Create(ToyContent.Orbiter);
            frame.GetPointer<Orbit>(orbiter)->Center = new FixedVector2(x, 0);
            var pair = frame.Create();
            var members = new EntityHandlePair();
            members[0] = walker;
            members[1] = orbiter;
            frame.Add(pair, new Pair { Members = members });
        }
    }

    /// <summary>A walker at <paramref name="x"/> on a random side, chasing a random entity that has health.</summary>
    public static EntityHandle Spawn(Frame frame, Fixed x)
    {
        var side = (Side)frame.RNG->Next(0, 2);
        // Picked before the walker exists, so it cannot target itself.
        var target = PickTarget(frame);
        var entity = frame.Create(ToyContent.Walker);
        frame.GetPointer<EntityTransform>(entity)->Position = new FixedVector3(x, 0, 0);
        frame.GetPointer<TeamMember>(entity)->Side = side;
        frame.GetPointer<Follower>(entity)->Target = target;
        frame.Global->SpawnedTotal++;
        // Raised after the fields are set, so handlers see them filled.
        frame.Signals.OnSpawned(entity, side);
        frame.Events.Spawned(entity, side);
        return entity;
    }

    private static EntityHandle PickTarget(Frame frame)
    {
        var count = frame.ComponentCount<Health>();
        var pick = frame.RNG->Next(0, count);
        var filter = frame.Filter<Health>();
        // With pick 2 the third entity is returned; with no Health entities the result is None.
        for (var i = 0; filter.Next(out var entity); i++)
        {
            if (i == pick)
            {
                return entity;
            }
        }
        return EntityHandle.None;
    }
}
