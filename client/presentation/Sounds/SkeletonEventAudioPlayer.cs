using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Presentation.Sounds;

/// <summary>One animation-event sound: the event's name and string value, and the cue it plays.</summary>
[Serializable]
public sealed class SkeletonAudioEventData
{
    public string eventType = "Sound";
    public string name = "";
    public AudioCue? cue;
}

/// <summary>Animation-event sounds shared by many unit kinds.</summary>
public sealed class GenericAudioEvents : DataAsset
{
    public readonly List<SkeletonAudioEventData> audioEvents = [];
}

/// <summary>
/// Plays the sounds keyed by the animation events of a unit's rig: an event named E with the string value S plays the
/// cue registered under E + "_" + S, at the object's position. The unit's own entries override the generic ones;
/// an event delivered more than 0.1 s after its own time (a jump in time) stays silent.
/// </summary>
public sealed class SkeletonEventAudioPlayer : Behaviour
{
    public const float MaxLateSeconds = 0.1f;

    public GenericAudioEvents? genericAudioEvents;
    public readonly List<SkeletonAudioEventData> audioEvents = [];
    public readonly Dictionary<string, SkeletonAudioEventData> audioMap = new(StringComparer.Ordinal);

    [NonSerialized] private AudioEventChannel? _audioEventChannel;
    [NonSerialized] private AnimationState? _state;

    protected override void Start()
    {
        SetupEventChannel();
        var skeleton = GetComponentInChildren<SkeletonComponent>(includeInactive: true);
        if (skeleton is { IsValid: true })
        {
            _state = skeleton.AnimationState;
            _state.Event += OnAnimationEvent;
        }
        if (genericAudioEvents is not null) IngestAudioEvents(genericAudioEvents.audioEvents);
        IngestAudioEvents(audioEvents);
    }

    protected override void OnDestroy()
    {
        if (_state is not null) _state.Event -= OnAnimationEvent;
    }

    /// <summary>
    /// The last game channel among the active listeners is kept; with none, the one kept before stays. Every new unit
    /// asks, so the answer comes from the register's kept one instead of a walk of the scene.
    /// </summary>
    public void SetupEventChannel()
    {
        if (AudioListenerRegister.Current.LastChannelOfType(AudioEventChannelType.GAME) is { } channel) _audioEventChannel = channel;
    }

    /// <summary>Later entries replace earlier ones under the same key.</summary>
    public void IngestAudioEvents(IEnumerable<SkeletonAudioEventData> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var entry in list) audioMap[EventKey(entry)] = entry;
    }

    public void OnAnimationEvent(TrackEntry entry, Event ev)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(ev);
        if (MathF.Abs(entry.TrackTime - ev.Time) > MaxLateSeconds) return;
        if (!audioMap.TryGetValue(EventKey(ev.Data.Name, Sanitize(ev.String)), out var data) || data.cue is null) return;
        _audioEventChannel?.Raise(data.cue.CreateAudioEvent(transform.position));
    }

    public static string EventKey(SkeletonAudioEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return EventKey(data.eventType, data.name);
    }

    public static string EventKey(string eventType, string eventData) => eventType + "_" + eventData;

    /// <summary>Trimmed first, then every written "\n" (a backslash and an n) taken out.</summary>
    public static string Sanitize(string? text) => (text ?? "").Trim().Replace("\\n", "", StringComparison.Ordinal);
}
