using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// The lobby's overlay while the player is matchmaking: players in the queue, the expected wait, and the time waited
/// in real seconds, so a pause does not stop it. The statistics are always those of the "casual" queue, read at once
/// and then every 60 s (while the overlay is hidden only until the first answer).
/// </summary>
public sealed class FindingMatchOverlay : Behaviour
{
    public const string StatisticsQueue = "casual";
    public const float StatisticsSeconds = 60f;

    public VoidEventChannel? matchmakingStatusChangedEvent;
    public MatchMakingData? matchMakingData;
    public GameObject? panel;
    public Text? numberOfPlaysMatchingText;
    public Text? averageTimeToFindMatchText;
    public Text? timeWaitedText;

    private MatchmakingQueueStatistics? _statisticsResult;
    private float _timeWaited;
    private Action? _onChanged;

    public float TimeWaited => _timeWaited;

    protected override void Start()
    {
        _onChanged = OnMatchmakingChanged;
        matchmakingStatusChangedEvent?.Register(_onChanged);
        InvokeRepeating(GetQueueStatistics, 0f, StatisticsSeconds);
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null) matchmakingStatusChangedEvent?.UnRegister(_onChanged);
    }

    public void GetQueueStatistics()
    {
        if (panel is { activeSelf: false } && _statisticsResult != null) return;
        // Before the login there is nobody to ask for; the next tick asks again.
        if (BackendServices.Current is not { Backend.IsLoggedIn: true } services) return;
        var engine = Engine.Engine.Current;
        services.Backend.GetQueueStatistics(StatisticsQueue,
            result => { using (engine.MakeCurrent()) GotStatistics(result); },
            error => { using (engine.MakeCurrent()) Debug.LogError(error.GenerateErrorReport()); });
    }

    private void GotStatistics(MatchmakingQueueStatistics result)
    {
        if (this == null) return;
        _statisticsResult = result;
        RenderStatistics();
    }

    private void RenderStatistics()
    {
        if (_statisticsResult is not { } result) return;
        if (result.AverageSecondsToMatch is { } average && averageTimeToFindMatchText != null)
        {
            averageTimeToFindMatchText.text = "Expected wait time " + average.ToString("###0", CultureInfo.InvariantCulture) + "s";
        }
        if (result.NumberOfPlayersMatching is { } players && numberOfPlaysMatchingText != null)
        {
            numberOfPlaysMatchingText.text = players.ToString("###0", CultureInfo.InvariantCulture) + " players in matchmaking";
        }
    }

    public void OnMatchmakingChanged()
    {
        var matchmaking = matchMakingData?.IsInMatchMaking() == true;
        if (matchmaking && panel is { activeSelf: false }) StartedMatchmaking();
        panel?.SetActive(matchmaking);
    }

    private void StartedMatchmaking()
    {
        if (numberOfPlaysMatchingText != null) numberOfPlaysMatchingText.text = "";
        if (averageTimeToFindMatchText != null) averageTimeToFindMatchText.text = "";
        _timeWaited = 0;
    }

    protected override void Update()
    {
        if (timeWaitedText != null)
        {
            timeWaitedText.text = "Time waited " + Math.Floor(_timeWaited).ToString("#####0", CultureInfo.InvariantCulture) + "s";
        }
        _timeWaited += Time.unscaledDeltaTime;
    }
}
