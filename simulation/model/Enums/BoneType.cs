namespace Vallorin.Simulation;

/// <summary>The bone a visual effect attaches to.</summary>
public enum BoneType
{
    None = 0,
    Body = 1,
    Weapon = 2,
    Head = 3,
    Strike = 4,
}
