/*
 * Keeps the arguments of each CastSpell signal in arrival order, so a test can compare what a
 * spell rule asked for; it checks no cost and charges nothing.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells;

/// <summary>Records the casts the computer's spell rules raise.</summary>
internal sealed class CastProbe : SystemSignalsOnly<Frame>, ISignalCastSpell
{
    public List<(EntityHandle Team, PlayerSlot Player, AssetRefSlottableSpec Card, FixedVector2 Position)> Casts { get; } = [];

    public void CastSpell(Frame f, EntityHandle teamEntityRef, PlayerSlot playerRef, AssetRefSlottableSpec assetRefSpellSpec, FixedVector2 commandPosition) =>
        Casts.Add((teamEntityRef, playerRef, assetRefSpellSpec, commandPosition));
}
