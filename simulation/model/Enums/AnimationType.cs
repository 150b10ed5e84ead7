namespace Vallorin.Simulation;

/// <summary>The kind of animation a unit plays.</summary>
public enum AnimationType
{
    Stand = 0,
    Run = 1,
    Attack = 2,
    Death = 3,
    Ability = 4,
    Stun = 5,
    Idle = 6,
    Cheer = 7,
    Falling = 8,
}
