using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class DelayedCapturePointSpawnSystem : SystemMainThreadFilter<Frame, DelayedCapturePointSpawn>;
