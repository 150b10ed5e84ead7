using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class StatueSystem : SystemMainThread<Frame>, ISignalAllPlayersHaveJoined;
