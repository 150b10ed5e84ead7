using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class SpellCastingSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>, ISignalCastSpell;
