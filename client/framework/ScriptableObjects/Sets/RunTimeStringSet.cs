/*
 * Closes the generic run-time set over strings, adding no members itself.
 */
namespace Vallorin.Kestrune.ScriptableObjects.Sets;

public sealed class RunTimeStringSet : RunTimeSet<string>;
