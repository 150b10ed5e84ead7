/*
 * Checks that the source generator reports unsupported declarations under the expected diagnostic
 * ids. Each test joins the shared source text with a small declaration, runs it through
 * GeneratorHarness and inspects the diagnostics that come back. Field tests also check the
 * message, and one theory checks the exact source position, while the two broad theories only look
 * for the id among those reported.
 */
namespace Vallorin.Generators.Tests;

public sealed class DiagnosticTests
{
    /// <summary>
    /// Each row puts one type in the Bad field and gives a fragment of the expected explanation.
    /// Names such as Small, Opaque and Nested refer to the helper types declared in the source
    /// below.
    /// </summary>
    [Theory]
    [InlineData("bool", "StateBool")]
    [InlineData("float", "floating point")]
    [InlineData("double", "floating point")]
    [InlineData("string", "text")]
    [InlineData("object", "references")]
    [InlineData("int[]", "references")]
    [InlineData("int?", "nullable")]
    [InlineData("HeapList<HeapList<int>>", "collections of collections")]
    [InlineData("HeapDictionary<EntityHandle, int>", "entity keys")]
    [InlineData("Small", "int underlying type")]
    [InlineData("Opaque", "no 'static unsafe void Serialize")]
    [InlineData("Inner", "cannot be embedded")]
    [InlineData("Nested", "fixed arrays of fixed arrays")]
    public void UnsupportedFieldTypesAreNamedWithTheReason(string type, string reason)
    {
        var source = Sources.Usings + $$"""
            public enum Small : byte { A }
            public struct Opaque { public int X; }
            [Component] public partial struct Inner { public int X; }
            [InlineArray(2)] public struct Two { private int _e; }
            [InlineArray(2)] public struct Nested { private Two _e; }
            [Component] public partial struct Holder { public int Fine; public {{type}} Bad; }
            """;

        // The helper types and the Fine field are compiled in every row, so a single diagnostic
        // also shows that they raise none themselves.
        var diagnostic = Assert.Single(GeneratorHarness.Run(source).GeneratorDiagnostics);

        Assert.Equal("VGEN001", diagnostic.Id);
        var message = diagnostic.GetMessage();
        Assert.Contains("'Bad' of 'Holder'", message);
        Assert.Contains(reason, message);
        Assert.Equal(GeneratorHarness.SourcePath(0), diagnostic.Location.GetLineSpan().Path);
        // The location must start at the field's name, not at its type or the struct. The search
        // relies on 'Bad;' appearing nowhere earlier in the source.
        Assert.Equal(source.IndexOf("Bad;", StringComparison.Ordinal), diagnostic.Location.SourceSpan.Start);
    }

    /// <summary>
    /// The compiler gives an auto-property's backing field a name that source code cannot use, so
    /// the message must name the property instead.
    /// </summary>
    [Fact]
    public void AnAutoPropertyIsRefusedBecauseItsFieldIsHidden()
    {
        var run = GeneratorHarness.Run(Sources.Usings + "[Record] public partial struct Held { public int Value { get; set; } }");

        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("VGEN001", diagnostic.Id);
        Assert.Contains("'Value' of 'Held'", diagnostic.GetMessage());
    }

    [Fact]
    public void FrameworkComponentsMayHoldAFlagAndTakeTheIdsFromOneWithoutGaps()
    {
        // The attribute is internal, so it is compiled as a second source in the same compilation,
        // where the components can see it.
        const string attribute = "namespace Vallorin.Deterministic { internal sealed class FrameworkComponentAttribute(int id) : System.Attribute { public int Id { get; } = id; } }";
        var run = GeneratorHarness.Run(Sources.Usings + """
            [Component, FrameworkComponent(1)] public partial struct First { public bool Flag; }
            [Component, FrameworkComponent(3)] public partial struct Third { public int X; }
            """, attribute);

        // First holds a bool, which an ordinary component may not, yet only one diagnostic comes
        // back. It concerns the ids: 1 is followed by 3, so Third is named for leaving out 2.
        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("VGEN013", diagnostic.Id);
        Assert.Contains("'Third' has id 3", diagnostic.GetMessage());
    }

