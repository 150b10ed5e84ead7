namespace Vallorin.Deterministic;

/// <summary>
/// A command a player sends beside its input: it rides with one tick's record (at most one per player and tick)
/// and its wire type id is its index in the game's command list. Every command type needs a public
/// parameterless constructor, since the receiver builds a fresh instance and reads it.
/// </summary>
public abstract class DeterministicCommand
{
    /// <summary>Writes or reads the payload, as <see cref="BitStream.Writing"/> says; one routine for both directions.</summary>
    public abstract void Serialize(BitStream stream);
}
