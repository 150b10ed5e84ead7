using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.Utilities;

namespace Vallorin.Framework.UI;

/// <summary>A tab button of the bottom bar: the look it shows while selected, its button and its label.</summary>
public sealed class TabButton : Behaviour
{
    public GameObject? selected;
    public Button? button;
    public Text? text;
}

/// <summary>A text row of a list, such as an online notification in a match.</summary>
public sealed class TextItem : Behaviour
{
    public Text? text;
}

/// <summary>Orders the items of the campaign's save-slot list.</summary>
public interface SaveSlotSortingOrder
{
    int SortingOrder();
}

/// <summary>A saved campaign in the save-slot list.</summary>
public sealed class SaveSlotItem : Behaviour, SaveSlotSortingOrder
{
    public Button? continueButton;
    public Button? deleteButton;
    public Text? titleText;
    public Text? progressText;
    public int slot;

    public int SortingOrder() => slot;
}

/// <summary>An empty slot of the save-slot list, where a new campaign starts.</summary>
public sealed class StartNewSaveSlotItem : Behaviour, SaveSlotSortingOrder
{
    public Button? startButton;
    public int slot;

    public int SortingOrder() => slot;
}

/// <summary>One card of the sound test screen.</summary>
public sealed class AudioCuePlayTestItem : Behaviour;

/// <summary>The sound test screen: one card per cue, named after it, whose button plays it.</summary>
public sealed class AudioCuePlayTestGrid : Behaviour
{
    public readonly List<AudioCue> audioCues = [];

    protected override void OnEnable()
    {
        foreach (var (card, cue) in TransformHelpers.CardifyList<AudioCuePlayTestItem, AudioCue>(transform, audioCues))
        {
            if (card.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = cue.name;
            if (card.GetComponentInChildren<Button>(includeInactive: true) is not { } button) continue;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(cue.Play);
        }
    }
}
