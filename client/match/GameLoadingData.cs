using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Sets;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The one shared record of a match's way from request to start: each piece of loading work publishes its progress
/// as a flag, and screens read the flags. Setting a flag raises only the flag's own channel; writers raise
/// <see cref="OnGameLoadingChanged"/> after their changes.
/// </summary>
public sealed class GameLoadingData : DataAsset
{
    public BoolVariable IsInGame = Flag("IsInGame");
    public BoolVariable IsMatchmaking = Flag("IsMatchmaking");
    public BoolVariable IsLoadingMatch = Flag("IsLoadingMatch");
    public BoolVariable IsSideBeenSet = Flag("IsSideBeenSet");
    public BoolVariable HaveAllUsersJoinedMatch = Flag("HaveAllUsersJoinedMatch");
    public BoolVariable HaveAllUsersLoadedMatch = Flag("HaveAllUsersLoadedMatch");
    public BoolVariable IsGameStarted = Flag("IsGameStarted");
    public BoolVariable IsLoadingGenericGameScene = Flag("IsLoadingGenericGameScene");
    public BoolVariable IsLoadingBackground = Flag("IsLoadingBackground");
    public BoolVariable IsLoadingContent = Flag("IsLoadingContent");

    public VoidEventChannel OnGameLoadingChanged = CreateInstance<VoidEventChannel>("OnGameLoadingChanged");

    /// <summary>The start countdown's current second.</summary>
    public float SecondsUntilGameStarts;

    /// <summary>Raised once when a match starts.</summary>
    public VoidEventChannel OnGameStart = CreateInstance<VoidEventChannel>("OnGameStart");

    public readonly List<AssetRefSlottableSpec> leftTeamLoadout = [];
    public readonly List<AssetRefSlottableSpec> rightTeamLoadout = [];
    public RuntimeStringSet leftTeamPlayerNames = CreateInstance<RuntimeStringSet>("leftTeamPlayerNames");
    public RuntimeStringSet rightTeamPlayerNames = CreateInstance<RuntimeStringSet>("rightTeamPlayerNames");

    private static BoolVariable Flag(string name)
    {
        var flag = CreateInstance<BoolVariable>(name);
        // The record outlives every match; only Reset and the writers change it.
        flag.shouldResetWhenSessionEnds = false;
        return flag;
    }

    /// <summary>Empties the team sets and clears the start state; leaves the in-game and loading flags alone and raises nothing.</summary>
    public void Reset()
    {
        leftTeamLoadout.Clear();
        rightTeamLoadout.Clear();
        leftTeamPlayerNames.Clear();
        rightTeamPlayerNames.Clear();
        IsSideBeenSet.Value = false;
        IsGameStarted.Value = false;
        HaveAllUsersJoinedMatch.Value = false;
        HaveAllUsersLoadedMatch.Value = false;
    }

    /// <summary>A match was requested: reset, then loading and in game, then one change notice.</summary>
    public void StartLoading()
    {
        Reset();
        IsLoadingMatch.Value = true;
        IsInGame.Value = true;
        OnGameLoadingChanged.Raise();
    }

    public void StartLoadingReplay() => StartLoading();

    /// <summary>Nothing shows out of a match; in one, any unfinished piece of loading shows the panel.</summary>
    public bool ShouldShowMatchLoadingPanel() =>
        IsInGame.Value
        && (IsLoadingMatch.Value || IsLoadingGenericGameScene.Value || !HaveAllUsersJoinedMatch.Value || IsLoadingBackground.Value
            || !HaveAllUsersLoadedMatch.Value || IsLoadingContent.Value);

    /// <summary>What the loading panel says: the first rule that applies.</summary>
    public string LoadingText()
    {
        if (IsLoadingMatch.Value || IsLoadingGenericGameScene.Value) return "Loading Match";
        if (!HaveAllUsersJoinedMatch.Value) return "Waiting For Others to Join Match";
        if (IsLoadingContent.Value) return "Preloading Assets";
        if (!HaveAllUsersLoadedMatch.Value) return "Waiting For Others to Load Match";
        return "Loading Match";
    }
}
