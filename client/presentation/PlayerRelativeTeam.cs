namespace Vallorin.Presentation;

/// <summary>A team as the local player sees it; chooses unit materials and effect colours.</summary>
public enum PlayerRelativeTeam
{
    User = 0,
    Teammate = 1,
    Enemy = 2,
    EnemyTeammate = 3,
}
