/*
 * Clones the toast template, fills the clone in, then activates it and schedules its removal. Show
 * throws when the template or its component is missing, but tolerates a popup without text or
 * image.
 */
using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Menu;

/// <summary>The toast: a short message with an optional icon, on screen for 10 s. Every call makes its own toast.</summary>
public sealed class NotificationPopup : Behaviour
{
    public const string ResourcePath = "UI/NotificationPopup";
    public const float Lifetime = 10f;

    public Text? text;
    public Image? image;

    public static void Show(string message, Sprite? sprite = null)
    {
        var template = Resources.Load<GameObject>(ResourcePath)
            ?? throw new InvalidOperationException($"the resource '{ResourcePath}' is not registered");
        var toast = Instantiate(template);
        var popup = toast.GetComponent<NotificationPopup>()
            ?? throw new InvalidOperationException($"the resource '{ResourcePath}' has no {nameof(NotificationPopup)}");
        if (popup.text != null) popup.text.text = message;
        if (popup.image != null)
        {
            // Hides the image's whole object, so a toast without an icon does not show the
            // template's own picture.
            if (sprite is null) popup.image.gameObject.SetActive(false);
            else popup.image.sprite = sprite;
        }
        toast.SetActive(true);
        // The delay belongs to this clone, so overlapping toasts expire separately.
        Destroy(toast, Lifetime);
    }
}
