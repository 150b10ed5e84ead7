using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class MovementSystem : SystemMainThreadFilter<Frame, Movement, EntityTransform>,
    ISignalUnitRun,
    ISignalUnitFaceDirection,
    ISignalOnUnitPushBack;
