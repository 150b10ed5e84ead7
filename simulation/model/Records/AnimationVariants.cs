using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A weighted list of animations with its cached weight sum.</summary>
[Record]
public unsafe partial struct AnimationVariants
{
    /// <summary>Sum of the weights, set by Setup.</summary>
    public int TotalRelativeProbabilities;

    /// <summary>The choices.</summary>
    public HeapList<AnimationVariant> Animations;

    /// <summary>Caches the sum of the weights; run it once the list is filled. An empty handle changes nothing.</summary>
    public void Setup(FrameBase frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.Heap.TryResolve(Animations, out var animations))
        {
            return;
        }
        var total = 0;
        foreach (var variant in animations)
        {
            total += variant.RelativeProbability;
        }
        TotalRelativeProbabilities = total;
    }

    /// <summary>
    /// One animation drawn by weight, or the empty reference when nothing qualifies. The draw comes first, so
    /// the number of draws depends only on the cached total, never on the list.
    /// </summary>
    public readonly AssetRefAnimationSpec SelectRandom(FrameBase frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (TotalRelativeProbabilities <= 0)
        {
            return default;
        }
        var draw = frame.RNG->Next(0, TotalRelativeProbabilities);
        if (!frame.Heap.TryResolve(Animations, out var animations))
        {
            return default;
        }
        var runningSum = 0;
        foreach (var variant in animations)
        {
            runningSum += variant.RelativeProbability;
            if (draw < runningSum)
            {
                return variant.Animation;
            }
        }
        return default;
    }
}
