using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Online;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>A mode the menu offers: its title, its game type, and whether it needs a connection.</summary>
public sealed class GameMode : DataAsset
{
    public string title = "";
    public bool isOnlineOnly = true;
    public bool isCoop;
    public AssetRefGameTypeSpec GameTypeSpecRef;
}

public sealed class GameModeEventChannel : AbstractEventChannel<GameMode>;

/// <summary>The menu's chosen modes, one for on line and one for off line.</summary>
public sealed class GameModeData : DataAsset
{
    public GameMode? selectedGameModeWhenOnline;
    public GameMode? selectedGameModeWhenOffline;
    public GameMode? defaultSelectedGameModeWhenOnline;
    public GameMode? defaultSelectedGameModeWhenOffline;
    public VoidEventChannel onGameModeChanged = CreateInstance<VoidEventChannel>("onGameModeChanged");
    public readonly List<GameMode> allGameModes = [];

    public GameMode? CurrentGameModeSelected(ConnectionStatusData? status) =>
        status?.isConnectedToRealtime == true ? selectedGameModeWhenOnline : selectedGameModeWhenOffline;
}
