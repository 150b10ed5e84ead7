using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Menu;
using Vallorin.Online;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>Plays replay records raised on its channel, refusing a missing record and one of another app version.</summary>
public sealed class ReplayStarter : Behaviour
{
    public ReplayFileEventChannel? onStartReplayRequested;
    public EventTracker? eventTracker;
    private Action<ReplayRecord?>? _start;

    protected override void Start()
    {
        _start = StartReplay;
        onStartReplayRequested?.Register(_start);
    }

    protected override void OnDestroy()
    {
        if (_start != null) onStartReplayRequested?.UnRegister(_start);
    }

    public void StartReplay(ReplayRecord? record)
    {
        eventTracker?.Track("replay_watch");
        if (record is null)
        {
            NotificationPopup.Show("Invalid replay file.");
            return;
        }
        string? version;
        try
        {
            version = RuntimeConfig.FromByteArray(record.RuntimeConfig).ClientVersion;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            // The configuration reader's refusals; anything else is a fault of ours and stays loud.
            NotificationPopup.Show("Invalid replay file.");
            return;
        }
        if (!string.Equals(version, Application.version, StringComparison.Ordinal))
        {
            NotificationPopup.Show("Incorrect client version. Replay was played on " + version + ".");
            return;
        }
        ReplayPlaybackSeam.Current.StartReplayWithLoadingScreen(record);
    }
}
