namespace Vallorin.Simulation;

/// <summary>An interface modification that disables interaction.</summary>
public class DisableInteractionsUISpec : UIModificationSpec;
