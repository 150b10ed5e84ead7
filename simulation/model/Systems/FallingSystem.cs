using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FallingSystem : SystemMainThreadFilter<Frame, Falling, EntityTransform, Health>,
    ISignalOnUnitRemoved;
