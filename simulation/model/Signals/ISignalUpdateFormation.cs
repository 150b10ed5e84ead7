using Quantum.Core;

namespace Quantum;

/// <summary>Declared for the formation rules; nothing raises it.</summary>
[Signal]
public partial interface ISignalUpdateFormation
{
    void UpdateFormation(Frame f);
}
