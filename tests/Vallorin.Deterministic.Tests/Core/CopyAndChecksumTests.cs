/*
 * Checks that a frame's checksum follows its state and that Copy yields an equal frame that shares
 * nothing with its source. StateFixture.Populated builds the same state at each call, so tests can
 * compare separately built frames and use a new one as the expected value. Entity 4 of that state
 * carries the components and the heap list that the tests change.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed unsafe class CopyAndChecksumTests
{
    [Fact]
    public void EqualFramesHaveEqualChecksums()
    {
        var a = StateFixture.Populated();
        var b = StateFixture.Populated();
        Assert.Equal(a.CalculateChecksum(), b.CalculateChecksum());
        // A reused serializer must not let leftovers from an earlier run into the result.
        Assert.Equal(a.CalculateChecksum(useSharedSerializer: true), a.CalculateChecksum(useSharedSerializer: false));
        // Flipping IsVerified must leave the checksum alone, since the flag is not part of the
        // simulated state.
        b.IsVerified = !a.IsVerified;
        Assert.Equal(a.CalculateChecksum(), b.CalculateChecksum());
        a.Free();
        b.Free();
    }

    /// <summary>
    /// These names select the branches of the switch below. A name without a branch would change
    /// nothing and so fail the final comparison.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "number", "component-field", "add-component", "remove-component", "destroy", "create", "heap-element",
        "heap-append", "globals", "rng", "system-bit", "framework-slot", "end-tick-recycles",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeChangesTheChecksum(string change)
    {
        var frame = StateFixture.Populated();
        var before = frame.CalculateChecksum();
        var e = frame.GetEntityAt(4);
        switch (change)
        {
            case "number": frame.Number++; break;
            // The smallest step a Fixed can take, so even the lowest bit has to count.
            case "component-field": frame.GetPointer<Health>(e)->Current += Fixed.FromRaw(1); break;
            case "add-component": frame.Set(e, new Tag()); break;
            case "remove-component": frame.Remove<Target>(e); break;
            case "destroy": frame.Destroy(e); break;
            case "create": frame.Create(); break;
            case "heap-element": frame.Heap.Resolve(frame.Get<Inventory>(e).Items)[0] = 1; break;
            // The appended value is 0, so the checksum must notice the longer list and not just
            // nonzero content.
            case "heap-append": frame.Heap.Resolve(frame.Get<Inventory>(e).Items).Add(0); break;
            case "globals": frame.Globals->Spare = 1; break;
            case "rng": frame.RNG->NextUInt32(); break;
            case "system-bit": frame.SetSystemEnabled(frame.Systems[0], false); break;
            case "framework-slot": frame.GetFrameworkSlot(FrameworkSlot.Physics) = 1; break;
            case "end-tick-recycles":
                // Destroying already changes the checksum, so the baseline is taken again
                // afterwards. What is compared is the effect of EndTick alone.
                frame.Destroy(e);
                before = frame.CalculateChecksum();
                frame.EndTick();
                break;
        }
        Assert.NotEqual(before, frame.CalculateChecksum());
        frame.Free();
    }

    [Fact]
    public void CopyIsEqualAndIndependent()
    {
        var source = StateFixture.Populated();
        var copy = new TestFrame(new FrameContext(), new SystemList([new SignalRecorder()]).All);
        // Give the destination stale state of its own that the copy must replace.
        for (var i = 0; i < 40; i++)
        {
            var e = copy.Create();
            copy.Set(e, new Tag());
            copy.Heap.AllocateList<long>(16);
        }
        copy.Copy(source);
        Assert.Equal(source.CalculateChecksum(), copy.CalculateChecksum());
        // The dumps are compared as well, because they show where two frames differ, which a
        // checksum cannot.
        Assert.Equal(source.DumpFrame(), copy.DumpFrame());

        var entity = source.GetEntityAt(4);
        // The list handle comes from the copy but is also used on the source's heap below. This
        // works because a copied heap keeps its lists under the same handles.
        var items = copy.Get<Inventory>(entity).Items;
        // The changes to the source touch components, heap, entities, globals and random state in
        // turn, so storage shared with the copy would show in the checks that follow.
        source.GetPointer<Health>(entity)->Armor = 1000;
        source.Heap.Resolve(items)[0] = 1000;
        source.Destroy(source.GetEntityAt(5));
        source.Globals->Counter = 1000;
        source.RNG->NextUInt32();

        Assert.Equal(3, copy.Get<Health>(entity).Armor);
        Assert.Equal(0, copy.Heap.Resolve(items)[0]);
        Assert.True(copy.Exists(copy.GetEntityAt(5)));
        Assert.Equal(3, copy.Globals->Counter);
        // The source has changed by now, so a newly built fixture serves as the expected state.
        Assert.Equal(StateFixture.Populated().CalculateChecksum(), copy.CalculateChecksum());

        // Both frames go on identically from equal state.
        var again = StateFixture.Populated();
        // Equal handles and equal random numbers show that the bookkeeping behind them was copied
        // too: the next entity to hand out and the generator's position.
        Assert.Equal(again.Create(), copy.Create());
        Assert.Equal(again.RNG->Next(0, 1000), copy.RNG->Next(0, 1000));
        source.Free();
        copy.Free();
        again.Free();
    }

    [Fact]
    public void ChecksumRefusesTheWrongSerializer()
    {
        var frame = StateFixture.Populated();
        Assert.Throws<ArgumentNullException>("serializer", () => frame.CalculateChecksumInternal(null!));
        // Three serializers are refused in turn: null, one in reading mode, and one that writes to
        // a plain BitStream, which yields no checksum. The last error has to name the stream type
        // it was given.
        var reading = new FrameSerializer(new ChecksumBitStream(), writing: false);
        var error = Assert.Throws<ArgumentException>("serializer", () => frame.CalculateChecksumInternal(reading));
        Assert.StartsWith("Serializer needs to be in Serialize mode", error.Message);
        var plain = new FrameSerializer(new BitStream(), writing: true);
        Assert.Contains(nameof(BitStream), Assert.Throws<InvalidOperationException>(() => frame.CalculateChecksumInternal(plain)).Message);
        frame.Free();
    }
}
