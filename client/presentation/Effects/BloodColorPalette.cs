using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>On an effect object: the blood colour for each team relation (own team green, teammate blue, enemy red, enemy teammate yellow).</summary>
public sealed class BloodColorPalette : Behaviour
{
    public Color redUser = new(1, 0, 1, 1);
    public Color greenUser = new(0, 1, 0, 1);
    public Color blueUser = new(0, 0, 1, 1);
    public Color yellowUser = new(1, 0.9215686f, 0.01568628f, 1);

    public Color RedUser => redUser;
    public Color GreenUser => greenUser;
    public Color BlueUser => blueUser;
    public Color YellowUser => yellowUser;

    public Color GetColor(PlayerRelativeTeam team) => team switch
    {
        PlayerRelativeTeam.Teammate => blueUser,
        PlayerRelativeTeam.Enemy => redUser,
        PlayerRelativeTeam.EnemyTeammate => yellowUser,
        _ => greenUser,
    };
}
