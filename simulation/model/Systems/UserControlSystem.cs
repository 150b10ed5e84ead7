using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class UserControlSystem : SystemMainThreadFilter<Frame, UserControl, EntityTransform>;
