using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Presentation;

/// <summary>
/// Raised once per match, when its first game-initialised event belongs to a verified frame (a prediction could be
/// taken back; a verified tick cannot). Effect listeners empty their memory of seen events on it.
/// </summary>
public sealed class MatchInitialisedChannel : VoidEventChannel
{
    /// <summary>The channel of this engine (made on first use).</summary>
    public static MatchInitialisedChannel Instance => Engine.Engine.Current.Context.Get(() => CreateInstance<MatchInitialisedChannel>("onGameInit"));
}
