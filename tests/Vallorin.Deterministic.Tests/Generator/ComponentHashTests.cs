/*
 * Tests the generated GetHashCode of toy game components. A hash starts from the type's HashSeed
 * and, for each field, multiplies by 31 and adds the field's hash. Fields are taken in ordinal
 * name order, so renaming one can change the result even if the layout stays the same.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed class ComponentHashTests
{
    [Fact]
    public void HashFoldsFieldsInOrdinalOrderOfNamesNotLayoutOrder()
    {
        var wallet = new Wallet { Gold = 5, Owner = PlayerSlot.FromIndex(1), Interest = Fixed.FromRaw(0x100000003) };

        // Layout order is Gold, Owner, Interest; the hash takes Gold, Interest, Owner.
        var expected = unchecked(((Wallet.HashSeed * 31 + 5) * 31 + wallet.Interest.GetHashCode()) * 31 + wallet.Owner.GetHashCode());

        Assert.Equal(expected, wallet.GetHashCode());
    }

    [Fact]
    public void MarkerHashesToItsSeedAndSeedsDiffer()
    {
        // With no field to fold in, the seed comes back unchanged.
        Assert.Equal(Marked.HashSeed, new Marked().GetHashCode());
        Assert.NotEqual(Health.HashSeed, Lifetime.HashSeed);
    }

    /// <summary>
    /// Each entry changes one value and leaves the rest alone, for example Level 2 to 3 or the list
    /// handle 40 to 48. No list is allocated, so the handle itself must feed the hash.
    /// </summary>
    public static TheoryData<string, Func<Follower, Follower>> FollowerChanges => new()
    {
        { "target version", f => f with { Target = new EntityHandle(f.Target.Index, f.Target.Version + 1) } },
        { "nested level", f => f with { Stats = f.Stats with { Level = f.Stats.Level + 1 } } },
        { "nested list handle", f => f with { Stats = f.Stats with { History = new HeapList<int>(f.Stats.History.Handle + 8) } } },
        { "nested power", f => f with { Stats = f.Stats with { Power = f.Stats.Power + Fixed.Epsilon } } },
    };

    [Theory]
    [MemberData(nameof(FollowerChanges))]
    public void EqualContentsHashEquallyAndAnyFieldChangesTheHash(string change, Func<Follower, Follower> apply)
    {
        var follower = new Follower { Target = new EntityHandle(3, 1), Stats = new Stats { Level = 2, History = new HeapList<int>(40), Power = 7 } };
        var copy = follower;

        Assert.Equal(follower.GetHashCode(), copy.GetHashCode());
        // The change name is the failure message that tells which field was missed.
        Assert.True(follower.GetHashCode() != apply(follower).GetHashCode(), change);
    }

    [Fact]
    public void OneElementOfAFixedArrayChangesTheHash()
    {
        var pair = new Pair();
        pair.Members[0] = new EntityHandle(4, 1);
        // Copies the array elements with the struct, so writing Members[1] below leaves pair
        // untouched.
        var other = pair;
        other.Members[1] = new EntityHandle(4, 1);

        Assert.NotEqual(pair.GetHashCode(), other.GetHashCode());
    }
}
