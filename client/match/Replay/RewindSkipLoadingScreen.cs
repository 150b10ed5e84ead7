using Vallorin.Engine;
using Vallorin.Presentation;

namespace Vallorin.Match.Replay;

/// <summary>
/// The marker of a rewind or a restart: while one lives on its engine the menu scene is not loaded between the
/// old match and the new one, and each frame it pushes the new match's clock a second ahead until the match has
/// started; then the component goes (its object stays).
/// </summary>
public sealed class RewindSkipLoadingScreen : FrameView
{
    public const string ObjectName = "SkipLoadingScreenForRewind";

    /// <summary>Whether a marker lives on the current engine (the scene callbacks ask before loading the menu).</summary>
    public static bool AnyActive => Registry.Live.Count > 0;

    private static Markers Registry => Engine.Engine.Current.Context.Get<Markers>();

    /// <summary>A new object carrying the marker, kept across scene changes.</summary>
    public static GameObject Create()
    {
        var marker = new GameObject(ObjectName);
        marker.AddComponent<RewindSkipLoadingScreen>();
        DontDestroyOnLoad(marker);
        return marker;
    }

    protected override void Awake() => Registry.Live.Add(this);

    protected override void OnDestroy() => Registry.Live.Remove(this);

    protected override void Update()
    {
        if (PredictedFrame is null)
        {
            return;
        }
        if (HasGameStarted)
        {
            // The component goes at the frame's end; from now on it no longer counts.
            Registry.Live.Remove(this);
            Destroy(this);
            return;
        }
        MatchViewContext.Current.Runner?.Session.ShiftTime(1);
    }

    private sealed class Markers
    {
        public readonly HashSet<RewindSkipLoadingScreen> Live = [];
    }
}
