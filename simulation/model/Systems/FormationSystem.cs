using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class FormationSystem : SystemMainThreadFilter<Frame, Team, TeamAi, Formations, EntityTransform>,
    ISignalAddToFormation,
    ISignalRemoveFromFormation,
    ISignalCommandFormation,
    ISignalCommandFormationMiner,
    ISignalCommandManualGarrison,
    ISignalCommandManualAttack,
    ISignalCommandManualHoldPosition,
    ISignalOnUnitRemoved,
    ISignalOnUnitSpawned;
