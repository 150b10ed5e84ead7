/*
 * Holds C# game code as string constants that are joined by plain concatenation and compiled by
 * the generator tests. Usings has to come first, Frame next, and the declarations under test last;
 * EveryKind is such a whole, while other tests append a single event to the first two. The tests
 * assert on names and numbers in these texts, such as the 70 bits and seed 5 of Flags70, so a
 * change here can call for a change there.
 */
namespace Vallorin.Generators.Tests;

/// <summary>Small game sources the tests feed the generator.</summary>
internal static class Sources
{
    /// <summary>
    /// Ends in a file-scoped namespace, so whatever is appended lands in Game, which is why tests
    /// look up names such as Game.EventX. Using directives cannot follow it. A raw string has no
    /// line break at its end, so the next text continues on the same line.
    /// </summary>
    public const string Usings = """
        using System.Runtime.CompilerServices;
        using Vallorin.Deterministic;
        namespace Game;
        """;

    /// <summary>
    /// The smallest frame class the tests compile with: partial, so that generated code can add to
    /// it, and with a constructor that only passes its arguments on.
    /// </summary>
    public const string Frame = """
        [GameFrame]
        public sealed partial class Frame : FrameBase
        {
            public Frame(FrameContext context, FrameSetup setup) : base(context, setup) { }
        }
        """;

    /// <summary>Every kind of declaration and field the generator supports.</summary>
    public const string EveryKind = Usings + Frame + """
        public enum Side { Left, Right }
        public sealed class CardSpec : AssetObject { }
        [AssetRef(typeof(CardSpec), 8153)] public partial struct AssetRefCardSpec;

        [InlineArray(2)] public struct HandlePair { private EntityHandle _e; }
        [InlineArray(3)] public struct CostTriple { private Cost _e; }

        [Record] public partial struct Cost { public int Gold; public HeapList<AssetRefCardSpec> Cards; public Fixed Time; }
        [Record] public partial struct Outer { public Cost Inner; public EntityHandle Who; public Side Side; }

        [Component]
        public partial struct Everything
        {
            public int A; public uint B; public long C; public ulong D; public short E; public ushort F; public byte G; public sbyte H;
            public Side Side; public Fixed Speed; public FixedVector2 V2; public FixedVector3 V3; public FixedQuaternion Q;
            public EntityHandle Target; public PlayerSlot Player; public AssetRefCardSpec Card; public AssetRef Any;
            public AssetRefEntityTemplate Template; public Outer Outer; public HandlePair Pair; public CostTriple Costs;
            [Owned] public HeapList<EntityHandle> Owned; public HeapList<Cost> Records;
            public HeapDictionary<int, Outer> ByNumber; public HeapDictionary<AssetRefCardSpec, Side> BySpec;
            public int lowerCase;
        }

        [Component] public partial struct Marker;
        [BitSet(70, Seed = 5)] public partial struct Flags70;
        [Component(Singleton = true, Seed = 99)] public partial struct World { public int Tick; public Flags70 Seen; }

        [Event(0)] public partial class EventHit { public EntityHandle Who; public string Text; public CardSpec Spec; public long Big; public bool Flag; [HashIgnore] public Fixed Ignored; }
        [Event(1, Synced = true)] public partial class EventOver { public Outer Result; }
        [Event(2, Raisable = false)] public partial class EventUnused;

        [Signal] public partial interface ISignalOnHit { void OnHit(Frame f, EntityHandle who, Outer outer, CardSpec spec); }
        [Signal] public partial interface ISignalOnStart { void OnStart(Frame f); }
        """;
}
