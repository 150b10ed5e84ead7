namespace Vallorin.Deterministic;

/// <summary>Base of every signal interface; the runtime index selects the handler's enabled bit.</summary>
public interface ISignal
{
    int RuntimeIndex { get; }
}
