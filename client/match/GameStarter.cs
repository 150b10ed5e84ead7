using Vallorin.Armies;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Online;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>A channel of match requests; each starter answers the one channel asset it is wired to.</summary>
public sealed class GameStartEventChannel : AbstractEventChannel<GameStarter.GameStartParameters>;

/// <summary>The request of the running or last match: what it was asked to be. Nothing clears it.</summary>
public sealed class CurrentGameStartParameters : DataAsset
{
    public GameStarter.GameStartParameters gameStartParameters = new();
}

/// <summary>Base of the components that turn a match request raised on their channel into a running match.</summary>
public abstract class GameStarter : Behaviour
{
    /// <summary>A match request, filled by a menu and shared by reference with every listener.</summary>
    public sealed class GameStartParameters
    {
        public AssetRefGameTypeSpec gameTypeSpecRef;

        /// <summary>Online: the room to join or create; the local starter ignores it.</summary>
        public string? roomName;

        /// <summary>Online: the backend ids expected in the room.</summary>
        public List<string> players = [];

        public bool isRanked;
        public bool isCoop;

        /// <summary>The map's GUID; 0 asks for the default map.</summary>
        public long mapGuid;

        public bool disableUserCustomLoadout;
        public AssetRefLevelSpec assetRefLevelSpec;
        public AssetRefCampaignGeneralSpec assetRefCampaignGeneralSpec;
        public Difficulty difficulty;
    }

    public GameStartEventChannel? gameStartEventChannel;
    public GameLoadingData? gameLoadingData;
    public RuntimeConfigData? defaultGameConfigData;
    public LoggedInPlayerBackendInfo? loggedInPlayerBackendInfo;
    public BoolVariable? hasStartedALocalGame;
    public MapCollectionAsset? mapCollection;
    public SelectedMapData? selectedMapData;

    private Action<GameStartParameters>? _startGame;

    protected override void Awake()
    {
        _startGame = StartGame;
        gameStartEventChannel?.Register(_startGame);
    }

    protected override void OnDestroy()
    {
        if (_startGame != null) gameStartEventChannel?.UnRegister(_startGame);
    }

    public abstract void StartGame(GameStartParameters parameters);

    /// <summary>The template's map when it names one, else the first map the content holds.</summary>
    public long DefaultMapGuid()
    {
        if (defaultGameConfigData?.RuntimeConfig.Map is { IsValid: true } map) return map.Id.Value;
        var first = defaultGameConfigData?.Content?.Assets.OfType<Deterministic.BattleMap>().FirstOrDefault();
        System.Diagnostics.Debug.Assert(first is not null, "the content holds no map");
        return first?.Guid.Value ?? 0;
    }
}
