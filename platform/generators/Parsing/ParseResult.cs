using Vallorin.Generators.Model;

namespace Vallorin.Generators.Parsing;

/// <summary>A parsed declaration (null when it is unusable) with what was wrong with it.</summary>
internal sealed record ParseResult<T>(T? Model, EquatableArray<DiagnosticInfo> Diagnostics)
    where T : class;
