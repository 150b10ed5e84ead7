using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Music;

/// <summary>One track: the sound event that plays it.</summary>
public sealed class Music : DataAsset
{
    public string soundEvent = "";
    public float volume = 1;
}

/// <summary>Tracks of one mood (menu, countdown, match, game over); a switch to the collection plays one of them.</summary>
public sealed class MusicCollection : DataAsset
{
    public readonly List<Music> songs = [];

    /// <summary>A track drawn by the engine's general random generator (never the simulation's); none when empty.</summary>
    public Music? PickRandomSong() => songs.Count == 0 ? null : songs[EngineRandom.Range(0, songs.Count)];
}

/// <summary>
/// The one music object, made on first use and kept across scene changes. Asking for the collection already
/// current keeps its track playing; any other switch stops the track and starts one of the new collection.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const string ObjectName = "MusicPlayer";

    private MusicCollection? _currentCollection;
    private AudioEventEmitter? _emitter;

    public MusicCollection? CurrentCollection => _currentCollection;

    public AudioEventEmitter? Emitter => _emitter;

    /// <summary>The music player of the loaded scenes, made when there is none.</summary>
    public static MusicPlayer Instance
    {
        get
        {
            var found = FindObjectsOfType<MusicPlayer>();
            if (found.Length > 0) return found[0];
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            return go.AddComponent<MusicPlayer>();
        }
    }

    public static void Play(MusicCollection? collection) => Instance.SetToCollection(collection);

    public static void Stop() => Play(null);

    public void SetToCollection(MusicCollection? collection)
    {
        Debug.Log("Music set to collection: " + (collection?.name ?? ""));
        if (ReferenceEquals(collection, _currentCollection)) return;
        _currentCollection = collection;
        if (_emitter is not null)
        {
            Destroy(_emitter.gameObject);
            _emitter = null;
        }
        if (collection is not null) CreateEmitter(collection);
    }

    private void CreateEmitter(MusicCollection collection)
    {
        if (collection.PickRandomSong() is not { } song) return;
        var go = new GameObject(collection.name);
        go.transform.SetParent(transform, false);
        var emitter = go.AddComponent<AudioEventEmitter>();
        emitter.eventPath = song.soundEvent;
        emitter.startPolicy = EmitterStart.ObjectStart;
        _emitter = emitter;
    }
}

/// <summary>Plays its collection when its scene starts and again on each of its channels.</summary>
public sealed class MusicTrigger : Behaviour
{
    public readonly List<VoidEventChannel> musicTriggers = [];
    public MusicCollection? collectionToTrigger;
    private Action? _onTrigger;

    protected override void Start()
    {
        MusicPlayer.Play(collectionToTrigger);
        _onTrigger = OnTrigger;
        foreach (var channel in musicTriggers) channel.Register(_onTrigger);
    }

    protected override void OnDestroy()
    {
        if (_onTrigger is null) return;
        foreach (var channel in musicTriggers) channel.UnRegister(_onTrigger);
    }

    public void OnTrigger() => MusicPlayer.Play(collectionToTrigger);
}

/// <summary>The match's music: the countdown collection until the match has started, then the match collection.</summary>
public sealed class GameMusicTrigger : FrameView
{
    public MusicCollection? collectionToTrigger;
    public MusicCollection? gameCountdownCollection;
    private Deterministic.EventSubscription? _started;

    protected override void Start()
    {
        PlayMusic();
        _started = MatchViewContext.Current.Game?.Events.Subscribe<EventOnGameStart>(this, _ => PlayMusic());
    }

    protected override void OnDestroy() => _started?.Dispose();

    public void PlayMusic() => MusicPlayer.Play(HasGameStarted ? collectionToTrigger : gameCountdownCollection);
}
