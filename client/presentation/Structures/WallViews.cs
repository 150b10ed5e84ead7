using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>A wall faces the enemy: the right side's are mirrored.</summary>
public sealed class WallView : ComponentView
{
    protected override void OnInstantiated(DeterministicGame game)
    {
        if (PredictedFrame is not { } frame) return;
        var side = frame.TryGet<TeamMember>(EntityRef, out var member) ? member.Side : Side.Left;
        transform.localScale = new Vector3(side == Side.Left ? 1 : -1, 1, 1);
    }
}

/// <summary>
/// A wall being built: its spears rise out of the ground with the build progress, along a curve from progress to
/// height; a finished wall has them at their place. The ground in front hides them while they are under it.
/// </summary>
public sealed class BuildableWallView : ComponentView
{
    /// <summary>How far under their place the spears wait when the view is made.</summary>
    public const float StartDepth = 5;

    public GameObject? wallSpears;

    /// <summary>Field-coloured ground drawn over the spears' part under the ground line while they rise.</summary>
    public GameObject? groundCover;

    /// <summary>Height offset of the spears by build progress 0..1.</summary>
    public Func<float, float> spearPositionOverTime = DefaultSpearCurve;

    private Vector3 _originalPosition;

    /// <summary>Eases out of the ground: fast at first, settling at the top.</summary>
    public static float DefaultSpearCurve(float progress)
    {
        var t = Math.Clamp(progress, 0, 1);
        return -StructureArt.SpearHeight * (1 - t) * (1 - t);
    }

    /// <summary>Call once the spears are set: they start <see cref="StartDepth"/> below their place.</summary>
    public void Bind(GameObject spears)
    {
        wallSpears = spears;
        _originalPosition = spears.transform.localPosition;
        spears.transform.localPosition = _originalPosition - Vector3.UnitY * StartDepth;
    }

    protected override void OnInstantiated(DeterministicGame game) => Place();

    protected override void Update() => Place();

    private void Place()
    {
        if (wallSpears is null || PredictedFrame is not { } frame) return;
        var building = frame.TryGet<WallBuilder>(EntityRef, out var builder);
        var offset = building ? spearPositionOverTime(Progress(builder)) : 0;
        wallSpears.transform.localPosition = _originalPosition + Vector3.UnitY * offset;
        groundCover?.SetActive(building);
    }

    /// <summary>1 − seconds left ÷ total, clamped to 0..1; a zero build time counts as built.</summary>
    public static float Progress(WallBuilder builder)
    {
        if (builder.TotalBuildTime == Fixed.Zero) return 1;
        return Math.Clamp(1 - (builder.SecondsLeftToBuild / builder.TotalBuildTime).ToFloat(), 0, 1);
    }
}
