/*
 * Requests a spell cast by team and player, aimed at a two-dimensional position.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCastSpell
{
    void CastSpell(Frame f, EntityHandle teamEntityRef, PlayerSlot playerRef, AssetRefSlottableSpec assetRefSpellSpec, FixedVector2 commandPosition);
}
