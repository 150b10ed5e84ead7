namespace Vallorin.Engine.Raylib;

/// <summary>The window backend could not open a window (no display, or no usable graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
