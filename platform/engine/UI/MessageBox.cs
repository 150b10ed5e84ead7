using System.Numerics;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.UI;

/// <summary>A titled modal message over everything ("Error", ...); its OK button closes it and then runs the closing action.</summary>
public static class MessageBox
{
    public const int SortingOrder = 30000;

    /// <summary>Shows the message and returns its root object (destroyed when closed).</summary>
    public static GameObject Show(string title, string message, Action? onClose = null, string buttonLabel = "OK")
    {
        var canvas = UiBuilder.CreateCanvas("MessageBox: " + title, SortingOrder);
        var root = canvas.transform;
        // The dimmed backdrop takes every pointer event, so nothing behind the message can be used.
        UiBuilder.CreateImage("Backdrop", root, new Color(0, 0, 0, 0.55f));
        var panel = UiBuilder.CreateRect("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(760, 0));
        panel.gameObject.AddComponent<Image>().color = new Color(0.12f, 0.14f, 0.2f);
        panel.GetComponent<Image>()!.cornerRadius = 18;
        var layout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(36, 36, 28, 28);
        layout.spacing = 18;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var heading = UiBuilder.CreateText("Title", panel, title, 40, TextAnchor.MiddleCenter, new Color(0.95f, 0.78f, 0.38f));
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        UiBuilder.CreateText("Message", panel, message, 30, TextAnchor.UpperCenter);
        var row = UiBuilder.CreateRect("Buttons", panel);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 72;
        var go = canvas.gameObject;
        var ok = UiBuilder.CreateButton("CloseButton", row, buttonLabel, () =>
        {
            EngineObject.Destroy(go);
            onClose?.Invoke();
        });
        ok.gameObject.AddComponent<KeyboardShortcut>().key = KeyCode.Return;
        return go;
    }
}
