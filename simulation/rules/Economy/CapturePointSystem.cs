/*
 * Runs a tug of war over one clock, SecondsHeldFor, which belongs to SideThatIsHolding and stays
 * between 0 and the capture time. OnInit creates the point when the game type has one and the
 * feature is not disabled. Trigger signals then move the clock: the holding side raises it, the
 * other side lowers it, and passing the limit marks the point captured. Update drains an abandoned
 * clock and, while the point is captured, runs the holder's bonuses. The two meet only in the
 * CapturePoint component, where the last-occupied frame numbers tell Update when a side was last
 * counted.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// The tower at the centre: each side standing in its trigger counts once per tick toward holding it; a side whose
/// held time passes the capture time holds it captured, which runs that side's researched bonuses.
/// </summary>
public sealed unsafe class CapturePointSystem : SystemMainThreadFilter<Frame, CapturePoint, EntityTransform>,
    ISignalOnTrigger3D
{
    private const int FramesBeforeDraining = 60;
    private static readonly Fixed HolderChangeThreshold = Fixed.FromRaw(3276); // ~0.049988 s

    public override void OnInit(Frame f)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is { HasCapturePoint: true } && !f.Global->GameFeatures.DisableCapturePoints)
        {
            SpawnCapturePoint(f);
        }
    }

    public static EntityHandle SpawnCapturePoint(Frame f)
    {
        var point = f.Create(f.SimulationConfig.CapturePointPrototype);
        if (point.IsNone)
        {
            return point;
        }
        // The point sits at the origin whether or not the prototype brought a transform; without
        // one it would not pass this system's filter.
        if (f.TryGetPointer<EntityTransform>(point, out var transform))
        {
            transform->Position = FixedVector3.Zero;
        }
        else
        {
            f.Set(point, EntityTransform.Create(FixedVector3.Zero));
        }
        return point;
    }

    public void OnTrigger3D(FrameBase frame, TriggerInfo3D info)
    {
        var f = (Frame)frame;
        if (info.IsStatic || !f.TryGetPointer<CapturePoint>(info.Entity, out var point)
            || !f.TryGet<TeamMember>(info.Other, out var member) || f.Has<RemoveAfterTime>(info.Other))
        {
            return;
        }
        var side = member.Side;
        // Several units of one side can raise this signal in the same tick. The frame number
        // stored below lets only the first count, so ten units hold no faster than one.
        if (side == Side.None || point->IsActivated || !IsFirstTimeSideHasRegisteredThisFrame(f.Number, *point, side))
        {
            return;
        }
        if (side == Side.Left)
        {
            point->LastFrameLeftSideOccupied = f.Number;
        }
        else
        {
            point->LastFrameRightSideOccupied = f.Number;
        }
        // The holder can change only while the clock is nearly empty. With 0.03 s left by the left
        // side, an arriving right unit takes over and adds its tick to that 0.03; with 2 s left it
        // has to wear the clock down first.
        if (FixedMath.Abs(point->SecondsHeldFor) < HolderChangeThreshold)
        {
            point->SideThatIsHolding = side;
        }
        var delta = f.DeltaTime;
        if (side == point->SideThatIsHolding)
        {
            point->SecondsHeldFor += delta;
            point->Movement = CapturePointMovement.Rising;
        }
        else
        {
            point->SecondsHeldFor = FixedMath.Max(point->SecondsHeldFor - delta, Fixed.Zero);
            point->Movement = CapturePointMovement.Falling;
        }
        var secondsToCapture = SecondsToCapture(f);
        // The clamp leaves the clock exactly at the limit, so the holder's next counted tick
        // passes it again and raises the event again. A tick of the other side takes it below the
        // limit and ends the capture.
        if (point->SecondsHeldFor > secondsToCapture)
        {
            point->IsCaptured = true;
            point->SecondsHeldFor = secondsToCapture;
            f.Events.PointCaptured(info.Entity, side);
        }
        else
        {
            point->IsCaptured = false;
        }
    }

    /// <summary>
    /// Any side but Left is read as the right one, so the caller rules out Side.None first.
    /// </summary>
    public static bool IsFirstTimeSideHasRegisteredThisFrame(int frameNumber, in CapturePoint point, Side side) =>
        frameNumber != (side == Side.Left ? point.LastFrameLeftSideOccupied : point.LastFrameRightSideOccupied);

    public override void Update(Frame f, EntityHandle entity, CapturePoint* capturePoint, EntityTransform* entityTransform)
    {
        // An activated point is frozen: triggers ignore it too, and neither draining nor bonuses
        // run.
        if (capturePoint->IsActivated)
        {
            capturePoint->Movement = CapturePointMovement.None;
            return;
        }
        var lastCounted = capturePoint->LastFrameLeftSideOccupied > capturePoint->LastFrameRightSideOccupied
            ? capturePoint->LastFrameLeftSideOccupied
            : capturePoint->LastFrameRightSideOccupied;
        // A point last counted at tick 100 starts to drain at tick 161. A captured point does not
        // drain when left empty; only the other side's presence lowers it.
        if (lastCounted < f.Number - FramesBeforeDraining && !capturePoint->IsCaptured)
        {
            capturePoint->SecondsHeldFor = FixedMath.Max(capturePoint->SecondsHeldFor - f.DeltaTime, Fixed.Zero);
            capturePoint->Movement = CapturePointMovement.Falling;
        }
        if (capturePoint->IsCaptured)
        {
            capturePoint->Movement = CapturePointMovement.None;
            UpdateBaseGoldRewardForHolding(f, capturePoint);
            UpdateCapturePointBonusEffects(f, entity, capturePoint->SideThatIsHolding);
        }
        else if (capturePoint->SecondsHeldFor == Fixed.Zero)
        {
            capturePoint->Movement = CapturePointMovement.None;
        }
    }

    /// <summary>Only paces the reward clock: holding the point pays no periodic gold.</summary>
    public static void UpdateBaseGoldRewardForHolding(Frame f, CapturePoint* point)
    {
        var wait = f.FindAsset(f.SimulationConfig.CapturePointSpecRef)?.WaitBetweenGoldRewardInSeconds ?? 0;
        var ticksPerSecond = f.SessionConfig.UpdateFPS;
        if (ticksPerSecond > 0 && (f.Number - point->FrameOfLastReward) / ticksPerSecond > wait)
        {
            point->FrameOfLastReward = f.Number;
        }
    }

    /// <summary>Runs the bonus of every bonus entity whose team is on the holding side, in entity order.</summary>
    public static void UpdateCapturePointBonusEffects(Frame f, EntityHandle point, Side holder)
    {
        var bonuses = f.Filter<CapturePointBonusEffect, TeamMember>();
        while (bonuses.NextUnsafe(out var bonus, out var effect, out var member))
        {
            // The spec gets a copy of the effect and stores the new activation time itself,
            // through the frame.
            if (!f.TryGet<Team>(member->Team, out var team) || team.Side != holder
                || f.FindAsset(effect->CapturePointBonusSpec) is not { } spec)
            {
                continue;
            }
            spec.Update(f, point, *effect, bonus, member->Team);
        }
    }

    /// <summary>
    /// Falls back to 5 seconds when the capture point asset is not found.
    /// </summary>
    private static Fixed SecondsToCapture(Frame f) => f.FindAsset(f.SimulationConfig.CapturePointSpecRef)?.SecondsToCapture ?? 5;
}
