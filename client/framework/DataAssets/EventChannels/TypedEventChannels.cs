/*
 * Closes the generic channel over int, long and string payloads; raise order is inherited.
 */
namespace Vallorin.Framework.DataAssets.EventChannels;

public sealed class IntEventChannel : AbstractEventChannel<int>;

public sealed class LongEventChannel : AbstractEventChannel<long>;

public sealed class StringEventChannel : AbstractEventChannel<string>;
