namespace Vallorin.Deterministic;

/// <summary>
/// A transient movement component carrying the movement configuration asset of a unit; the game copies it
/// and removes it on the unit's first movement tick. The framework resolves no collisions.
/// </summary>
[Component(Seed = 1013), FrameworkComponent(3)]
public partial struct CharacterController3D
{
    /// <summary>The movement configuration asset (acceleration, braking, maximum speed).</summary>
    public AssetRef Config;
}
