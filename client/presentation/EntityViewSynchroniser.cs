using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Gives every entity of the predicted frame that has a view exactly one visual object, moves it with the entity
/// (between the previous and the newest predicted tick by the interpolation factor) and removes it in the same
/// frame the entity is gone, rollbacks included: the object is keyed by the full handle, so an index recycled for
/// a new entity gets a new object. It runs after the session step each frame and only reads the frames.
/// </summary>
public class EntityViewSynchroniser : Behaviour
{
    /// <summary>How far up the screen one unit of depth lifts an entity, so rows behind stand higher.</summary>
    public const float DepthLift = 0.35f;

    private readonly Dictionary<EntityHandle, EntityView> _active = [];
    private readonly List<EntityHandle> _gone = [];
    // Each view is stamped with the pass that last found its entity, which spares a set of the frame's entities.
    private int _pass;
    // Entities found without a view, so they are not asked again each frame: last pass's, and this pass's.
    private HashSet<EntityHandle> _noView = [];
    private HashSet<EntityHandle> _noViewNext = [];
    private Action? _hook;

    /// <summary>Decides the view of an entity: a view name, or null for none; asked once per entity handle while the entity lives.</summary>
    public ViewLibrary Views { get; set; } = new();

    /// <summary>The active views by entity.</summary>
    public IReadOnlyDictionary<EntityHandle, EntityView> ActiveViews => _active;

    /// <summary>The same views, walked without an enumerator on the heap: per-frame readers go through this.</summary>
    internal Dictionary<EntityHandle, EntityView>.ValueCollection ActiveViewValues => _active.Values;

    /// <summary>Raised after an object was made for an entity.</summary>
    public event Action<EntityView>? ViewCreated;

    /// <summary>Raised just before an entity's object is removed.</summary>
    public event Action<EntityView>? ViewDestroyed;

    public static Vector3 ToWorld(FixedVector3 p) => new(p.X.ToFloat(), p.Y.ToFloat() + p.Z.ToFloat() * DepthLift, p.Z.ToFloat());

    protected override void OnEnable()
    {
        Enabled();
    }

    private void Enabled()
    {
        _hook = Synchronise;
        Engine.Engine.Current.Hooks.ViewUpdate += _hook;
    }

    protected override void OnDisable()
    {
        if (_hook != null) Engine.Engine.Current.Hooks.ViewUpdate -= _hook;
        _hook = null;
    }

    protected override void OnDestroy()
    {
        foreach (var view in _active.Values) Remove(view);
        _active.Clear();
    }

    /// <summary>One pass over the newest predicted frame: create, move, remove.</summary>
    public void Synchronise()
    {
        var context = MatchViewContext.Of(Engine.Engine.Current);
        var game = context.Game;
        var frame = game?.Frames.Predicted;
        BeforeSynchronise(game);
        var pass = ++_pass;
        if (game != null && frame != null)
        {
            var previous = game.Frames.PredictedPrevious;
            var t = (float)context.InterpolationFactor;
            var filter = frame.Filter<EntityTransform>();
            while (filter.Next(out var entity, out var transform))
            {
                if (!_active.TryGetValue(entity, out var view))
                {
                    if (_noView.Contains(entity) || ChooseView(frame, entity) is not { } name)
                    {
                        _noViewNext.Add(entity);
                        continue;
                    }
                    view = Create(game, frame, entity, name, transform.Position);
                }
                view.SeenInPass = pass;
                if (!view.followsEntity) continue;
                var position = ToWorld(transform.Position);
                if (previous != null && previous.TryGet<EntityTransform>(entity, out var before))
                    position = Vector3.Lerp(ToWorld(before.Position), position, t);
                view.transform.position = position;
            }
        }
        // Entities gone from the frame drop out of the cache with this swap.
        (_noView, _noViewNext) = (_noViewNext, _noView);
        _noViewNext.Clear();
        foreach (var (entity, view) in _active)
            if (view.SeenInPass != pass) _gone.Add(entity);
        foreach (var entity in _gone)
        {
            var view = _active[entity];
            _active.Remove(entity);
            Remove(view);
        }
        _gone.Clear();
    }

    /// <summary>The view name of an entity not yet drawn, or null for none; asked once per entity handle while the entity lives.</summary>
    protected virtual string? ChooseView(Frame frame, EntityHandle entity) => Views.ViewNameOf(frame, entity);

    /// <summary>Called at the start of each pass with the game it reads (null when none runs).</summary>
    protected virtual void BeforeSynchronise(DeterministicGame<Frame>? game)
    {
    }

    private EntityView Create(DeterministicGame game, Frame frame, EntityHandle entity, string name, FixedVector3 at)
    {
        var go = new GameObject($"{name} {entity.Index}:{entity.Version}");
        go.transform.SetParent(transform, false);
        go.transform.position = ToWorld(at);
        var view = Views.Build(go, frame, entity, name);
        view.EntityRef = entity;
        view.ViewName = name;
        _active.Add(entity, view);
        view.RaiseInstantiated(game);
        ViewCreated?.Invoke(view);
        return view;
    }

    private void Remove(EntityView view)
    {
        ViewDestroyed?.Invoke(view);
        // Hidden now, so it is not drawn this frame; destroyed with the frame's other removals.
        if (view.gameObject.Exists())
        {
            view.gameObject.SetActive(false);
            Destroy(view.gameObject);
        }
    }
}
