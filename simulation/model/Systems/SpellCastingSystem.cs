using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SpellCastingSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>, ISignalCastSpell;
