using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SlowSystem : SystemMainThreadFilter<Frame, Slow, Movement, SpineAnimator>,
    ISignalOnComponentRemoved<Slow>,
    ISignalOnUnitRemoved;
