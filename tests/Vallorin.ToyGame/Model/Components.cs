using System.Runtime.CompilerServices;

namespace Vallorin.ToyGame;

/// <summary>Moves its entity every tick.</summary>
[Component]
public partial struct Mover
{
    public int Ticks;
    public Fixed Speed;
    public FixedVector3 Velocity;
}

[Component]
public partial struct Health
{
    public int Current;
    public int Max;
}

/// <summary>Items the entity owns (freed with the component) and entities it has seen (only cleared).</summary>
[Component]
public partial struct Inventory
{
    [Owned] public HeapList<AssetRefItemSpec> Items;
    public HeapList<EntityHandle> Seen;
}

/// <summary>A marker: presence only.</summary>
[Component]
public partial struct Marked;

/// <summary>Chases another entity and keeps statistics in a nested record.</summary>
[Component]
public partial struct Follower
{
    public EntityHandle Target;
    public Stats Stats;
}

[Component]
public partial struct Lifetime
{
    public int TicksLeft;
}

[Component]
public partial struct TeamMember
{
    public Side Side;
    public int Score;
}

/// <summary>The world's counters: one per frame.</summary>
[Component(Singleton = true)]
public partial struct WorldState
{
    public int Destroyed;
    public int Spawned;
    public HeapDictionary<int, int> CountsBySide;
    public HeapList<EntityHandle> Recent;
}

[InlineArray(2)]
public struct EntityHandlePair
{
    private EntityHandle _element0;
}

/// <summary>Two entities bound together (a fixed array of two handles).</summary>
[Component]
public partial struct Pair
{
    public EntityHandlePair Members;
}

[Component]
public partial struct Wallet
{
    public int Gold;
    public PlayerSlot Owner;
    public Fixed Interest;
}

[Component]
public partial struct Orbit
{
    public Fixed Angle;
    public Fixed Radius;
    public FixedVector2 Center;
}

[Component]
public partial struct Avatar
{
    public int Pulses;
    public PlayerSlot Player;
    public AssetRefItemSpec Favorite;
}

/// <summary>Progress per item kind: a dictionary whose values are records.</summary>
[Component]
public partial struct Research
{
    public HeapDictionary<AssetRefItemSpec, Stats> Progress;
}
