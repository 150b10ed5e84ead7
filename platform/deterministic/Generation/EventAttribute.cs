namespace Vallorin.Deterministic;

/// <summary>
/// Declares a simulation event: a <c>partial class</c> whose public instance fields, in declaration order,
/// are its payload, the raiser's arguments and its hash order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EventAttribute(int id) : Attribute
{
    /// <summary>The event id: unique within the game, 0 or more.</summary>
    public int Id { get; } = id;

    /// <summary>Raised on verified frames only; adds the synced flag (1) to server and client (6).</summary>
    public bool Synced { get; set; }

    /// <summary>Explicit flags (synced 1, server 2, client 4); 0 means "server and client, plus synced if set".</summary>
    public int Flags { get; set; }

    /// <summary>Hash seed; when left 0 the seed is the (Id + 1)-th prime counting from 37.</summary>
    public int Seed { get; set; }

    /// <summary>False for events that are declared and keep their id but have no raiser.</summary>
    public bool Raisable { get; set; } = true;
}
