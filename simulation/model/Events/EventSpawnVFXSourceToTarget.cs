using Quantum.Core;

namespace Quantum;

[Event(5)]
public partial class EventSpawnVFXSourceToTarget
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle SourceEntityRef;
    public EntityHandle TargetEntityRef;
}
