namespace Vallorin.Engine.UI;

/// <summary>Clicks the button on its object when the key goes down, exactly as a pointer click would (active and interactable only).</summary>
public sealed class KeyboardShortcut : Behaviour
{
    public KeyCode key = KeyCode.None;
    public KeyCode alternativeKey = KeyCode.None;

    protected internal override void Update()
    {
        var engine = gameObject.engine;
        var down = (key != KeyCode.None && engine.Input.GetKeyDown(key)) || (alternativeKey != KeyCode.None && engine.Input.GetKeyDown(alternativeKey));
        if (down) GetComponent<Button>()?.Press();
    }
}
