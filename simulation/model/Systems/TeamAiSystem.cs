using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class TeamAiSystem : SystemMainThreadFilter<Frame, Team, UnitSpawner, TeamAi, Formations>;