    /// <summary>
    /// Rows with the same id vary the way one rule is broken. VGEN007, for instance, covers a name
    /// without the AssetRef prefix, a target that is not an asset, and a struct that declares its
    /// own field; VGEN010 covers event ids 0 and 3 with a gap between them.
    /// </summary>
    [Theory]
    [InlineData("[Component] public struct NotPartial { public int X; }", "VGEN002")]
    [InlineData("public partial class Outer { [Component] public partial struct Nested { public int X; } }", "VGEN002")]
    [InlineData("[Component] public partial struct Split { public int A; } public partial struct Split { public int B; }", "VGEN003")]
    [InlineData("[Component] public partial struct Plain { [Owned] public int X; }", "VGEN004")]
    [InlineData("[Record] public partial struct InRecord { [Owned] public HeapList<int> X; }", "VGEN004")]
    [InlineData("public sealed class Spec : AssetObject { } [AssetRef(typeof(Spec), 1)] public partial struct RefSpec;", "VGEN007")]
    [InlineData("[AssetRef(typeof(string), 1)] public partial struct AssetRefText;", "VGEN007")]
    [InlineData("public sealed class Spec : AssetObject { } [AssetRef(typeof(Spec), 1)] public partial struct AssetRefSpec { public long Id; }", "VGEN007")]
    [InlineData("[BitSet(0)] public partial struct NoBits;", "VGEN012")]
    [InlineData("[BitSet(8)] public partial struct Held { public ulong Word; }", "VGEN012")]
    [InlineData("[Event(0)] public partial class EventA; [Event(3)] public partial class EventB;", "VGEN010")]
    public void MalformedDeclarationsAreReported(string declarations, string id)
    {
        var run = GeneratorHarness.Run(Sources.Usings + declarations);

        // Looks for the id among all those reported, since one malformed declaration may raise
        // others as well.
        Assert.Contains(id, run.Ids);
    }

    /// <summary>
    /// The VGEN006 rows each break one part of a signal's shape: an ISignal prefix, and a single
    /// void method that carries the rest of the name and takes the frame first. ISignalOnHit
    /// therefore needs OnHit, and a ref int parameter is refused too.
    /// </summary>
    [Theory]
    [InlineData("[Event(4)] public partial class EventA; [Event(4)] public partial class EventB;", "VGEN005")]
    [InlineData("[Event(-1)] public partial class EventA;", "VGEN009")]
    [InlineData("public class Base { } [Event(0)] public partial class EventA : Base;", "VGEN009")]
    [InlineData("[Signal] public partial interface IOnHit { void OnHit(Frame f); }", "VGEN006")]
    [InlineData("[Signal] public partial interface ISignalOnHit { void OnHit(Frame f); void Other(Frame f); }", "VGEN006")]
    [InlineData("[Signal] public partial interface ISignalOnHit { void Hit(Frame f); }", "VGEN006")]
    [InlineData("[Signal] public partial interface ISignalOnHit { void OnHit(int notAFrame); }", "VGEN006")]
    [InlineData("[Signal] public partial interface ISignalOnHit { void OnHit(Frame f, ref int value); }", "VGEN006")]
    [InlineData("[Signal] public partial interface ISignalOnHit { int OnHit(Frame f); }", "VGEN006")]
    [InlineData("[GameFrame] public sealed partial class Second : FrameBase { public Second(FrameContext c, FrameSetup s) : base(c, s) { } }", "VGEN011")]
    public void MalformedEventsSignalsAndFramesAreReported(string declarations, string id)
    {
        // The shared frame source gives the signals their Frame type, and it makes the frame class
        // in the VGEN011 row a second one.
        var run = GeneratorHarness.Run(Sources.Usings + Sources.Frame + declarations);

        Assert.Contains(id, run.Ids);
    }
}
