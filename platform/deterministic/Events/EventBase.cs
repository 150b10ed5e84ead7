namespace Vallorin.Deterministic;

/// <summary>
/// Base of simulation events: the only channel from the simulation to the client. Event objects are pooled
/// by the frame context and reused after delivery.
/// </summary>
public abstract class EventBase
{
    protected EventBase(int id, EventFlags flags)
    {
        Id = id;
        Flags = flags;
    }

    public int Id { get; }

    public EventFlags Flags { get; }

    /// <summary>The frame number on which the event was raised; stamped by <see cref="FrameBase.AddEvent"/>.</summary>
    public int Tick { get; internal set; }

    /// <summary>The running game this event belongs to, set by the runner on delivery (client side only).</summary>
    public object? Game { get; set; }

    public bool IsSynced => (Flags & EventFlags.Synced) != 0;

    /// <summary>The key a client uses to skip repeats of a re-simulated tick: tick XOR content hash.</summary>
    public int RepeatKey => Tick ^ GetHashCode();

    internal int PoolSlot { get; set; } = -1;

    /// <summary>Content hash of id and payload; generated events override it with their field rule.</summary>
    public override int GetHashCode() => Id;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => $"{GetType().Name}(Id={Id}, Tick={Tick})";
}
