/*
 * Closes the shared list over strings; duplicates stay, and restoring empties it.
 */
namespace Vallorin.Framework.DataAssets.Sets;

public sealed class RuntimeStringSet : RuntimeSet<string>;
