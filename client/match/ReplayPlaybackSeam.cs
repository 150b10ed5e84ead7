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
/// rewind. The session installs it with <see cref="ReplayPlaybackSeam.Install"/> when it makes an engine ready for
/// matches.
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
    public static IReplayPlayback Of(Engine.Engine engine) =>
        engine.Context.Get(() => new Slot()).Playback ?? throw new InvalidOperationException("Replay playback is not installed on this engine.");

    public static IReplayPlayback Current => Of(Engine.Engine.Current);

    public static void Install(Engine.Engine engine, IReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(playback);
        engine.Context.Get(() => new Slot()).Playback = playback;
    }

    private sealed class Slot
    {
        public IReplayPlayback? Playback;
    }
}
