/*
 * Reports a team's spell cast by card, without the target position.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalOnSpellCasted
{
    void OnSpellCasted(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec assetRefSpellSpec);
}
