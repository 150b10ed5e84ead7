using Quantum.Core;

namespace Quantum;

[Event(4)]
public partial class EventSpawnVFXEntity
{
    public AssetRefVFXSpec AssetRefEffectSpec;
    public EntityHandle EntityRef;
}
