/*
 * Connects the parsers and emitters to Roslyn's incremental pipeline. Initialize registers one
 * provider per attribute, merges their results into a single DeclarationSet and registers an
 * output that reports diagnostics and adds the sources from SourceEmitter. Declarations is the
 * shared step that finds the attributed types and parses them.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Vallorin.Generators.Emit;
using Vallorin.Generators.Model;
using Vallorin.Generators.Parsing;

namespace Vallorin.Generators;

/// <summary>
/// Completes the declared components, records, events, signals, typed asset references and bit sets of an assembly with
/// their layout, serializer, hash, prototype, dispatch and registration code.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class FamilyGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Components and records share one parser, told apart by the family argument. It also
        // receives the compilation, which the parsers below do without.
        var components = Declarations(context, KnownTypes.ComponentAttribute,
            (symbol, compilation) => DeclarationParser.ParseStruct(symbol, StructFamily.Component, compilation));
        var records = Declarations(context, KnownTypes.RecordAttribute,
            (symbol, compilation) => DeclarationParser.ParseStruct(symbol, StructFamily.Record, compilation));
        var events = Declarations(context, KnownTypes.EventAttribute, (symbol, _) => DeclarationParser.ParseEvent(symbol));
        var signals = Declarations(context, KnownTypes.SignalAttribute, (symbol, _) => DeclarationParser.ParseSignal(symbol));
        var assetRefs = Declarations(context, KnownTypes.AssetRefAttribute, (symbol, _) => DeclarationParser.ParseAssetRef(symbol));
        var bitSets = Declarations(context, KnownTypes.BitSetAttribute, (symbol, _) => DeclarationParser.ParseBitSet(symbol));
        var frames = Declarations(context, KnownTypes.GameFrameAttribute, (symbol, _) => DeclarationParser.ParseFrame(symbol));
        // Each Combine wraps the previous result as Left and puts the new array in Right. Frames,
        // added last, are therefore input.Right, bit sets input.Left.Right, and components sit six
        // Lefts deep. Adding another family at the end puts one more Left in front of each
        // existing path.
        var all = components.Combine(records).Combine(events).Combine(signals).Combine(assetRefs).Combine(bitSets).Combine(frames)
            .Select(static (input, _) => DeclarationSetBuilder.Build(
                frames: input.Right,
                components: input.Left.Left.Left.Left.Left.Left,
                records: input.Left.Left.Left.Left.Left.Right,
                events: input.Left.Left.Left.Left.Right,
                signals: input.Left.Left.Left.Right,
                assetRefs: input.Left.Left.Right,
                bitSets: input.Left.Right));

        // Roslyn skips this step when the new set equals the previous one, so it depends on
        // DeclarationSet comparing by content.
        context.RegisterSourceOutput(all, static (output, set) =>
        {
            // Diagnostics don't stop generation: the sources are added afterwards in either case.
            foreach (var diagnostic in set.Diagnostics)
            {
                output.ReportDiagnostic(diagnostic.ToDiagnostic());
            }
            foreach (var (hintName, source) in SourceEmitter.Emit(set))
            {
                output.AddSource(hintName, source);
            }
        });
    }

    /// <summary>
    /// The attribute is given by its metadata name. The syntax filter admits classes, structs,
    /// interfaces and records but not enumerations, which makes the cast to INamedTypeSymbol hold.
    /// Collect gathers the results into one array, as the set is built from whole families.
    /// </summary>
    private static IncrementalValueProvider<ImmutableArray<ParseResult<T>>> Declarations<T>(
        IncrementalGeneratorInitializationContext context, string attribute,
        System.Func<INamedTypeSymbol, Compilation, ParseResult<T>> parse) where T : class
        => context.SyntaxProvider.ForAttributeWithMetadataName(
                attribute,
                static (node, _) => node is TypeDeclarationSyntax,
                (syntax, _) => parse((INamedTypeSymbol)syntax.TargetSymbol, syntax.SemanticModel.Compilation))
            .Collect();
}
