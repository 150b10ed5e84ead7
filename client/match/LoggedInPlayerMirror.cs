using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Online;

namespace Vallorin.Match;

/// <summary>
/// Copies the login's record of the player into the match's, but only between matches: the local starter seats the
/// player by id, so a login that finished while a match loads or runs would change the id under the seated sides
/// and the player's record would never find its seat.
/// </summary>
public sealed class LoggedInPlayerMirror : Behaviour
{
    public LoggedInPlayerBackendInfo? source;
    public LoggedInPlayerBackendInfo? target;
    public GameLoadingData? gameLoadingData;

    protected override void LateUpdate()
    {
        if (source is null || target is null || string.IsNullOrEmpty(source.id.Value)) return;
        if (MatchRunner.Default is not null) return;
        if (gameLoadingData is { } loading && (loading.IsLoadingMatch.Value || loading.IsInGame.Value)) return;
        if (target.id.Value == source.id.Value && target.displayName.Value == source.displayName.Value) return;
        target.id.Value = source.id.Value;
        target.displayName.Value = source.displayName.Value;
        target.entityKey = source.entityKey;
        target.elo = source.elo;
    }
}
