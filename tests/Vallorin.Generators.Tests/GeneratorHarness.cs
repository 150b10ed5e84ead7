/*
 * Compiles source strings in memory, runs a generator over them and hands back its diagnostics,
 * the remaining compile errors, the generated texts and the final compilation as one GeneratorRun.
 * Run builds its input with Compile; Load takes the resulting compilation further, to an assembly
 * whose types can be instantiated. Parse options and references are shared, so that sources and
 * generated code are read under the same language version.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Vallorin.Generators;

namespace Vallorin.Generators.Tests;

/// <summary>Runs the generator in memory over a small game source, against the real framework assembly.</summary>
internal static class GeneratorHarness
{
    /// <summary>
    /// Built on first use and then shared, since reading the platform assemblies for each
    /// compilation would be slow. Only the System.* files, mscorlib and netstandard are taken from
    /// the platform list; the framework assembly is found through one of its own types.
    /// </summary>
    private static readonly Lazy<MetadataReference[]> References = new(() =>
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return
        [
            .. platform.Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal)
                || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
                .Select(p => MetadataReference.CreateFromFile(p)),
            MetadataReference.CreateFromFile(typeof(Vallorin.Deterministic.FrameBase).Assembly.Location),
        ];
    });

    public static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Preview);

    /// <summary>The generator's diagnostics, the errors of the compilation including the generated code, and the generated sources.</summary>
    public static GeneratorRun Run(params string[] sources) => Run(new FamilyGenerator(), sources);

    public static GeneratorRun Run(IIncrementalGenerator generator, params string[] sources)
    {
        var compilation = Compile(sources);
        var driver = CSharpGeneratorDriver.Create([generator.AsSourceGenerator()], parseOptions: ParseOptions);
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        // Generated trees follow the input trees, so skipping as many trees as there were sources
        // leaves the generated ones. The key is the bare file name, and two generated files of the
        // same name would make ToDictionary throw.
        var generated = output.SyntaxTrees.Skip(sources.Length).ToDictionary(t => Path.GetFileName(t.FilePath), t => t.ToString());
        return new GeneratorRun(generatorDiagnostics, errors, generated, output);
    }

    public static CSharpCompilation Compile(params string[] sources)
        => CSharpCompilation.Create(
            "ToyUnderTest",
            sources.Select((s, i) => CSharpSyntaxTree.ParseText(s, ParseOptions, SourcePath(i))),
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));

    public static string SourcePath(int index) => "Source" + index + ".cs";

    /// <summary>Emits and loads the compiled game (generated code included) into a collectible context.</summary>
    public static Assembly Load(Compilation compilation)
    {
        using var image = new MemoryStream();
        var emitted = compilation.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        // Emit leaves the stream at its end, and loading reads from the current position.
        image.Position = 0;
        return new AssemblyLoadContext("generated-game", isCollectible: true).LoadFromStream(image);
    }
}

internal sealed record GeneratorRun(
    ImmutableArray<Diagnostic> GeneratorDiagnostics,
    ImmutableArray<Diagnostic> CompilationErrors,
    IReadOnlyDictionary<string, string> Generated,
    Compilation Output)
{
    /// <summary>
    /// One id per diagnostic, in order, with repeats kept.
    /// </summary>
    public IEnumerable<string> Ids => GeneratorDiagnostics.Select(d => d.Id);
}
