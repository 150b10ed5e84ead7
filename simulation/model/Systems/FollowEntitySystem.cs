using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class FollowEntitySystem : SystemMainThreadFilter<Frame, FollowEntity, EntityTransform>;
