using Vallorin.Engine.EventSystems;

namespace Vallorin.Engine.UI;

/// <summary>Calls <see cref="onClick"/> on a left click while active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : EngineEvent;

    public readonly ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        Press();
    }

    /// <summary>Clicks from code (keyboard shortcuts): honours the active and interactable state like a pointer click.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
