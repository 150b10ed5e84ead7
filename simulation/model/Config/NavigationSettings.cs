namespace Vallorin.Simulation;

/// <summary>Navigation settings of the configuration. No navigation system runs, so nothing here is read.</summary>
public sealed class NavigationSettings;
