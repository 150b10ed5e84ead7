namespace Quantum;

/// <summary>The acid-rain spell.</summary>
public class AcidRainSpellSpec : SpellSpec;
