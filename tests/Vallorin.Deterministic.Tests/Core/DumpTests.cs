/*
 * Checks the text that DumpFrame renders for a populated fixture frame. One test passes flag
 * combinations and looks for the section headings; the other dumps two frames that differ in one
 * field and compares them line by line. Both free the frames they take.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class DumpTests
{
    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(FrameDumpFlags.NoHeap | FrameDumpFlags.NoDynamicDatabase, false, false, false)]
    [InlineData(FrameDumpFlags.ComponentChecksums, true, true, true)]
    public void SectionsFollowFlags(int flags, bool heap, bool dynamicDatabase, bool componentCrcs)
    {
        var frame = StateFixture.Populated();
        var dump = frame.DumpFrame(flags);
        Assert.StartsWith("#### FRAME DUMP FOR 42 IsVerified=False ####\n", dump);
        Assert.Contains("\n# GLOBALS\n", dump);
        Assert.Contains("\n# ENTITIES\n", dump);
        Assert.Contains("Entity:4:1\n", dump);
        Assert.Equal(heap, dump.Contains("\n# HEAP\n"));
        Assert.Equal(dynamicDatabase, dump.Contains("\n# DYNAMICDB\n"));
        Assert.Equal(componentCrcs, dump.Contains("Health CRC "));
        frame.Free();
    }

    [Fact]
    public void DumpsOfFramesThatDifferNameTheComponent()
    {
        var a = StateFixture.Populated();
        var b = StateFixture.Populated();
        unsafe
        {
            b.GetPointer<Health>(b.GetEntityAt(4))->Armor = 99;
        }
        // Zip pairs lines by position, which works because a changed Armor value alters the text
        // of a line but not the number of lines. Matching pairs are dropped, which leaves the line
        // of a's dump that names the changed component.
        var differing = a.DumpFrame(FrameDumpFlags.NoHeap).Split('\n')
            .Zip(b.DumpFrame(FrameDumpFlags.NoHeap).Split('\n'))
            .Where(pair => pair.First != pair.Second)
            .Select(pair => pair.First.Trim())
            .ToList();
        Assert.Single(differing);
        Assert.StartsWith("Health: ", differing[0]);
        a.Free();
        b.Free();
    }
}
