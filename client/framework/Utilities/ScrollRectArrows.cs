using Vallorin.Engine;
using Vallorin.Engine.UI;

namespace Vallorin.Framework.Utilities;

/// <summary>Shows an arrow at each end of a vertical list that has more to show in that direction.</summary>
public sealed class ScrollRectArrows : Behaviour
{
    [NonSerialized] private ScrollRect? _scrollRect;
    public GameObject? upArrow;
    public GameObject? downArrow;
    public float edgeRange = 0.05f;

    protected override void Awake() => _scrollRect = GetComponent<ScrollRect>();

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_scrollRect is null) return;
        // 1 is the top of the list: the down arrow says there is more below.
        var position = _scrollRect.verticalNormalizedPosition;
        downArrow?.SetActive(position > edgeRange);
        upArrow?.SetActive(position < 1 - edgeRange);
    }
}
