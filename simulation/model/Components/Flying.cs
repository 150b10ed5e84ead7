using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A flying unit.</summary>
[Component]
public partial struct Flying
{
    /// <summary>Random phase of the flapping.</summary>
    public int RandomAnimationOffset;

    /// <summary>The flying rules.</summary>
    public AssetRefFlyingSpec FlyingSpecRef;

    /// <summary>Time in the flapping cycle.</summary>
    public Fixed AnimationT;

    /// <summary>Length of the flapping cycle.</summary>
    public Fixed AnimationTotalT;

    /// <summary>Current height.</summary>
    public Fixed FlyingHeight;
}
