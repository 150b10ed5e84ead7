namespace Vallorin.Engine.Raylib;

/// <summary>Whether the window asks for 4× multisampling.</summary>
public enum Antialiasing
{
    /// <summary>On for graphics cards, off where OpenGL will run on a software rasteriser; the VALLORIN_MSAA environment variable (0 or 1) decides first.</summary>
    Auto,
    On,
    Off,
}
