using System.Collections.ObjectModel;
using Vallorin.Engine;

namespace Vallorin.Audio;

/// <summary>
/// A player component that offers the audio channels it plays. Enabled listeners are kept in their engine's
/// <see cref="AudioListenerRegister"/>, so asking for a channel reads a few listeners instead of walking the scene.
/// </summary>
public abstract class AudioListener : Behaviour
{
    public abstract IEnumerable<AudioEventChannel> GetEventChannels();

    /// <summary>The first channel of that type among the active listeners of the loaded scenes, in listing order; null when none offers one.</summary>
    public static AudioEventChannel? GetChannelOfType(AudioEventChannelType type) => AudioListenerRegister.Current.FirstChannelOfType(type);

    // The register this listener joined on enable; it leaves the same one even if another engine is current by then.
    [NonSerialized] private AudioListenerRegister? _register;

    /// <summary>Sealed so that no listener can leave the register out of step by forgetting the base call.</summary>
    protected sealed override void OnEnable()
    {
        _register = AudioListenerRegister.Current;
        _register.Add(this);
    }

    protected sealed override void OnDisable()
    {
        _register?.Remove(this);
        _register = null;
    }

    /// <summary>
    /// A listener whose <see cref="GetEventChannels"/> changes calls this, so kept answers are worked out again. A
    /// disabled listener needs not: its next enable moves the version anyway.
    /// </summary>
    protected void OnEventChannelsChanged() => _register?.Touch();
}

/// <summary>The channels a listener offers, in order; every change tells the listener's register.</summary>
public sealed class AudioEventChannelList(Action changed) : Collection<AudioEventChannel>
{
    public void AddRange(IEnumerable<AudioEventChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (var channel in channels) Items.Add(channel);
        changed();
    }

    protected override void InsertItem(int index, AudioEventChannel item)
    {
        base.InsertItem(index, item);
        changed();
    }

    protected override void SetItem(int index, AudioEventChannel item)
    {
        base.SetItem(index, item);
        changed();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        changed();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        changed();
    }
}

/// <summary>
/// The enabled audio listeners of one engine, and a version that changes whenever one is enabled, disabled or
/// destroyed or its channels change. Answers are kept per channel type until the version moves. An answer that only
/// one listener offers channels for is kept (it cannot depend on listing order, which moves without telling us);
/// with two or more the listing order is worked out on every ask.
/// </summary>
public sealed class AudioListenerRegister
{
    private readonly List<AudioListener> _enabled = [];
    private readonly Dictionary<AudioEventChannelType, Answer> _answers = [];
    private readonly List<AudioListener> _scratch = [];

    private readonly record struct Answer(int Version, AudioListener? Holder, AudioEventChannel? First, AudioEventChannel? Last);

    public static AudioListenerRegister Current => Of(Engine.Engine.Current);

    public static AudioListenerRegister Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Context.Get<AudioListenerRegister>();
    }

    /// <summary>Moves on every change of the enabled listeners or of their channels.</summary>
    public int Version { get; private set; }

    internal void Add(AudioListener listener)
    {
        _enabled.Add(listener);
        Touch();
    }

    internal void Remove(AudioListener listener)
    {
        _enabled.Remove(listener);
        Touch();
    }

    internal void Touch() => Version++;

    /// <summary>
    /// What a scene search for active listeners finds: the enabled ones in loaded scenes, in listing order (the
    /// loaded scenes by index, then the persistent scene; within a scene depth first, parents before children).
    /// </summary>
    public List<AudioListener> InListingOrder()
    {
        var found = new List<AudioListener>();
        CollectListed(found);
        return found;
    }

    private void CollectListed(List<AudioListener> into)
    {
        foreach (var listener in _enabled)
            if (IsListed(listener)) into.Add(listener);
        if (into.Count > 1) into.Sort(ListingOrder.Compare);
    }

    // A listener stays enabled while its scene unloads, until it is destroyed; the scene search skips that scene already.
    private static bool IsListed(AudioListener listener) =>
        listener.Exists() && listener.enabled && listener.gameObject.activeInHierarchy && listener.gameObject.scene.IsLoaded;

    /// <summary>The first channel of that type in listing order, or null.</summary>
    public AudioEventChannel? FirstChannelOfType(AudioEventChannelType type) => AnswerFor(type).First;

    /// <summary>The last channel of that type in listing order, or null.</summary>
    public AudioEventChannel? LastChannelOfType(AudioEventChannelType type) => AnswerFor(type).Last;

    private Answer AnswerFor(AudioEventChannelType type)
    {
        if (_answers.TryGetValue(type, out var kept) && kept.Version == Version && (kept.Holder is null || IsListed(kept.Holder))) return kept;
        _scratch.Clear();
        CollectListed(_scratch);
        AudioListener? holder = null;
        var holders = 0;
        AudioEventChannel? first = null, last = null;
        foreach (var listener in _scratch)
        {
            var offers = false;
            foreach (var channel in listener.GetEventChannels())
            {
                if (channel.type != type) continue;
                first ??= channel;
                last = channel;
                offers = true;
            }
            if (!offers) continue;
            holder = listener;
            holders++;
        }
        _scratch.Clear();
        var answer = new Answer(Version, holder, first, last);
        if (holders <= 1) _answers[type] = answer;
        else _answers.Remove(type);
        return answer;
    }

    /// <summary>Compares two objects' places in the scene search's walk.</summary>
    private static class ListingOrder
    {
        public static int Compare(AudioListener a, AudioListener b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var byScene = SceneRank(a.gameObject.scene).CompareTo(SceneRank(b.gameObject.scene));
            if (byScene != 0) return byScene;
            var pathA = Path(a.transform);
            var pathB = Path(b.transform);
            for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            {
                var bySibling = pathA[i].CompareTo(pathB[i]);
                if (bySibling != 0) return bySibling;
            }
            var byDepth = pathA.Count.CompareTo(pathB.Count);
            // Two listeners on one object: the scene search lists an object's components in their order.
            return byDepth != 0 ? byDepth : ComponentIndex(a).CompareTo(ComponentIndex(b));
        }

        private static int SceneRank(Scene scene)
        {
            var scenes = Engine.Engine.Current.Scenes;
            if (scene.IsPersistent) return int.MaxValue;
            for (var i = 0; i < scenes.SceneCount; i++)
                if (ReferenceEquals(scenes.GetSceneAt(i), scene)) return i;
            return int.MaxValue - 1;
        }

        private static List<int> Path(Transform t)
        {
            var path = new List<int>();
            for (var at = t; at is not null; at = at.parent) path.Add(at.GetSiblingIndex());
            path.Reverse();
            return path;
        }

        private static int ComponentIndex(AudioListener listener)
        {
            var components = listener.gameObject.GetComponents<Component>();
            return Array.IndexOf(components, listener);
        }
    }
}
