namespace Vallorin.ToyGame;

[Event(0)]
public partial class EventSpawned
{
    public EntityHandle Entity;
    public Side Side;
}

/// <summary>Raised every few ticks on verified frames only.</summary>
[Event(1, Synced = true)]
public partial class EventMilestone
{
    public int Number;
    public int Population;
}

/// <summary>A player's pulse; where it happened does not take part in the hash.</summary>
[Event(2)]
public partial class EventPulsed
{
    public PlayerSlot Player;
    public int Count;
    [HashIgnore] public FixedVector3 Where;
}

/// <summary>Declared and keeps its id, but nothing raises it.</summary>
[Event(3, Raisable = false)]
public partial class EventRetired;
