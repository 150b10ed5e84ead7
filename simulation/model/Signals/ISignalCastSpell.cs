using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCastSpell
{
    void CastSpell(Frame f, EntityHandle teamEntityRef, PlayerSlot playerRef, AssetRefSlottableSpec assetRefSpellSpec, FixedVector2 commandPosition);
}
