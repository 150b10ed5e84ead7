namespace Vallorin.Simulation;

/// <summary>An interface modification that hides parts of the match interface.</summary>
public class HideUISpec : UIModificationSpec;
