namespace Quantum;

/// <summary>The snow-squall spell.</summary>
public class SnowSquallSpellSpec : SpellSpec;
