using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One skeletal animation as the simulation knows it.</summary>
public class AnimationSpec : AssetObject
{
    /// <summary>Animation name in the skeleton data.</summary>
    public new string Name = "";

    /// <summary>Length in seconds.</summary>
    public Fixed Duration;

    /// <summary>Timed events of the animation, in time order.</summary>
    public AnimationEvent[] Events = [];
}
