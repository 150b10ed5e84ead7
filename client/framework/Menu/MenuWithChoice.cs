using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Menu;

/// <summary>The modal two-button dialog. A click plays the button's cue, runs its action and removes the dialog.</summary>
public sealed class MenuWithChoice : Behaviour
{
    public const string ResourcePath = "UI/MenuWithChoice";

    public Button? leftButton;
    public Button? rightButton;
    public Text? text;
    public AudioCue? leftButtonCue;
    public AudioCue? rightButtonCue;

    // The dialog is removed at the end of the frame; a second click before then must not answer again.
    [NonSerialized] private bool _answered;

    public static void Prompt(string prompt, Action? leftAction, Action? rightAction, string leftLabel, string rightLabel)
    {
        var template = Resources.Load<GameObject>(ResourcePath)
            ?? throw new InvalidOperationException($"the resource '{ResourcePath}' is not registered");
        var dialog = Instantiate(template);
        var menu = dialog.GetComponent<MenuWithChoice>()
            ?? throw new InvalidOperationException($"the resource '{ResourcePath}' has no {nameof(MenuWithChoice)}");
        if (menu.text != null) menu.text.text = prompt;
        menu.Bind(menu.leftButton, leftLabel, menu.leftButtonCue, leftAction);
        menu.Bind(menu.rightButton, rightLabel, menu.rightButtonCue, rightAction);
        dialog.SetActive(true);
    }

    private void Bind(Button? button, string label, AudioCue? cue, Action? action)
    {
        if (button is null) return;
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } labelText) labelText.text = label;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            if (_answered) return;
            _answered = true;
            cue?.Play();
            action?.Invoke();
            Destroy(gameObject);
        });
    }
}
