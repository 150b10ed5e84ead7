using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalAddToFormation
{
    void AddToFormation(Frame f, EntityHandle entityRef, TeamMember teamMember, FormationMember formationMember);
}
