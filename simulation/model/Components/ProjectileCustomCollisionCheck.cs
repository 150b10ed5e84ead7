using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Replaces the plain hit test of a projectile by a shell-shaped one.</summary>
[Component]
public partial struct ProjectileCustomCollisionCheck
{
    /// <summary>Use the shell test.</summary>
    public StateBool IsShell;

    /// <summary>Depth of the shell.</summary>
    public Fixed ShellDepth;
}
