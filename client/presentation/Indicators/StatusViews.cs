using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>The burning effect on a unit: it switches its object off (back to its pool) on the first fixed step the unit is not burning.</summary>
public sealed class BurnView : FrameView, EntityTracker
{
    private EntityHandle _entityRef;

    public EntityHandle EntityRef => _entityRef;

    public void SetEntity(EntityHandle entity) => _entityRef = entity;

    protected override void FixedUpdate()
    {
        if (PredictedFrame is { } frame) Step(frame);
    }

    public void Step(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_entityRef == EntityHandle.None || !frame.Has<Burn>(_entityRef)) gameObject.SetActive(false);
    }
}

/// <summary>
/// The slowed effect on a unit: its freezing sound starts on the first fixed step after the effect is shown while
/// the unit is slowed, and the effect switches itself off on the first fixed step the unit is not.
/// </summary>
public sealed class SlowView : FrameView, EntityTracker
{
    public GameObject? freezeSound;

    private EntityHandle _entityRef;

    public EntityHandle EntityRef => _entityRef;

    public void SetEntity(EntityHandle entity) => _entityRef = entity;

    protected override void OnEnable() => freezeSound?.SetActive(false);

    protected override void FixedUpdate()
    {
        if (PredictedFrame is { } frame) Step(frame);
    }

    public void Step(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_entityRef != EntityHandle.None && frame.Has<Slow>(_entityRef))
        {
            if (freezeSound != null && !freezeSound.activeSelf) freezeSound.SetActive(true);
        }
        else gameObject.SetActive(false);
    }
}
