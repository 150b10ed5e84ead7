using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Match;

/// <summary>The replay controls' speeds: paused, playing and fast forward.</summary>
public enum ReplayPlaybackState
{
    Paused = 0,
    Play = 1,
    FastForward = 2,
}

/// <summary>
/// What the session asks of replay playback: start a record under the loading screen, set the playback speed,
/// rewind. The replay playback installs itself with <see cref="ReplayPlaybackSeam.Install"/>; until it does, the
/// session falls back to <see cref="UnwiredReplayPlayback"/>.
/// </summary>
public interface IReplayPlayback
{
    void StartReplayWithLoadingScreen(ReplayRecord record);

    void SetPlaybackState(ReplayPlaybackState state);

    /// <summary>Restarts the running replay, or turns the running match into a replay of itself from its first tick.</summary>
    void Rewind();

    /// <summary>Whether the match interface shows the replay controls for the running match.</summary>
    bool ShouldShowPlaybackControls();
}

/// <summary>Where the session finds replay playback, per engine.</summary>
public static class ReplayPlaybackSeam
{
    public static IReplayPlayback Of(Engine.Engine engine) => engine.Context.Get(() => new Slot()).Playback;

    public static IReplayPlayback Current => Of(Engine.Engine.Current);

    public static void Install(Engine.Engine engine, IReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(playback);
        engine.Context.Get(() => new Slot()).Playback = playback;
    }

    private sealed class Slot
    {
        public IReplayPlayback Playback = new UnwiredReplayPlayback();
    }
}

/// <summary>
/// Stands in until replay playback is installed: speeds act on the time scale as the real controls do, and the
/// start and the rewind say plainly that nothing happened.
/// </summary>
public sealed class UnwiredReplayPlayback : IReplayPlayback
{
    public const float FastForwardScale = 2.5f;

    public void StartReplayWithLoadingScreen(ReplayRecord record) => Debug.LogWarning("Replay playback is not installed: the replay was not started");

    public void SetPlaybackState(ReplayPlaybackState state) => Time.timeScale = state switch
    {
        ReplayPlaybackState.Paused => 0,
        ReplayPlaybackState.FastForward => FastForwardScale,
        _ => 1,
    };

    public void Rewind() => Debug.LogWarning("Replay playback is not installed: nothing was rewound");

    public bool ShouldShowPlaybackControls() => MatchRunner.Default is { Session.IsReplay: true };
}
