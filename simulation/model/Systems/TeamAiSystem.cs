using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class TeamAiSystem : SystemMainThreadFilter<Frame, Team, UnitSpawner, TeamAi, Formations>;
