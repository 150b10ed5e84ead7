/*
 * Feeds small game sources to the generator and checks what comes out: whether it compiles, which
 * prototype types exist, what seeds, flags and bits the generated members yield, and whether an
 * unrelated edit leaves the output cached. Tests of run-time behaviour go through Compiled, which
 * insists on a result without errors, then GeneratorHarness.Load, so that reflection can read
 * constants and call methods on real types. The caching test builds its own driver, since it needs
 * two runs in a row that share one cache.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Vallorin.Generators.Tests;

public sealed class GeneratedCodeTests
{
    [Fact]
    public void EveryDeclarationKindGeneratesCodeThatCompiles()
    {
        var run = GeneratorHarness.Run(Sources.EveryKind);

        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompilationErrors);
        // The slice drops what stands before the first dot of a file name; a name without a dot
        // stays whole, because IndexOf gives -1 there.
        Assert.Contains("Everything_Prototype.g.cs", run.Generated.Keys.Select(k => k[(k.IndexOf('.') + 1)..]));
    }

    [Fact]
    public void PrototypesExistOnlyForWhatComponentsReach()
    {
        var run = GeneratorHarness.Run(Sources.EveryKind);
        var types = run.Output.Assembly.TypeNames;

        Assert.Contains("Cost_Prototype", types);
        Assert.Contains("Outer_Prototype", types);
        Assert.Contains("Side_Prototype", types);
        Assert.Contains("DictionaryEntry_Int32_Outer_Prototype", types);
        Assert.Contains("DictionaryEntry_AssetRefCardSpec_Side_Prototype", types);
        Assert.Contains("Marker_Prototype", types);
        // Everything has a HandlePair field, yet that struct is a bare inline array without
        // [Record], so it gets no prototype.
        Assert.DoesNotContain("HandlePair_Prototype", types);
    }

    /// <summary>
    /// 37 is the twelfth prime, so id 0 takes the twelfth, id 1 the thirteenth (41) and id 32 the
    /// forty-fourth (193).
    /// </summary>
    [Theory]
    [InlineData(0, 37)]
    [InlineData(1, 41)]
    [InlineData(2, 43)]
    [InlineData(32, 193)]
    [InlineData(33, 197)]
    [InlineData(66, 397)]
    public void EventSeedIsThePrimeOfItsIdCountingFrom37(int id, int seed)
    {
        var source = Sources.Usings + Sources.Frame + $"[Event({id})] public partial class EventX {{ public int Value; }}";
        var type = GeneratorHarness.Load(Compiled(source)).GetType("Game.EventX")!;

        Assert.Equal(seed, Constant(type, "HashSeed"));
        Assert.Equal(id, Constant(type, "ID"));
    }

    [Theory]
    [InlineData("", 6, 37)]
    [InlineData(", Synced = true", 7, 37)]
    [InlineData(", Flags = 4, Seed = 1000", 4, 1000)]
    public void EventFlagsAndSeedFollowTheDeclaration(string arguments, int flags, int seed)
    {
        var source = Sources.Usings + Sources.Frame + $"[Event(0{arguments})] public partial class EventX;";
        var type = GeneratorHarness.Load(Compiled(source)).GetType("Game.EventX")!;
        var ev = (Vallorin.Deterministic.EventBase)Activator.CreateInstance(type)!;

        Assert.Equal(flags, (int)ev.Flags);
        // EventX has no fields here, so its hash is the bare seed.
        Assert.Equal(seed, ev.GetHashCode());
    }

    [Fact]
    public void ABitSetHoldsExactlyItsBitsInWholeWords()
    {
        var type = GeneratorHarness.Load(Compiled(Sources.EveryKind)).GetType("Game.Flags70")!;
        // Kept as object, so the struct is boxed once and the reflected calls all change that same
        // box; unboxing in between would act on a copy.
        var bits = Activator.CreateInstance(type)!;
        void Call(string name, int bit) => type.GetMethod(name)!.Invoke(bits, [bit]);
        ulong Word(int index) => (ulong)type.GetMethod("GetWord")!.Invoke(bits, [index])!;

        Call("Set", 0);
        Call("Set", 69);
        Call("Set", 3);
        Call("Clear", 3);

        Assert.Equal((70, 2), (Constant(type, "BitCount"), Constant(type, "WordCount")));
        Assert.Equal(16, System.Runtime.InteropServices.Marshal.SizeOf(type));
        // Bit 69 lies in word 1 at position 69 - 64 = 5.
        Assert.Equal((1UL, 1UL << 5), (Word(0), Word(1)));
        Assert.True((bool)type.GetMethod("IsSet")!.Invoke(bits, [69])!);
        // Word 1 has room for bit 70, but the limit is the declared count. Invoke wraps what the
        // method throws, hence the look at InnerException.
        var outside = Assert.Throws<System.Reflection.TargetInvocationException>(() => Call("Set", 70));
        Assert.IsType<ArgumentOutOfRangeException>(outside.InnerException);
        // The words 1 and 32 fold to 63, and the declared seed 5 makes 68.
        Assert.Equal((1 * 31 + 32) + 5, bits.GetHashCode());
    }

    [Fact]
    public void AnUnrelatedEditLeavesTheGeneratedOutputCached()
    {
        var compilation = GeneratorHarness.Compile(Sources.EveryKind);
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            [new FamilyGenerator().AsSourceGenerator()],
            parseOptions: GeneratorHarness.ParseOptions,
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        // Drivers are immutable: the returned one carries the cached steps, while running the
        // first one again would start without them.
        driver = driver.RunGenerators(compilation);

        var edited = compilation.AddSyntaxTrees(CSharpSyntaxTree.ParseText(
            "namespace Game; public static class Unrelated { public static int Answer => 42; }", GeneratorHarness.ParseOptions));
        var result = driver.RunGenerators(edited).GetRunResult().Results.Single();

        var outputs = result.TrackedOutputSteps.SelectMany(step => step.Value).SelectMany(step => step.Outputs);
        Assert.All(outputs, output => Assert.Contains(output.Reason, new[] { IncrementalStepRunReason.Cached, IncrementalStepRunReason.Unchanged }));
    }

    private static Compilation Compiled(string source)
    {
        var run = GeneratorHarness.Run(source);
        Assert.Empty(run.GeneratorDiagnostics);
        Assert.Empty(run.CompilationErrors);
        return run.Output;
    }

    private static int Constant(Type type, string name) => (int)type.GetField(name)!.GetRawConstantValue()!;
}
