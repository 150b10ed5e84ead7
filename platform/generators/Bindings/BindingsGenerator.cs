using Microsoft.CodeAnalysis;

namespace Vallorin.Generators.Bindings;

/// <summary>
/// Generates the engine-side bindings of a client assembly: one wrapper and lookup per simulation asset type, one
/// component script per component, and one adapter per prototype that names entities. It runs only in an assembly
/// carrying <c>[assembly: EngineBindings(typeof(...), ...)]</c>, reading the assemblies of the given types.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingsGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var model = context.CompilationProvider.Select(static (compilation, cancellation) => BindingModelBuilder.Build(compilation, cancellation));
        context.RegisterSourceOutput(model, static (output, bindings) =>
        {
            if (bindings is null || bindings.IsEmpty)
            {
                return;
            }
            foreach (var (hintName, source) in BindingEmitter.Emit(bindings))
            {
                output.AddSource(hintName, source);
            }
        });
    }
}
