namespace Vallorin.Client;

/// <summary>One entry of the first menu: the label of its card and what a click does.</summary>
public sealed record MenuEntry(string Label, Action Action);
