/*
 * Start binds the entries once through Refresh, so code that changes the list or cardParent later
 * must call Refresh again.
 */
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.Utilities;

namespace Vallorin.Client;

/// <summary>Binds the menu's entries to the button cards under <see cref="cardParent"/>, reusing and cloning cards as needed.</summary>
public sealed class MenuEntryList : Behaviour
{
    public Transform? cardParent;
    public AudioCue? clickCue;
    public readonly List<MenuEntry> entries = [];

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (cardParent is null) return;
        foreach (var (card, entry) in TransformHelpers.CardifyList<Button, MenuEntry>(cardParent, entries))
        {
            if (card.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = entry.Label;
            // Cards are reused between refreshes; without clearing, a second Refresh would make
            // one click run both the old and the new action.
            card.onClick.RemoveAllListeners();
            card.onClick.AddListener(() =>
            {
                // The cue is optional and is started before the action runs.
                clickCue?.Play();
                entry.Action();
            });
        }
    }
}
