namespace Quantum;

/// <summary>The acid-rain spell.</summary>
public partial class AcidRainSpellSpec : SpellSpec;
