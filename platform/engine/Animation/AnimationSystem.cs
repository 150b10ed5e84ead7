using Vallorin.Engine.Skeleton;

namespace Vallorin.Engine;

/// <summary>
/// The frame's animation step for one engine: state machines advance, then skeletons are posed, then bone followers
/// move; after LateUpdate the skeletons' world transforms are taken again (to include LateUpdate edits) and the
/// followers move once more.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly List<Animator> _animators = [];
    private readonly List<SkeletonComponent> _skeletons = [];
    private readonly List<BoneFollower> _followers = [];
    private Animator[] _animatorBuffer = [];
    private SkeletonComponent[] _skeletonBuffer = [];
    private BoneFollower[] _followerBuffer = [];

    private AnimationSystem(Engine engine)
    {
        _engine = engine;
        engine.Hooks.Animation += Animate;
        engine.Hooks.AfterLateUpdate += AfterLateUpdate;
    }

    public static AnimationSystem Of(Engine engine) => engine.Context.Get(() => new AnimationSystem(engine));

    public void Add(Animator a) => _animators.Add(a);
    public void Remove(Animator a) => _animators.Remove(a);
    public void Add(SkeletonComponent s) => _skeletons.Add(s);
    public void Remove(SkeletonComponent s) => _skeletons.Remove(s);
    public void Add(BoneFollower f) => _followers.Add(f);
    public void Remove(BoneFollower f) => _followers.Remove(f);

    private void Animate()
    {
        var dt = _engine.Time.deltaTime;
        var n = Snapshot(_animators, ref _animatorBuffer);
        for (var i = 0; i < n; i++)
        {
            var a = _animatorBuffer[i];
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                Failed(a, e);
            }
        }
        Array.Clear(_animatorBuffer, 0, n);
        n = Snapshot(_skeletons, ref _skeletonBuffer);
        for (var i = 0; i < n; i++)
        {
            var s = _skeletonBuffer[i];
            if (!s.isActiveAndEnabled) continue;
            try
            {
                s.Step(dt);
            }
            catch (Exception e)
            {
                Failed(s, e);
            }
        }
        Array.Clear(_skeletonBuffer, 0, n);
        Follow();
    }

    private void AfterLateUpdate()
    {
        // Only skeletons that LateUpdate posed again: for the rest the transforms would come out as they are.
        foreach (var s in _skeletons)
            if (s.IsValid && s.Skeleton.WorldStale) s.Skeleton.UpdateWorldTransform();
        Follow();
    }

    private void Follow()
    {
        var n = Snapshot(_followers, ref _followerBuffer);
        for (var i = 0; i < n; i++) _followerBuffer[i].Follow();
        Array.Clear(_followerBuffer, 0, n);
    }

    // Callbacks run inside a step may enable or disable components; the step walks the lists as they were.
    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }

    private void Failed(Behaviour b, Exception e) => _engine.Log.Write(LogLevel.Error, $"animating '{b.name}' failed: {e}");
}
