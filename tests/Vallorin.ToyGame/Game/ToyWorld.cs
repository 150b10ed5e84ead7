namespace Vallorin.ToyGame;

/// <summary>Helpers that fill a frame for tests and benchmarks.</summary>
public static unsafe class ToyWorld
{
    /// <summary>Creates <paramref name="count"/> walkers, each with a dozen components, spread along X.</summary>
    public static void Populate(Frame frame, int count)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var previous = EntityHandle.None;
        for (var i = 0; i < count; i++)
        {
            var entity = SpawnSystem.Spawn(frame, i % 200 - 100);
            frame.Add(entity, new Wallet { Gold = i, Interest = Fixed.FromRaw(655) });
            frame.Add(entity, new Orbit { Center = new FixedVector2(i % 50, i % 7), Radius = 1 });
            var members = new EntityHandlePair();
            members[0] = entity;
            members[1] = previous;
            frame.Add(entity, new Pair { Members = members });
            previous = entity;
        }
    }
}
