using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class TeslaCoilSystem : SystemMainThreadFilter<Frame, TeslaCoil, EntityTransform, CapturePoint>;
