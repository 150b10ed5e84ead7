using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.UI;

/// <summary>The menus' own widgets, built from the engine's: a card panel with a title, and a check box with a label.</summary>
public static class MenuWidgets
{
    public static readonly Color CardColor = new(0.11f, 0.13f, 0.18f, 0.96f);
    public static readonly Color BoxColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color TickColor = new(0.45f, 0.78f, 0.55f);

    /// <summary>A rounded card centred on its parent, with its title along the top.</summary>
    public static RectTransform CreatePanel(string name, Transform parent, Vector2 size, string title, float titleSize = 44)
    {
        var card = UiBuilder.CreateImage(name, parent, CardColor, cornerRadius: 18).rectTransform!;
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 0.5f);
        card.sizeDelta = size;
        var heading = UiBuilder.CreateText(name + "Title", card, title, titleSize).rectTransform!;
        heading.anchorMin = new Vector2(0, 1);
        heading.anchorMax = Vector2.One;
        heading.pivot = new Vector2(0.5f, 1);
        heading.sizeDelta = new Vector2(-48, 80);
        heading.anchoredPosition = new Vector2(0, -20);
        return card;
    }

    /// <summary>A check box named <paramref name="name"/> with its label to the right; the tick shows while it is on.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, float fontSize = 32)
    {
        var row = UiBuilder.CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(560, 64));
        var box = UiBuilder.CreateImage(name + "Box", row, BoxColor, cornerRadius: 8).rectTransform!;
        box.anchorMin = box.anchorMax = box.pivot = new Vector2(0, 0.5f);
        box.sizeDelta = new Vector2(52, 52);
        var tick = UiBuilder.CreateImage(name + "Tick", box, TickColor, cornerRadius: 5).rectTransform!;
        tick.anchorMin = tick.anchorMax = tick.pivot = new Vector2(0.5f, 0.5f);
        tick.sizeDelta = new Vector2(30, 30);
        var text = UiBuilder.CreateText(name + "Label", row, label, fontSize, Engine.Fonts.TextAnchor.MiddleLeft).rectTransform!;
        text.offsetMin = new Vector2(72, 0);
        // The whole row takes the click, its label included.
        row.gameObject.AddComponent<Image>().color = Color.clear;
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box.GetComponent<Image>();
        toggle.graphic = tick.GetComponent<Image>();
        return toggle;
    }
}
