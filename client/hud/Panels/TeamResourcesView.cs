/*
 * Feeds two independent readouts of the match from the predicted frame. The resource view is event
 * driven: it subscribes to each game that NewGame hands it, and every event leads to the same full
 * redraw through UpdateWithSideSet. The clock instead polls on each fixed update and remembers the
 * last second it wrote. Neither writes to the frame.
 */
using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>Gold, mana and population of the viewed team; a spectator without a fixed side sees none.</summary>
public sealed class TeamResourcesView : SideView
{
    public GameObject? resourcesPanel;
    public Text? goldText;
    public Text? manaText;
    public Text? populationText;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start()
    {
        resourcesPanel?.SetActive(false);
        Subscribe();
        UpdateWithSideSet();
    }

    protected override void Update()
    {
        base.Update();
        Subscribe();
    }

    private void Subscribe()
    {
        // Called on every update, so this return is what keeps the four handlers from being added
        // again each time.
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameStart>(this, _ => UpdateWithSideSet());
        game.Events.Subscribe<EventGoldChanged>(this, _ => UpdateWithSideSet());
        game.Events.Subscribe<EventManaChanged>(this, _ => UpdateWithSideSet());
        game.Events.Subscribe<EventPopulationChanged>(this, _ => UpdateWithSideSet());
    }

    public override void UpdateWithSideSet()
    {
        // Without a frame the panel and its texts stay as they were.
        if (PredictedFrame is not { } frame) return;
        if (overrideSide == Side.None && PlayersTeamData.Side == Side.Spectator)
        {
            resourcesPanel?.SetActive(false);
            return;
        }
        resourcesPanel?.SetActive(true);
        var (entity, team) = GetTeam();
        // With no team entity the panel stays visible but its texts go blank, rather than showing
        // a default team's zeros.
        var shown = entity != EntityHandle.None;
        Set(goldText, shown ? Format(team.Gold) : "");
        Set(manaText, shown ? Format(team.Mana) : "");
        Set(populationText, shown ? Format(team.Population) + "/" + frame.SimulationConfig.MaxPopulation.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>A whole number without thousands separators.</summary>
    public static string Format(int value) => value.ToString("####0", CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}

/// <summary>The match clock, minutes and seconds of simulation time; the minutes keep every digit.</summary>
public sealed class GameTimeDisplay : FrameView
{
    private Text? _text;
    private int _lastSeconds = -1;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        Refresh();
    }

    protected override void FixedUpdate() => Refresh();

    private unsafe void Refresh()
    {
        if (_text is null) return;
        if (PredictedFrame is not { } frame)
        {
            _text.text = "";
            // Resetting forces a rewrite when a frame returns; otherwise a clock blanked at 65
            // would stay blank if the next frame were still at 65.
            _lastSeconds = -1;
            return;
        }
        var seconds = (int)MathF.Floor(frame.Global->Time.ToFloat());
        // Several fixed updates can fall within one second, so the string is built only when the
        // whole second changes.
        if (seconds == _lastSeconds) return;
        _text.text = FormatTime(seconds);
        _lastSeconds = seconds;
    }

    /// <summary>
    /// 75 gives "01:15" and 6005 gives "100:05", as the format pads to two digits but does not cut
    /// longer minutes.
    /// </summary>
    public static string FormatTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
}
