using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCommandFormation
{
    void CommandFormation(Frame f, EntityHandle teamEntityRef, FormationCommand formationCommand);
}
