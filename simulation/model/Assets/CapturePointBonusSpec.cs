using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A bonus that holding the capture point gives a team once researched; each kind is a subclass.</summary>
public partial class CapturePointBonusSpec : AssetObject
{
    /// <summary>Seconds between two activations.</summary>
    public Fixed SecondsBetweenActivations = Fixed.FromRaw(15 << 16); // 15 s

    /// <summary>The research card whose level sets the strength of the bonus.</summary>
    public AssetRefSlottableSpec AssetRefSlottableSpec;
}
