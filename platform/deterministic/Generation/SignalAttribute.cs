namespace Vallorin.Deterministic;

/// <summary>
/// Declares a signal: a <c>partial interface ISignal&lt;Name&gt;</c> with one method <c>&lt;Name&gt;</c> whose
/// first parameter is the game's frame. The generator adds the signal base interface and the frame's
/// dispatcher <c>FrameSignals.&lt;Name&gt;(...)</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class SignalAttribute : Attribute;
