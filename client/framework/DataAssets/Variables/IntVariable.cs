/*
 * An observable int kept only in memory.
 */
namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>A whole number; never persisted.</summary>
public sealed class IntVariable : ValueVariable<int>
{
    public override void Save() => throw new NotSupportedException($"{nameof(IntVariable)} '{name}' cannot be persisted");

    /// <summary>
    /// With shouldPersist set, the first read of Value throws here, as does RememberValue, which
    /// reads it.
    /// </summary>
    public override void Load() => throw new NotSupportedException($"{nameof(IntVariable)} '{name}' cannot be persisted");
}
