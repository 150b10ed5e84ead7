namespace Vallorin.Engine.UI;

/// <summary>Clips the drawing and the ray casts of its descendants to its rectangle.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool showMaskGraphic = true;
}
