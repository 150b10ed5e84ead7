/*
 * Checks the path of a sound from a cue, through an event channel, to the audio backend, and the
 * components that set cues off. The constructor records each request raised on the UI channel and
 * makes one cue that plays there, so most tests trigger the cue and then read the recorded list.
 * Tests of components that start or are destroyed run a frame before raising anything. A separate
 * test covers a request that deactivates an object.
 */
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Client.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioEventChannel _ui = new() { name = "UI", type = AudioEventChannelType.UI };
    private readonly AudioEventChannel _game = new() { name = "GAME", type = AudioEventChannelType.GAME };
    private readonly List<AudioEvent> _raised = [];
    private readonly AudioCue _cue;

    public AudioTests()
    {
        // Only the UI channel is recorded. The cue is made here and not in its field because a
        // field initializer cannot refer to another instance field.
        _ui.Register(_raised.Add);
        _cue = new AudioCue { name = "Click", soundEvent = "ui/click", playAudioEventChannel = _ui };
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cue_raises_a_plain_request_or_a_spatial_one_at_its_position_through_its_channel_group()
    {
        // The group is set on the channel and not on the cue, so finding it in both requests shows
        // that the cue takes it from the channel it plays on.
        _ui.audioMixerGroup = new AudioMixerGroup("Sounds", "Master/Sounds");
        _cue.Play();
        _cue.Play(new Vector3(4, 0, 2));

        Assert.Equal(
            [("ui/click", false, Vector3.Zero), ("ui/click", true, new Vector3(4, 0, 2))],
            _raised.Select(e => (e.soundEvent, e.isSpatial, e.position)));
        Assert.All(_raised, e => Assert.Same(_ui.audioMixerGroup, e.audioMixerGroup));
    }

    [Fact]
    public void A_cue_plays_once_per_raise_of_each_trigger_before_the_ordinary_listeners()
    {
        var order = new List<string>();
        _ui.Register(_ => order.Add("cue"));
        var first = new VoidEventChannel();
        var second = new VoidEventChannel();
        // Registered before the cue player exists, yet it must be heard after the cue: the order
        // may not depend on who registered first.
        first.Register(() => order.Add("listener"));
        _cue.AddTrigger(first);
        _cue.AddTrigger(second);
        // The same trigger a second time. It must not make the cue sound twice for one raise.
        _cue.AddTrigger(first);
        new GameObject("Cues").AddComponent<AudioCuePlayer>().sounds.Add(_cue);
        _host.Step();

        first.Raise();
        second.Raise();

        // The first raise gives cue then listener, and the second only cue, since the listener is
        // not registered on that trigger.
        Assert.Equal(["cue", "listener", "cue"], order);
    }

    [Fact]
    public void Destroying_a_cue_player_removes_its_registrations()
    {
        var trigger = new VoidEventChannel();
        _cue.AddTrigger(trigger);
        var player = new GameObject("Cues").AddComponent<AudioCuePlayer>();
        player.sounds.Add(_cue);
        _host.Step();

        EngineObject.Destroy(player.gameObject);
        // The earlier frame let the player register with the trigger, and this one lets its
        // destruction take effect. Raised without it, the trigger could still find the player.
        _host.Step();
        trigger.Raise();

        Assert.Empty(_raised);
    }

    [Fact]
    public void The_channel_of_a_type_is_the_first_offered_by_an_active_listener()
    {
        var listener = new GameObject("Listener").AddComponent<SoundEventListener>();
        listener.audioEventChannels.AddRange([_game, _ui]);

        Assert.Same(_ui, Vallorin.Audio.AudioListener.GetChannelOfType(AudioEventChannelType.UI));
        listener.audioEventChannels.Remove(_ui);
        Assert.Null(Vallorin.Audio.AudioListener.GetChannelOfType(AudioEventChannelType.UI));
    }

    [Fact]
    public void The_middleware_player_plays_requests_with_a_path_spatial_ones_at_their_position()
    {
        TestBank.Load(_host.Engine);
        var listener = new GameObject("Listener").AddComponent<SoundEventListener>();
        listener.audioEventChannels.Add(_ui);
        _host.Step();

        _cue.Play(new Vector3(3, 0, 0));
        // A request with an empty path must start nothing, so three requests give two starts.
        _ui.Raise(new AudioEvent { soundEvent = "" });
        _cue.Play();
        _host.Step();

        // A start without a position is turned into NaN, which matches neither expected value. The
        // plain request must therefore have been started with an explicit zero position.
        Assert.Equal([new Vector3(3, 0, 0), Vector3.Zero], _host.Audio.Starts.Select(s => s.Position ?? new Vector3(float.NaN)));
    }

    [Fact]
    public void A_deactivate_request_hides_the_object_before_its_listeners_hear_of_it()
    {
        var target = new GameObject("Marker");
        var request = new DeactivateGameObjectRequest();
        // Null until the listener is called. The check below fails on null as well as on true, so
        // a request that never reached its listener cannot pass.
        bool? activeWhenHeard = null;
        request.Register(go => activeWhenHeard = go.activeSelf);

        request.Raise(target);

        Assert.False(activeWhenHeard);
    }

    [Fact]
    public void Cue_components_play_on_enable_and_spatial_ones_at_their_position()
    {
        var go = new GameObject("Emitter");
        // Kept inactive during the setup, so both components have their cue and settings before
        // they are first enabled.
        go.SetActive(false);
        go.transform.position = new Vector3(1, 2, 3);
        var play = go.AddComponent<PlayAudioCue>();
        play.audioCue = _cue;
        var trigger = go.AddComponent<TriggerAudioOnEnable>();
        trigger.audioCue = _cue;
        trigger.isSpatial = true;

        go.SetActive(true);
        play.playOnEnable = false;
        go.SetActive(false);
        go.SetActive(true);

        // The first activation plays both components, plain and then spatial. With playOnEnable
        // off, the second plays only the spatial one, which makes false, true, true.
        Assert.Equal([false, true, true], _raised.Select(e => e.isSpatial));
        Assert.Equal(new Vector3(1, 2, 3), _raised[^1].position);
    }
}
