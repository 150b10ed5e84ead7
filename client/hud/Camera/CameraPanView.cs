/*
 * Plays the simulation's current pan by moving the ScrollCanvas on its own object. Start caches
 * that canvas, then LateUpdate reads the CameraPanner singleton from the predicted frame and
 * reduces the pan to one target x. The static IsPanning reads the same singleton from a frame its
 * caller supplies.
 */
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The simulation's scripted camera pan, played through the battlefield's scroll position.</summary>
public sealed class CameraPanView : FrameView
{
    private ScrollCanvas? _scrollCanvas;

    protected override void Start() => _scrollCanvas = GetComponent<ScrollCanvas>();

    /// <summary>Whether the frame runs a scripted pan.</summary>
    public static bool IsPanning(Frame? frame) =>
        frame is not null && frame.TryGetSingleton<CameraPanner>(out var panner) && panner.CurrentCameraPan.CameraPanType != CameraPanType.None;

    protected override void LateUpdate()
    {
        if (_scrollCanvas is null || PredictedFrame is not { } frame || !frame.TryGetSingleton<CameraPanner>(out var panner)) return;
        var pan = panner.CurrentCameraPan;
        float target;
        switch (pan.CameraPanType)
        {
            case CameraPanType.Position:
                target = pan.Position.ToFloat();
                break;
            case CameraPanType.EntityFollow:
                // With no view registered for the followed entity there is no x to aim at, so this
                // frame requests no move.
                if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(pan.EntityToFollow, out var view)) return;
                target = view.transform.position.X;
                break;
            default:
                return;
        }
        _scrollCanvas.MoveCameraTowards(target, pan.LerpRate.ToFloat(), 0);
    }
}
