using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalCreateLightning
{
    void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage);
}
