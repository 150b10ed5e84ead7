using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class LightningSystem : SystemMainThreadFilter<Frame, Lightning>, ISignalCreateLightning;
