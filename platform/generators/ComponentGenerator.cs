/*
 * Registers a C# incremental generator whose Initialize is empty, so it adds no source.
 */
using Microsoft.CodeAnalysis;

namespace Vallorin.Generators;

[Generator(LanguageNames.CSharp)]
public sealed class FamilyGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
    }
}
