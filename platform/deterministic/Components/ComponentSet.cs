/*
 * Holds a set of component type ids from 0 to 255, one bit per id, in four 64-bit words stored
 * inside the struct, so assigning a set copies its contents. Calls for a single id split it into a
 * word number and a bit number, while the operations between two sets walk their words in step.
 * The generic overloads read the id from ComponentTypeId, which building a component table
 * assigns, so the table has to be built before sets are filled by type. Matches joins the superset
 * and overlap tests into one include and exclude check.
 */
using System.Runtime.CompilerServices;

namespace Vallorin.Deterministic;

/// <summary>A bit mask over component type ids, used for filters and per-entity presence.</summary>
public unsafe struct ComponentSet : IEquatable<ComponentSet>
{
    public const int MaxComponents = 256;
    private const int WordCount = MaxComponents / 64;

    private fixed ulong _words[WordCount];

    public static ComponentSet Empty => default;

    public readonly bool IsEmpty
    {
        get
        {
            for (var i = 0; i < WordCount; i++)
            {
                if (_words[i] != 0)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// The id splits into word id / 64 and bit id % 64: id 70 tests bit 6 of word 1. An id out of
    /// range, negative ones included, counts as absent here, whereas Add and Remove throw for it.
    /// </summary>
    public readonly bool IsSet(int typeId)
        => (uint)typeId < MaxComponents && (_words[typeId >> 6] & (1UL << (typeId & 63))) != 0;

    public void Add(int typeId)
    {
        CheckId(typeId);
        _words[typeId >> 6] |= 1UL << (typeId & 63);
    }

    public void Remove(int typeId)
    {
        CheckId(typeId);
        _words[typeId >> 6] &= ~(1UL << (typeId & 63));
    }

    /// <summary>
    /// Indexing a fixed buffer has no bounds check of its own, so this one keeps a bad id from
    /// touching memory past the words. The cast to uint turns a negative id into a huge value, so
    /// one comparison covers both ends.
    /// </summary>
    private static void CheckId(int typeId)
    {
        if ((uint)typeId >= MaxComponents)
        {
            throw new ArgumentOutOfRangeException(nameof(typeId), typeId, $"Component type ids run from 0 to {MaxComponents - 1}.");
        }
    }

    /// <summary>
    /// T must be registered first: until then its id reads 0, and bit 0 is the one that gets set.
    /// </summary>
    public void Add<T>() where T : unmanaged, IComponent => Add(ComponentTypeId<T>.Id);

    public void Remove<T>() where T : unmanaged, IComponent => Remove(ComponentTypeId<T>.Id);

    public readonly bool IsSet<T>() where T : unmanaged, IComponent => IsSet(ComponentTypeId<T>.Id);

    /// <summary>True when every type of <paramref name="other"/> is also in this set.</summary>
    public readonly bool IsSupersetOf(in ComponentSet other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            // A bit of the other set that is missing here makes the masked word differ: 0101 &
            // 0110 gives 0100, not 0110. An empty other set passes, so an empty include filter
            // demands nothing.
            if ((_words[i] & other._words[i]) != other._words[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// One shared id is enough. An empty set on either side gives false, so an empty exclude filter
    /// rejects nothing.
    /// </summary>
    public readonly bool Overlaps(in ComponentSet other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            if ((_words[i] & other._words[i]) != 0)
            {
                return true;
            }
        }
        return false;
    }

    public void UnionWith(in ComponentSet other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            _words[i] |= other._words[i];
        }
    }

    /// <summary>Number of type ids in the set.</summary>
    public readonly int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < WordCount; i++)
            {
                count += System.Numerics.BitOperations.PopCount(_words[i]);
            }
            return count;
        }
    }

    /// <summary>Raw 64-bit word <paramref name="index"/> (0 to 3); used by the serializer.</summary>
    public readonly ulong GetWord(int index) => _words[CheckWord(index)];

    /// <summary>
    /// Replaces 64 ids at once: writing word 1 overwrites the presence of ids 64 to 127 and leaves
    /// the rest alone.
    /// </summary>
    public void SetWord(int index, ulong value) => _words[CheckWord(index)] = value;

    private static int CheckWord(int index)
        => (uint)index < WordCount ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"A component set has {WordCount} words.");

    public static int WordsCount => WordCount;

    public static ComponentSet Create<T1>() where T1 : unmanaged, IComponent
    {
        var set = default(ComponentSet);
        set.Add<T1>();
        return set;
    }

    public static ComponentSet Create<T1, T2>()
        where T1 : unmanaged, IComponent where T2 : unmanaged, IComponent
    {
        var set = Create<T1>();
        set.Add<T2>();
        return set;
    }

    public static ComponentSet Create<T1, T2, T3>()
        where T1 : unmanaged, IComponent where T2 : unmanaged, IComponent where T3 : unmanaged, IComponent
    {
        var set = Create<T1, T2>();
        set.Add<T3>();
        return set;
    }

    public static ComponentSet Create<T1, T2, T3, T4>()
        where T1 : unmanaged, IComponent where T2 : unmanaged, IComponent
        where T3 : unmanaged, IComponent where T4 : unmanaged, IComponent
    {
        var set = Create<T1, T2, T3>();
        set.Add<T4>();
        return set;
    }

    public readonly bool Equals(ComponentSet other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            if (_words[i] != other._words[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is ComponentSet other && Equals(other);

    /// <summary>
    /// Folds the upper half of each word into the lower, so ids 32 to 63 of a word count too. The
    /// hash follows the contents: a set changed after use as a dictionary key would no longer be
    /// found.
    /// </summary>
    public override readonly int GetHashCode()
    {
        var hash = 17;
        for (var i = 0; i < WordCount; i++)
        {
            hash = unchecked(hash * 31 + ((int)_words[i] ^ (int)(_words[i] >> 32)));
        }
        return hash;
    }

    public static bool operator ==(ComponentSet a, ComponentSet b) => a.Equals(b);

    public static bool operator !=(ComponentSet a, ComponentSet b) => !a.Equals(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly bool Matches(in ComponentSet include, in ComponentSet exclude)
        => IsSupersetOf(include) && !Overlaps(exclude);
}
