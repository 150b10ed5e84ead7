/*
 * Names the entity whose attachment changed; listeners must look up the new state themselves.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(61)]
public partial class EventOnAttachmentChanged
{
    public EntityHandle EntityRef;
}
