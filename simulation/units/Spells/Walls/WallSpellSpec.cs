using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Raises a wall of the caster's team at the cast's x; a team may keep only so many walls at once.</summary>
public sealed class WallSpellSpec : SpellSpec
{
    public const string TooManyWallsMessage = "Maximum of 2 walls allowed";

    /// <summary>The wall; it carries <see cref="Wall"/>, <see cref="TeamMember"/>, <see cref="Health"/> and <see cref="EntityTransform"/>.</summary>
    public AssetRefEntityTemplate SpellEntityPrototype;

    /// <summary>The card the wall counts as.</summary>
    public AssetRefSlottableSpec AssetRefSlottableSpec;

    public int MaxWalls = 2;

    /// <summary>Seconds the wall takes to rise to full strength.</summary>
    public Fixed BuildTimeSeconds = 2;

    /// <summary>Shown where the wall rises.</summary>
    public AssetRefVFXSpec AssetRefWallRiseVfx;

    public static int WallCount(Frame f, EntityHandle team) => WallRise.WallCount(f, team);

    // The text is fixed whatever the limit is.
    public override bool CanCast(Frame f, EntityHandle team, FixedVector2 position, out string message)
    {
        var allowed = WallCount(f, team) < MaxWalls;
        message = allowed ? "" : TooManyWallsMessage;
        return allowed;
    }

    public override void Cast(Frame f, EntityHandle team, FixedVector2 position) =>
        WallRise.Raise(f, SpellEntityPrototype, team, position.X, AssetRefSlottableSpec, BuildTimeSeconds, AssetRefWallRiseVfx);
}
