namespace Vallorin.Deterministic;

/// <summary>
/// Compares the pairs of the last step with this step's (both in pair order) and lists the signals to raise,
/// in pair order: a new pair raises enter then stay, a lasting pair stay, a pair gone (its overlap ended, or
/// its trigger or other entity lost its collider or was destroyed) exit, once. Each signal carries the index
/// of its pair among the current ones (-1 for an exit).
/// </summary>
internal static class TriggerDiff
{
    public static void Compare(ReadOnlySpan<TriggerPair3D> previous, ReadOnlySpan<TriggerPair3D> current, List<(TriggerSignal Signal, TriggerPair3D Pair, int Current)> signals)
    {
        int p = 0, c = 0;
        while (p < previous.Length || c < current.Length)
        {
            var order = p == previous.Length ? 1 : c == current.Length ? -1 : previous[p].CompareTo(current[c]);
            if (order < 0)
            {
                signals.Add((TriggerSignal.Exit, previous[p++], -1));
            }
            else if (order > 0)
            {
                signals.Add((TriggerSignal.Enter, current[c], c));
                signals.Add((TriggerSignal.Stay, current[c], c));
                c++;
            }
            else
            {
                signals.Add((TriggerSignal.Stay, current[c], c));
                c++;
                p++;
            }
        }
    }
}
