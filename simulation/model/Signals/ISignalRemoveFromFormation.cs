using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalRemoveFromFormation
{
    void RemoveFromFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember);
}
