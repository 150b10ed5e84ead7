using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class SpellAiSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>;
