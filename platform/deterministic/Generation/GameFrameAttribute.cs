namespace Vallorin.Deterministic;

/// <summary>
/// Marks the game's frame class (<c>partial</c>, deriving from <c>FrameBase</c>): the generator emits
/// into it the event raisers, signal dispatchers, signal handler arrays and component registration.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameFrameAttribute : Attribute;
