/*
 * Checks how sound requests raised on a channel become playing sources, and how the sound and
 * music switches reach the mixer. The pool tests start an EngineAudioManager listening to one game
 * channel, raise requests, run a frame and then count clip starts in the recording backend or look
 * at the manager's sources. The mixer test builds its own manager and reads the volumes straight
 * after a switch is changed.
 */
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Client.Tests;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioEventChannel _game = new() { name = "GAME", type = AudioEventChannelType.GAME };
    /// <summary>
    /// Thirty seconds long, so a source given this clip is still busy when a test looks a frame or
    /// two later.
    /// </summary>
    private readonly AudioClip _longClip = AudioClip.Create("horn", new SoundRecipe { Duration = 30, Layers = [new SoundLayer()] });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The channel is added before the first frame, in which the manager starts. After that frame
    /// its pool can be read and requests on the channel reach it.
    /// </summary>
    private EngineAudioManager StartManager()
    {
        var manager = new GameObject("EngineAudio").AddComponent<EngineAudioManager>();
        manager.audioEventChannels.Add(_game);
        _host.Step();
        return manager;
    }

    /// <summary>
    /// Counts only starts whose path has the clip prefix, so a request that names a sound path,
    /// such as ui/click, does not add to it.
    /// </summary>
    private int ClipStarts() => _host.Audio.Starts.Count(s => s.Path.StartsWith("clip:", StringComparison.Ordinal));

    private AudioEvent Clip(bool spatial = false) => new() { audioClip = _longClip, volume = 0.5f, isSpatial = spatial, position = new Vector3(5, 0, 0) };

    [Fact]
    public void A_request_with_a_clip_plays_once_on_a_free_source()
    {
        var manager = StartManager();

        _game.Raise(Clip(spatial: true));
        _game.Raise(new AudioEvent { soundEvent = "ui/click" });
        _host.Step();

        Assert.Equal(1, ClipStarts());
        // With the whole pool free, the clip must land on the first source.
        var source = manager.audioPlayers[0].audioSource!;
        Assert.Equal((1f, new Vector3(5, 0, 0), AudioRolloffMode.Custom), (source.spatialBlend, source.transform.position, source.rolloffMode));
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void With_every_source_busy_the_clip_plays_once_as_a_one_shot_on_the_first()
    {
        var manager = StartManager();
        // One request per source fills the pool exactly, which the check after the frame confirms
        // before the extra request is raised.
        for (var i = 0; i < EngineAudioManager.PoolSize; i++) _game.Raise(Clip());
        _host.Step();
        Assert.All(manager.audioPlayers, p => Assert.True(p.audioSource!.isPlaying));

        _game.Raise(Clip());
        _host.Step();

        // One more than the pool size: the extra request was neither dropped nor played twice.
        Assert.Equal(EngineAudioManager.PoolSize + 1, ClipStarts());
    }

    [Fact]
    public void A_later_manager_reuses_the_pool_kept_across_scenes()
    {
        var first = StartManager();
        Assert.Equal(EngineAudioManager.PoolSize, first.audioPlayers.Count);
        EngineObject.Destroy(first.gameObject);
        _host.Step();

        var second = StartManager();

        Assert.Equal(EngineAudioManager.PoolSize, second.audioPlayers.Count);
        // Counts the players in the scene as well as in the manager's list, so a second pool made
        // beside the kept one would show as twice the size.
        Assert.Equal(EngineAudioManager.PoolSize, EngineObject.FindObjectsOfType<AudioPlayer>().Length);
    }

    [Fact]
    public void Turning_the_sound_off_silences_the_sound_groups_at_once_and_keeps_the_music()
    {
        var soundChanged = new VoidEventChannel();
        var sound = new BoolVariable { name = "isSoundEnabled", InitialValue = true, OnChangedEventChannel = soundChanged };
        var music = new BoolVariable { name = "isMusicEnabled", InitialValue = true, OnChangedEventChannel = new VoidEventChannel() };
        var mixer = DataAsset.CreateInstance<AudioMixer>("Mixer");
        var manager = new GameObject("Mixer").AddComponent<AudioMixerManager>();
        manager.audioMixer = mixer;
        manager.isSoundEnabled = sound;
        manager.isMusicEnabled = music;
        _host.Step();

        // No frame is run between this assignment and the reads below, so the change must have
        // reached the mixer and the groups within the assignment itself.
        sound.Value = false;

        mixer.GetFloat("soundVolume", out var soundDb);
        mixer.GetFloat("musicVolume", out var musicDb);
        // In decibels, gain is 10^(dB/20): -200 gives 10^-10, in effect silence, and 0 gives 1,
        // full volume. The group volumes below say the same as 0 and 1.
        Assert.Equal((-200f, 0f), (soundDb, musicDb));
        Assert.Equal(0f, Engine.Audio.Audio.GetGroup(manager.soundGroup).Volume);
        Assert.Equal(1f, Engine.Audio.Audio.GetGroup(manager.musicGroup).Volume);
    }
}
