using Quantum.Core;

namespace Quantum;

[Event(61)]
public partial class EventOnAttachmentChanged
{
    public EntityHandle EntityRef;
}
