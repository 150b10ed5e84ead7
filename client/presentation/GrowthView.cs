/*
 * Eases the skeleton's scale each frame toward a target derived from the entity's GiantGrowth in
 * the predicted frame.
 */
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>Grows a unit's figure smoothly to its researched size multiplier (its first-frame size before the research).</summary>
public sealed class GrowthView : ComponentView
{
    private SkeletonComponent? _skeleton;
    private EntityView? _entityView;
    private float? _originalScale;

    protected override void Awake()
    {
        _skeleton = GetComponentInChildren<SkeletonComponent>();
        _entityView = GetComponent<EntityView>();
        base.Awake();
    }

    protected override void Update()
    {
        if (_skeleton is null || _entityView is null || PredictedFrame is not { } frame) return;
        // Taken once, before this view first changes the scale, so the multiplier never compounds
        // on an already grown figure.
        _originalScale ??= _skeleton.scale;
        if (!frame.TryGet<GiantGrowth>(_entityView.EntityRef, out var growth)) return;
        var target = _originalScale.Value * (growth.IsResearched ? growth.SizeMultiplier.ToFloat() : 1);
        // A 0.02 s frame closes a tenth of the gap (1 toward 1.5 gives 1.05); the clamp prevents
        // overshoot in frames longer than 0.2 s.
        _skeleton.scale += (target - _skeleton.scale) * Math.Clamp(5 * Time.deltaTime, 0, 1);
    }
}
