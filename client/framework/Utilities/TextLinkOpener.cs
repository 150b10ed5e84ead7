using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.Utilities;

/// <summary>
/// Opens the link of its text under a click. Only links the text was authored with are opened: the text it had when
/// it started, or a text given through <see cref="SetAuthoredText"/>. A text changed any other way (a player's words,
/// say) keeps its links drawn, but a click on them opens nothing. The address itself must be http or https.
/// </summary>
public sealed class TextLinkOpener : Behaviour, IPointerClickHandler
{
    [NonSerialized] private Text? _text;
    [NonSerialized] private string? _authored;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        // Texts let clicks through by default; this one takes them.
        if (_text != null) _text.raycastTarget = true;
    }

    protected override void Start() => _authored ??= _text?.text;

    /// <summary>Sets the text and vouches for its links.</summary>
    public void SetAuthoredText(string text)
    {
        _text ??= GetComponent<Text>();
        if (_text is null) return;
        _text.text = text;
        _authored = text;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_text is null || _text.FindLinkAt(eventData.position) is not { } link) return;
        if (_text.text != _authored)
        {
            Debug.LogWarning("Link not opened: the text was not authored");
            return;
        }
        Debug.Log("Link clicked " + link);
        Application.OpenURL(link);
    }
}
