using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Presentation;

/// <summary>The four team materials a unit's authored team material is drawn as.</summary>
public static class TeamMaterials
{
    public static readonly SkeletonMaterial Friendly = new("friendly", Color.FromHex("#2F5FD0"));
    public static readonly SkeletonMaterial TeamMate = new("team-mate", Color.FromHex("#35A8C8"));
    public static readonly SkeletonMaterial Enemy = new("enemy", Color.FromHex("#C8382E"));
    public static readonly SkeletonMaterial EnemyTeamMate = new("enemy-team-mate", Color.FromHex("#D88A2A"));
}
