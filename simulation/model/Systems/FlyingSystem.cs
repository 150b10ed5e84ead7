using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FlyingSystem : SystemMainThreadFilter<Frame, Flying, EntityTransform>, ISignalOnUnitSpawned;
