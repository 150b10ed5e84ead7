namespace Vallorin.Deterministic;

/// <summary>32-bit physics layer masks: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int All = -1;

    public const int None = 0;

    public static int Of(int layer) => (uint)layer < 32 ? 1 << layer : None;

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
