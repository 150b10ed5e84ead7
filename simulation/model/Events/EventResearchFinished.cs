using Quantum.Core;

namespace Quantum;

[Event(42)]
public partial class EventResearchFinished
{
    public AssetRefResearchSpec ResearchSpecRef;
    public EntityHandle TeamEntityRef;
}
