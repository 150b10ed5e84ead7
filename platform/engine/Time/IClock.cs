namespace Vallorin.Engine;

/// <summary>The source of real (wall) time in seconds, monotonic. Every engine time derives from it.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The source of UTC dates for save and replay stamps.</summary>
public interface IUtcSource
{
    DateTime UtcNow { get; }
}
