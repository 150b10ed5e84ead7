using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Match;
using Vallorin.Simulation;

namespace Vallorin.Online;

/// <summary>
/// The matchmaking's and the region choice's shared assets, made once per engine: the shared state, the queue and
/// leave channels, the queues of content/Data/Matchmaking/Queues, the realtime connection's source and the region
/// preference.
/// </summary>
public sealed class MatchmakingAssets
{
    public const string QueueFolder = "Data/Matchmaking/Queues";

    /// <summary>The biggest queue file read; a queue is a few lines.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private MatchmakingAssets()
    {
        matchMakingData = DataAsset.CreateInstance<MatchMakingData>("MatchMakingData");
        onStartMatchMakingRequested = DataAsset.CreateInstance<MatchMakingQueueEventChannel>("onStartMatchMakingRequested");
        onRequestLeaveMatchmaking = DataAsset.CreateInstance<VoidEventChannel>("onRequestLeaveMatchmaking");
        realtimeConnection = DataAsset.CreateInstance<RealtimeConnectionSource>("RealtimeConnectionSource");
        multiplayerGameStartEventChannel = DataAsset.CreateInstance<GameStartEventChannel>("multiplayerGameStartEventChannel");
        selectedRegion = DataAsset.CreateInstance<StringVariable>("selectedRegion");
        selectedRegion.shouldPersist = true;
        selectedRegion.shouldResetWhenSessionEnds = false;
    }

    public MatchMakingData matchMakingData { get; }
    public MatchMakingQueueEventChannel onStartMatchMakingRequested { get; }
    public VoidEventChannel onRequestLeaveMatchmaking { get; }
    public RealtimeConnectionSource realtimeConnection { get; }

    /// <summary>The start of a match found, when no room joiner is set.</summary>
    public GameStartEventChannel multiplayerGameStartEventChannel { get; }

    /// <summary>The realtime region preference: "best", or a region code.</summary>
    public StringVariable selectedRegion { get; }

    public List<MatchMakingQueue> queues { get; } = [];

    public MatchMakingQueue? Queue(string backendName) => queues.Find(q => q.BackendQueueName == backendName);

    public static MatchmakingAssets Current => Engine.Engine.Current.Context.Get(() => new MatchmakingAssets());

    /// <summary>Reads the queue files of the content folder, in file-name order; a malformed one is logged and left out.</summary>
    public void LoadQueues(Engine.Engine engine)
    {
        queues.Clear();
        if (engine.Resources.ContentRoot is not { } root) return;
        var folder = Path.Combine(root, QueueFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                if (new FileInfo(file).Length > MaxFileBytes) throw new InvalidDataException($"{file}: the file is over {MaxFileBytes} bytes");
                queues.Add(ParseQueue(File.ReadAllText(file), file));
            }
            catch (InvalidDataException refused)
            {
                engine.Log.Write(Engine.LogLevel.Error, refused.Message);
            }
        }
    }

    public static MatchMakingQueue ParseQueue(string json, string source)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json);
            root = document.RootElement.Clone();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({error.Message})", error);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{source}: the top level must be an object");
        if (Text(root, "$type", source) != nameof(MatchMakingQueue)) throw Field(source, "$type", "must be " + nameof(MatchMakingQueue));
        var queue = DataAsset.CreateInstance<MatchMakingQueue>(Path.GetFileNameWithoutExtension(source));
        queue.Title = Text(root, "Title", source);
        queue.BackendQueueName = Text(root, "BackendQueueName", source);
        queue.IsCoop = Flag(root, "IsCoop", source);
        queue.IsRanked = Flag(root, "IsRanked", source);
        queue.NumberOfPlayers = root.TryGetProperty("NumberOfPlayers", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var count) && count > 0
            ? count
            : throw Field(source, "NumberOfPlayers", "must be a whole number above 0");
        queue.GameTypeSpec = long.TryParse(Text(root, "GameTypeSpec", source), NumberStyles.None, CultureInfo.InvariantCulture, out var guid)
            ? new AssetRefGameTypeSpec(new AssetGuid(guid))
            : throw Field(source, "GameTypeSpec", "must be a decimal asset GUID");
        return queue;
    }

    private static string Text(JsonElement o, string field, string source) =>
        o.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Field(source, field, "must be text");

    private static bool Flag(JsonElement o, string field, string source) =>
        o.TryGetProperty(field, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Field(source, field, "must be true or false");

    private static InvalidDataException Field(string source, string field, string why) => new($"{source}: field '{field}' {why}");
}

/// <summary>
/// Starts the matchmaking on an engine: the manager and the desync reporter on a persistent object, and the
/// finding-match overlay with its cancel button on a canvas of its own, hidden until a ticket is stored.
/// </summary>
public static class MatchmakingBoot
{
    public const string ObjectName = "Matchmaking";
    public const string OverlayName = "FindingMatchOverlay";
    public const string CancelButtonName = "CancelMatchmaking";

