using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class UserControlSystem : SystemMainThreadFilter<Frame, UserControl, EntityTransform>;
