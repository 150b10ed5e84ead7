namespace Vallorin.Deterministic;

[Flags]
public enum ComponentFlags
{
    None = 0,

    /// <summary>At most one instance per frame, reached through the singleton accessors.</summary>
    Singleton = 1,
}
