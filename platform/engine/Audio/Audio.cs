/*
 * Forwards static calls to the audio of whichever engine is current, looked up again on each call,
 * so nothing is kept here.
 */
using System.Numerics;

namespace Vallorin.Engine.Audio;

/// <summary>The current engine's audio; see <see cref="AudioSystem"/>.</summary>
public static class Audio
{
    private static AudioSystem System => Engine.Current.Audio;

    public static void PlayOneShot(string path) => System.PlayOneShot(path);
    public static void PlayOneShot(string path, Vector3 position) => System.PlayOneShot(path, position);
    /// <summary>
    /// Null, after a logged warning, when the path belongs to no loaded bank.
    /// </summary>
    public static EventInstance? CreateInstance(string path) => System.CreateInstance(path);
    public static bool HasBankLoaded(string bankName) => System.HasBankLoaded(bankName);
    public static bool LoadBank(string bankName) => System.LoadBankFromContent(bankName);
    public static VolumeGroup GetGroup(string path) => System.GetGroup(path);
}