    public static MatchmakingManager Start(Engine.Engine engine, ConnectionStatusData connectionStatus, LoggedInPlayerBackendInfo player)
    {
        using var current = engine.MakeCurrent();
        var assets = MatchmakingAssets.Current;
        assets.LoadQueues(engine);
        assets.matchMakingData.mapCollection = MatchAssets.Current.mapCollection;

        var root = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(root);
        var manager = root.AddComponent<MatchmakingManager>();
        manager.realtimeConnection = assets.realtimeConnection;
        manager.onRequestLeaveMatchmaking = assets.onRequestLeaveMatchmaking;
        manager.matchMakingData = assets.matchMakingData;
        manager.connectionStatusData = connectionStatus;
        manager.loggedInPlayerBackendInfo = player;
        manager.gameStartEventChannel = assets.multiplayerGameStartEventChannel;
        manager.onStartMatchMakingRequested = assets.onStartMatchMakingRequested;
        root.AddComponent<DesyncReporter>().currentMatchId = () => assets.matchMakingData.lastMatchStart?.roomName;
        BuildOverlay(assets);
        return manager;
    }

    private static void BuildOverlay(MatchmakingAssets assets)
    {
        var canvas = UiBuilder.CreateCanvas(OverlayName, sortingOrder: 300);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.SetActive(false);
        var panel = UiBuilder.CreateImage("Panel", canvas.transform, new Color(0.08f, 0.1f, 0.16f, 0.92f), cornerRadius: 16);
        var rect = panel.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(560, 220);
        rect.anchoredPosition = new Vector2(0, 24);
        var title = UiBuilder.CreateText("Title", panel.transform, "Finding a match", 32);
        Place(title.rectTransform!, 80);
        var players = UiBuilder.CreateText("PlayersMatching", panel.transform, "", 24);
        Place(players.rectTransform!, 40);
        var wait = UiBuilder.CreateText("ExpectedWait", panel.transform, "", 24);
        Place(wait.rectTransform!, 8);
        var waited = UiBuilder.CreateText("TimeWaited", panel.transform, "", 24);
        Place(waited.rectTransform!, -24);
        var cancel = UiBuilder.CreateButton(CancelButtonName, panel.transform, "Cancel", assets.onRequestLeaveMatchmaking.Raise, fontSize: 26);
        var cancelRect = cancel.GetComponent<RectTransform>()!;
        cancelRect.sizeDelta = new Vector2(200, 48);
        cancelRect.anchoredPosition = new Vector2(0, -76);
        panel.gameObject.SetActive(false);

        var overlay = canvas.gameObject.AddComponent<FindingMatchOverlay>();
        overlay.matchmakingStatusChangedEvent = assets.matchMakingData.matchmakingStatusChangedEvent;
        overlay.matchMakingData = assets.matchMakingData;
        overlay.panel = panel.gameObject;
        overlay.numberOfPlaysMatchingText = players;
        overlay.averageTimeToFindMatchText = wait;
        overlay.timeWaitedText = waited;
        canvas.gameObject.SetActive(true);
    }

    private static void Place(RectTransform rect, float y)
    {
        rect.sizeDelta = new Vector2(520, 36);
        rect.anchoredPosition = new Vector2(0, y);
    }
}

/// <summary>What autoplay scripts do with matchmaking: enter a queue, and wait for the match it finds.</summary>
public static class MatchmakingAutoplay
{
    /// <summary>
    /// Raises the queue request for the queue of that backend name: true once raised, null while the game cannot
    /// matchmake yet (no login or no realtime connection), false with <paramref name="why"/> for a queue that is not there.
    /// </summary>
    public static bool? TryQueue(string queueName, out string why)
    {
        why = "";
        var assets = MatchmakingAssets.Current;
        if (assets.Queue(queueName) is not { } queue)
        {
            why = $"no queue '{queueName}'; there are {string.Join(", ", assets.queues.Select(q => q.BackendQueueName))}";
            return false;
        }
        var status = BackendAssets.Current.connectionStatusData;
        if (!BackendServices.IsLoggedIn || !status.isConnectedToBackend || !status.isConnectedToRealtime) return null;
        assets.onStartMatchMakingRequested.Raise(queue);
        return true;
    }

    /// <summary>
    /// The match found since the last one taken, with its room and map, as a note for the script's output; null while
    /// matchmaking goes on; false with <paramref name="why"/> when matchmaking ended without one.
    /// </summary>
    public static bool? TakeMatch(out string note)
    {
        note = "";
        var data = MatchmakingAssets.Current.matchMakingData;
        if (data.lastMatchStart is { } start && !ReferenceEquals(start, Taken.Value))
        {
            Taken.Value = start;
            note = FormattableString.Invariant($" room {start.roomName} map {start.mapGuid}");
            return true;
        }
        if (data.IsInMatchMaking() || Engine.EngineObject.FindObjectsOfType<MatchmakingManager>().Any(m => m.IsCreatingMatchmakingTicket)) return null;
        note = "matchmaking ended without a match";
        return false;
    }

    private sealed class TakenMatch
    {
        public GameStarter.GameStartParameters? Value;
    }

    private static TakenMatch Taken => Engine.Engine.Current.Context.Get(() => new TakenMatch());
}
