/*
 * An observable float kept only in memory.
 */
namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>A number; never persisted.</summary>
public sealed class FloatVariable : ValueVariable<float>
{
    /// <summary>
    /// With shouldPersist set, writing Value throws here after the value is stored and listeners
    /// have run.
    /// </summary>
    public override void Save() => throw new NotSupportedException($"{nameof(FloatVariable)} '{name}' cannot be persisted");

    public override void Load() => throw new NotSupportedException($"{nameof(FloatVariable)} '{name}' cannot be persisted");
}
