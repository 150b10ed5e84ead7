using Vallorin.Deterministic;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>The result of a finished match, as the listeners of the match-result channel hear it.</summary>
public sealed class MatchResultDataWithGame
{
    public bool localPlayerIsWinner;
    public List<string> winningPlayers = [];
    public DeterministicGame<Frame>? simGame;
}

public sealed class MatchResultDataEventChannel : AbstractEventChannel<MatchResultDataWithGame>;

/// <summary>Carries the configuration of a match about to start (the match recorder opens its record on it).</summary>
public sealed class RuntimeConfigEventChannel : AbstractEventChannel<RuntimeConfig>;

/// <summary>Carries a replay record to the replay starter.</summary>
public sealed class ReplayFileEventChannel : AbstractEventChannel<ReplayRecord?>;

public sealed class SideEventChannel : AbstractEventChannel<Side>;
