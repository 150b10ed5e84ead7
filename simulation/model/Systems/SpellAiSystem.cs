using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class SpellAiSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>;
