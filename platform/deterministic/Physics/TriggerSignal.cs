namespace Vallorin.Deterministic;

/// <summary>Which trigger signal a pair raises in a physics step.</summary>
public enum TriggerSignal
{
    Enter,
    Stay,
    Exit,
}
