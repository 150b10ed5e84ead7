using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>How a flying unit flies.</summary>
public class FlyingSpec : AssetObject
{
    /// <summary>Height it flies at.</summary>
    public Fixed FlyingBaseHeight;

    /// <summary>Flapping animation.</summary>
    public AssetRefAnimationSpec FlyingAnimation;

    /// <summary>Height offset over one flap.</summary>
    public FixedCurve FlapAnimationCurve = new();

    /// <summary>Speed of the flapping.</summary>
    public Fixed AnimationSpeedModifier;
}
