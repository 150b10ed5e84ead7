using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Indicators;

/// <summary>
/// The heal-radius ring of a healer, shown while a local player controls a unit on the healer's side (the last
/// such unit found decides), re-judged when the view binds and whenever a local player's controlled unit changes;
/// hidden once the healer has died.
/// </summary>
public sealed class ThulwenHealRadiusView : ComponentChildView<AbilityCoordinator>
{
    public ThulwenHealSpec? thulwenHealSpec;
    public Transform? indicatorTransform;

    private DeterministicGame<Frame>? _subscribed;
    private bool _started;

    public bool IsShown => indicatorTransform != null && indicatorTransform.gameObject.activeSelf;

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            indicatorTransform?.gameObject.SetActive(false);
            if (indicatorTransform != null && thulwenHealSpec != null) indicatorTransform.localScale = Vector3.One * thulwenHealSpec.Range.ToFloat();
        }
        if (FrameView.NewGame(ref _subscribed) is { } game) game.Events.Subscribe<EventUnitSelected>(this, e => UnitSelected(game, e));
        base.Update();
    }

    protected override void Setup()
    {
        if (PredictedFrame is { } frame && MatchViewContext.Current.Game is { } game) Setup(frame, game.PlayerIsLocal);
    }

    /// <summary>Judged from every unit a local player controls: the last one found decides.</summary>
    public void Setup(Frame frame, Func<PlayerSlot, bool> isLocal)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(isLocal);
        var controlled = frame.Filter<UserControl>();
        while (controlled.Next(out var unit, out var control))
            if (isLocal(control.Player)) SetShown(SameSide(frame, unit, EntityRef));
    }

    private void UnitSelected(DeterministicGame<Frame> game, EventUnitSelected selected) => UnitSelected(game.Frames.Predicted, game.PlayerIsLocal, selected);

    /// <summary>A local player's controlled unit changed: shown exactly when that unit is on the healer's side.</summary>
    public void UnitSelected(Frame frame, Func<PlayerSlot, bool> isLocal, EventUnitSelected selected)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(isLocal);
        ArgumentNullException.ThrowIfNull(selected);
        if (!isLocal(selected.Player)) return;
        SetShown(selected.Unit != EntityHandle.None && EntityRef != EntityHandle.None && SameSide(frame, selected.Unit, EntityRef));
    }

    /// <summary>Both have a team member record and stand on one side.</summary>
    public static bool SameSide(Frame frame, EntityHandle a, EntityHandle b)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return frame.TryGet<TeamMember>(a, out var first) && frame.TryGet<TeamMember>(b, out var second) && first.Side == second.Side;
    }

    protected override void ComponentUpdate(AbilityCoordinator component)
    {
        if (PredictedFrame is { } frame) HideWhenDead(frame);
    }

    /// <summary>A healer that has died (its timed removal has begun) shows no ring.</summary>
    public void HideWhenDead(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (IsShown && frame.Has<RemoveAfterTime>(EntityRef)) SetShown(false);
    }

    public void SetShown(bool shown)
    {
        if (indicatorTransform != null && indicatorTransform.gameObject.activeSelf != shown) indicatorTransform.gameObject.SetActive(shown);
    }

    /// <summary>The healer's heal ability among a unit's abilities, or null.</summary>
    public static ThulwenHealSpec? FindSpec(Frame frame, EntityHandle unit) => FindAbility<ThulwenHealSpec>(frame, unit);

    /// <summary>The first of a unit's abilities that is a <typeparamref name="T"/>, or null.</summary>
    public static T? FindAbility<T>(Frame frame, EntityHandle unit) where T : AbilitySpec
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.TryGet<AbilityCoordinator>(unit, out var coordinator) || !frame.Heap.TryResolve(coordinator.Abilities, out var abilities)) return null;
        foreach (var ability in abilities)
            if (frame.FindAsset<T>(ability.AbilitySpec.Id) is { } spec) return spec;
        return null;
    }
}
