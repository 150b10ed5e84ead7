using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Presentation;

/// <summary>A curve of normalised time 0..1 held as an asset, shared by the views that fade by it. Never persisted.</summary>
public sealed class AnimationCurveVariable : ValueVariable<AnimationCurve>
{
    /// <summary>
    /// The fade of the hit and control gestures (one asset per engine): full for the first half, then down to nothing
    /// by the end, so a queued gesture takes over from one that is already fading.
    /// </summary>
    public static AnimationCurveVariable OverlayFade => Engine.Engine.Current.Context.Get(() => new Fade());

    public float Evaluate(float t) => Value?.Evaluate(t) ?? 0;

    public override void Save() => throw new NotImplementedException($"{nameof(AnimationCurveVariable)} '{name}' is never persisted");

    public override void Load() => throw new NotImplementedException($"{nameof(AnimationCurveVariable)} '{name}' is never persisted");

    private sealed class Fade
    {
        public readonly AnimationCurveVariable Curve = new()
        {
            name = "OverlayFade",
            InitialValue = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1, 0, -2), new Keyframe(1, 0, -2, 0)),
        };

        public static implicit operator AnimationCurveVariable(Fade fade) => fade.Curve;
    }
}
