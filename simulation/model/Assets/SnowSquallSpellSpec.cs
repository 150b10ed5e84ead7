namespace Quantum;

/// <summary>The snow-squall spell.</summary>
public partial class SnowSquallSpellSpec : SpellSpec;
