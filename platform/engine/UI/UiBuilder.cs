/*
 * Builds ready-made interface objects in code. Each helper creates a game object, adds and sets up
 * its components, and returns the main one so that the caller can adjust it further. Images, texts
 * and scroll views start from the CreateRect that fills the parent, buttons from the one with a
 * fixed size.
 */
using System.Numerics;
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.UI;

/// <summary>Shortcuts for scene builders that assemble interfaces in code.</summary>
public static class UiBuilder
{
    /// <summary>A screen canvas with a ray caster, scaled from <paramref name="referenceResolution"/> (1920 × 1080 by default).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // A parameter default cannot be a Vector2 with chosen numbers, so null stands for this
        // size.
        canvas.referenceResolution = referenceResolution ?? new Vector2(1920, 1080);
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty rectangle stretched over its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>An empty rectangle of a fixed size at an anchor point of its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        // Using the anchor as pivot lines up the same point of both rectangles: with anchor (1, 1)
        // and position zero the top right corners meet, and position (-10, -10) moves the child
        // inwards.
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var image = CreateRect(name, parent).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text CreateText(string name, Transform parent, string text, float fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = CreateRect(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Action? onClick = null, Color? background = null, float fontSize = 30)
    {
        var rt = CreateRect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(320, 72));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = background ?? new Color(0.2f, 0.24f, 0.32f);
        image.cornerRadius = 12;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The label fills the button and, as Text turns raycastTarget off, lets clicks reach the
        // image behind it.
        CreateText("Text", rt, label, fontSize);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A vertical scroll view: a masked viewport holding a content rectangle laid out top to bottom.</summary>
    public static ScrollRect CreateVerticalScrollView(string name, Transform parent, float spacing = 8)
    {
        var root = CreateRect(name, parent);
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        // Invisible, but gives ray casts a surface, so drags that start between items still reach
        // the scroll view.
        root.gameObject.AddComponent<Image>().color = Color.clear;
        var viewport = CreateRect("Viewport", root);
        // Clips the content to the viewport's rectangle; the mask needs no graphic for that.
        viewport.gameObject.AddComponent<Mask>();
        var content = GameObject.CreateUI("Content", viewport).rectTransform!;
        // Anchored along the top edge with its pivot there, the content keeps the viewport's width
        // and grows downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        // Rows are not stretched to fill spare height.
        layout.childForceExpandHeight = false;
        // Sets the content's height from the layout group: three rows of 40 with spacing 8 need 3
        // × 40 + 2 × 8 = 136, apart from padding.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }
}
