namespace Quantum;

/// <summary>The tesla-coil spell, which occupies the capture point.</summary>
public class TeslaCoilSpellSpec : SpellSpec;
