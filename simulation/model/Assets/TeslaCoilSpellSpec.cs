namespace Quantum;

/// <summary>The tesla-coil spell, which occupies the capture point.</summary>
public partial class TeslaCoilSpellSpec : SpellSpec;
