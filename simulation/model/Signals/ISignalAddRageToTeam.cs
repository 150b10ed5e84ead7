using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalAddRageToTeam
{
    void AddRageToTeam(Frame f, EntityHandle teamEntityRef, RageSpellSpec rageSpellSpec);
}
