/*
 * Carries diagnostics and source positions through the pipeline as values that compare by content.
 * Create pairs a descriptor and its message arguments with a LocationInfo, taken from a symbol or
 * passed in. ToDiagnostic rebuilds the Roslyn object when it is time to report, using
 * Location.None if no position was kept.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Vallorin.Generators.Model;

/// <summary>A diagnostic kept as plain data so that it can sit in a cached pipeline model.</summary>
internal sealed record DiagnosticInfo(DiagnosticDescriptor Descriptor, LocationInfo? Location, EquatableArray<string> Arguments)
{
    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, ISymbol? symbol, params string[] arguments)
        => new(descriptor, LocationInfo.From(symbol), new EquatableArray<string>(arguments));

    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, LocationInfo? location, params string[] arguments)
        => new(descriptor, location, new EquatableArray<string>(arguments));

    public Diagnostic ToDiagnostic()
        => Diagnostic.Create(Descriptor, Location?.ToLocation() ?? Microsoft.CodeAnalysis.Location.None, Arguments.ToObjectArray());
}

internal sealed record LocationInfo(string FilePath, TextSpan Span, LinePositionSpan LineSpan)
{
    /// <summary>
    /// Takes the first location that lies in source, so a partial type is reported at one of its
    /// parts. Null comes back for a null symbol or one known only from metadata.
    /// </summary>
    public static LocationInfo? From(ISymbol? symbol)
    {
        if (symbol is null)
        {
            return null;
        }
        foreach (var location in symbol.Locations)
        {
            if (location.IsInSource)
            {
                return new LocationInfo(location.SourceTree!.FilePath, location.SourceSpan, location.GetLineSpan().Span);
            }
        }
        return null;
    }

    public Location ToLocation() => Location.Create(FilePath, Span, LineSpan);
}

internal static class EquatableArrayExtensions
{
    /// <summary>
    /// Diagnostic.Create expects its message arguments as an object array; the wrapper passed
    /// directly would count as one single argument.
    /// </summary>
    public static object[] ToObjectArray(this EquatableArray<string> items)
    {
        var result = new object[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            result[i] = items[i];
        }
        return result;
    }
}
