using Vallorin.Engine;
using Vallorin.Engine.EventSystems;
using Vallorin.Engine.UI;
using Vallorin.Framework.Utilities;

namespace Vallorin.Framework.UI;

/// <summary>
/// Hands the pointer events an element catches on to what lies under the pointer on a set of canvas ray casters:
/// press, release and click to the first fitting element per ray caster, drags to every element hit. Its own object
/// (and this component, wherever it is found) is never a target.
/// </summary>
public sealed class EventPassthrough : Behaviour,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<GraphicRaycaster> raycasters = [];
    public readonly List<string> nameOfObjectsContainingRayCasters = [];
    public bool allowDragPassthrough = true;
    public bool allowClickPassthrough = true;

    [NonSerialized] private List<GraphicRaycaster> _explicitRaycasterList = [];
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        _explicitRaycasterList = [.. raycasters];
        CleanRaycasterList();
        SceneManager.SceneLoaded += OnSceneManagerOnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SceneManager.SceneLoaded -= OnSceneManagerOnSceneLoaded;
    }

    public void OnSceneManagerOnSceneLoaded(Scene scene, LoadSceneMode mode) => CleanRaycasterList();

    /// <summary>The explicit ray casters that still exist, then every named one of the loaded scenes (a caster both explicit and named counts twice).</summary>
    public void CleanRaycasterList()
    {
        var list = _explicitRaycasterList.Where(r => r.Exists()).ToList();
        foreach (var raycaster in TransformHelpers.FindObjectsOfTypeAll<GraphicRaycaster>())
            if (nameOfObjectsContainingRayCasters.Contains(raycaster.gameObject.name)) list.Add(raycaster);
        raycasters = list;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!allowDragPassthrough) return;
        ClearSelection(eventData);
        ForwardToFirst(eventData, FirstInSubtree<IInitializePotentialDragHandler>, handler => handler.OnInitializePotentialDrag(eventData));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!allowDragPassthrough) return;
        ClearSelection(eventData);
        ForwardToFirst(eventData, FirstInSubtree<IBeginDragHandler>, handler => handler.OnBeginDrag(eventData));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!allowDragPassthrough) return;
        ClearSelection(eventData);
        ForEachRaycaster(eventData, hits =>
        {
            foreach (var hit in hits)
            {
                foreach (var handler in hit.GetComponentsInChildren<IDragHandler>())
                    if (!ReferenceEquals(handler, this)) handler.OnDrag(eventData);
                eventData.eligibleForClick = false;
            }
        });
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!allowDragPassthrough) return;
        ClearSelection(eventData);
        ForEachRaycaster(eventData, hits =>
        {
            foreach (var hit in hits) FirstInSubtree<IEndDragHandler>(hit)?.OnEndDrag(eventData);
        });
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!allowClickPassthrough) return;
        ForwardToFirst(eventData, hit => hit.GetComponent<Button>() is { enabled: true } button ? button : null,
            button => button.OnPointerDown(eventData));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!allowClickPassthrough) return;
        ForwardToFirst(eventData, hit => hit.GetComponent<IPointerUpHandler>(), handler => handler.OnPointerUp(eventData));
        ClearSelection(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!allowClickPassthrough) return;
        if (eventData.dragging)
        {
            eventData.Use();
            return;
        }
        ForwardToFirst(eventData, hit => hit.GetComponent<IPointerClickHandler>(), handler =>
        {
            handler.OnPointerClick(eventData);
            eventData.Use();
        });
    }

    /// <summary>Per ray caster, the topmost hit that <paramref name="find"/> gives a handler for receives the event.</summary>
    private void ForwardToFirst<T>(PointerEventData eventData, Func<GameObject, T?> find, Action<T> send) where T : class =>
        ForEachRaycaster(eventData, hits =>
        {
            foreach (var hit in hits)
                if (find(hit) is { } handler)
                {
                    send(handler);
                    return;
                }
        });

    /// <summary>Each enabled ray caster forwards on its own: its hits, topmost first, without this object.</summary>
    private void ForEachRaycaster(PointerEventData eventData, Action<List<GameObject>> forward)
    {
        var results = new List<RaycastResult>();
        foreach (var raycaster in raycasters.ToArray())
        {
            if (!raycaster.Exists() || !raycaster.isActiveAndEnabled) continue;
            results.Clear();
            raycaster.Raycast(eventData, results);
            var hits = results
                .OrderByDescending(r => r.depth)
                .Select(r => r.gameObject)
                .Where(go => go != null && go != gameObject)
                .Cast<GameObject>()
                .ToList();
            forward(hits);
        }
    }

    private T? FirstInSubtree<T>(GameObject hit) where T : class
    {
        foreach (var handler in hit.GetComponentsInChildren<T>())
            if (!ReferenceEquals(handler, this)) return handler;
        return null;
    }

    private static void ClearSelection(PointerEventData eventData) => eventData.eventSystem.SetSelectedGameObject(null);
}
