/*
 * Splits channels into kinds; the listener register keeps its answers by these values.
 */
namespace Vallorin.Audio;

public enum AudioEventChannelType
{
    UI = 0,
    GAME = 1,
}
