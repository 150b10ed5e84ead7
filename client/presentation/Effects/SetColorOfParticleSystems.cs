using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// Colours an effect's particles for the unit it belongs to: some systems take the unit colour, some a bonus colour,
/// and some keep their colour mode and range from the one to the other.
/// </summary>
public sealed class SetColorOfParticleSystems : Behaviour
{
    public List<ParticleSystem> particleSystems = [];
    public List<ParticleSystem> variableColorParticleSystems = [];
    public List<ParticleSystem> bonusParicleSystems = [];

    public void Set(Color color)
    {
        foreach (var ps in particleSystems)
            if (ps.Exists()) ps.startColor = new ParticleColor(color);
        SetVariableColors(color, Color.black);
    }

    public void Set(Color unitColor, Color bonusColor)
    {
        foreach (var ps in particleSystems)
            if (ps.Exists()) ps.startColor = new ParticleColor(unitColor);
        foreach (var ps in bonusParicleSystems)
            if (ps.Exists()) ps.startColor = new ParticleColor(bonusColor);
        SetVariableColors(unitColor, bonusColor);
    }

    public void SetVariableColors(Color unitColor, Color bonusColor)
    {
        foreach (var ps in variableColorParticleSystems)
            if (ps.Exists()) ps.startColor = ps.startColor.WithRange(unitColor, bonusColor);
    }

    /// <summary>With a palette on this object, the palette's colour for <paramref name="relativeTeam"/>; otherwise the authored colours stay.</summary>
    public void AttemptSetBloodPaletteColors(PlayerRelativeTeam relativeTeam)
    {
        if (GetComponent<BloodColorPalette>() is { } palette) Set(palette.GetColor(relativeTeam));
    }
}

/// <summary>An effect component set up for the viewer's relation to the team that made the effect.</summary>
public abstract class SetupForPlayerRelativeTeam : Behaviour
{
    public abstract void Setup(PlayerRelativeTeam relativeTeam);

    /// <summary>Sets up every such component of an effect, inactive ones included, for the relation to <paramref name="team"/>.</summary>
    public static void SetupAll(GameObject effect, Simulation.Frame frame, EntityHandle team, PlayersTeamData teamData)
    {
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(teamData);
        if (team == EntityHandle.None || !frame.Has<Simulation.Team>(team)) return;
        var relative = teamData.PlayerRelativeTeam(frame, team);
        foreach (var setup in effect.GetComponentsInChildren<SetupForPlayerRelativeTeam>(true)) setup.Setup(relative);
    }
}

/// <summary>Colours its object's particles from its blood palette by team relation.</summary>
public sealed class SetupParticleEffectsForPlayerRelativeTeam : SetupForPlayerRelativeTeam
{
    public override void Setup(PlayerRelativeTeam relativeTeam)
    {
        if (GetComponent<SetColorOfParticleSystems>() is { } colours) colours.AttemptSetBloodPaletteColors(relativeTeam);
        Debug.Log("Setup team relative stuff here for colours etc");
    }
}
