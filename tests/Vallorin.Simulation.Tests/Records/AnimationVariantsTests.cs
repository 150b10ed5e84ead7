/*
 * Checks the weighted random choice of an animation from a list held in the frame's heap, together
 * with the weight total stored beside that list. The helper fills a list and runs Setup on it, so
 * tests that use it start from a computed total. Selection is then judged on two results: the
 * animation returned, and the state in which the frame's random generator is left.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Records;

public unsafe class AnimationVariantsTests
{
    private static readonly AssetRefAnimationSpec First = new(new AssetGuid(101));
    private static readonly AssetRefAnimationSpec Second = new(new AssetGuid(102));

    /// <summary>
    /// Takes at most two weights, because each weight is paired by index with one of the two
    /// animations. Setup runs after the list is filled, since it sums what the list holds at that
    /// moment.
    /// </summary>
    private static AnimationVariants Variants(DataModelFrame frame, params int[] weights)
    {
        var list = frame.Heap.AllocateList<AnimationVariant>(weights.Length);
        var animations = new[] { First, Second };
        for (var i = 0; i < weights.Length; i++)
        {
            frame.Heap.Resolve(list).Add(new AnimationVariant { RelativeProbability = weights[i], Animation = animations[i] });
        }
        var variants = new AnimationVariants { Animations = list };
        variants.Setup(frame);
        return variants;
    }

    [Theory]
    [InlineData(new[] { 1, 3 }, 4)]
    [InlineData(new[] { 0, 2 }, 2)]
    [InlineData(new int[0], 0)]
    public void SetupSumsTheWeights(int[] weights, int total)
    {
        using var frame = new DataModelFrame();

        Assert.Equal(total, Variants(frame, weights).TotalRelativeProbabilities);
    }

    [Fact]
    public void SetupLeavesAnEmptyHandleAlone()
    {
        using var frame = new DataModelFrame();
        // The 9 is a marker: with no list handle, Setup must neither recompute the total nor reset
        // it to zero.
        var variants = new AnimationVariants { TotalRelativeProbabilities = 9 };

        variants.Setup(frame);

        Assert.Equal(9, variants.TotalRelativeProbabilities);
    }

    /// <summary>
    /// With weights 1 and 3 the total is 4: draw 0 picks First and draws 1 to 3 pick Second. With
    /// weights 0 and 2, draw 0 already belongs to Second, so -1 says that no draw reaches First.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, 0)]
    [InlineData(new[] { 0, 2 }, -1)]
    public void SelectionFollowsTheDrawAgainstTheRunningSum(int[] weights, int lastDrawForFirst)
    {
        var total = weights.Sum();
        using var frame = new DataModelFrame();
        var variants = Variants(frame, weights);
        var seen = new HashSet<int>();

        for (var i = 0; i < 64; i++)
        {
            // Dereferencing copies the generator, so drawing from the copy predicts the next value
            // without advancing the frame's own state.
            var expectedRng = *frame.RNG;
            var draw = expectedRng.Next(0, total);
            seen.Add(draw);

            var selected = variants.SelectRandom(frame);

            Assert.Equal(draw <= lastDrawForFirst ? First : Second, selected);
            // Equal states show that the selection used up the same single draw as the copy.
            Assert.Equal(expectedRng, *frame.RNG);
        }
        // Each possible draw must have turned up within the 64 rounds, otherwise the boundary
        // between the two animations might go untested.
        Assert.Equal(total, seen.Count);
    }

    [Fact]
    public void AZeroTotalSelectsNothingWithoutDrawing()
    {
        using var frame = new DataModelFrame();
        var variants = Variants(frame, 0, 0);
        var before = *frame.RNG;

        Assert.Equal(default, variants.SelectRandom(frame));
        Assert.Equal(before, *frame.RNG);
    }

    [Fact]
    public void AStaleTotalOrAMissingListStillDrawsButSelectsNothing()
    {
        using var frame = new DataModelFrame();
        // The real weights add up to 2, so with a total of 1000 the draws from 2 to 999 run past
        // the end of the list and select nothing.
        var stale = Variants(frame, 1, 1) with { TotalRelativeProbabilities = 1000 };
        var missing = new AnimationVariants { TotalRelativeProbabilities = 5 };

        var before = *frame.RNG;
        var results = Enumerable.Range(0, 32).Select(_ => stale.SelectRandom(frame)).ToList();
        Assert.Contains(default, results);
        Assert.NotEqual(before, *frame.RNG);

        before = *frame.RNG;
        Assert.Equal(default, missing.SelectRandom(frame));
        Assert.NotEqual(before, *frame.RNG);
    }
}
