/*
 * Tests the audio layer against a headless host that records starts, updates and stops instead of
 * making sound. Most tests load a small in-memory bank, play events through the static Audio.Audio
 * calls, step the host and read its log. They cover group volumes, distance fading and panning,
 * the choice of listener and emitter lifetime. The remaining tests check the synthesizer, the
 * errors for malformed banks and the shipped Master bank.
 */
using System.Numerics;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Expected values in the tests rest on these numbers: the click's volume of 0.5, the boom's
    /// distances of 2 and 12 and its duration of 0.5. The order matters too, since the synthesis
    /// test picks the boom as Events[1].
    /// </summary>
    private const string Bank = """
        { "name": "Test", "events": [
          { "path": "ui/click", "group": "Master/Sounds", "volume": 0.5, "recipe": { "duration": 0.1, "layers": [ { "wave": "sine", "frequency": 440 } ] } },
          { "path": "sfx/boom", "group": "Master/Sounds", "spatial": true, "minDistance": 2, "maxDistance": 12,
            "recipe": { "duration": 0.5, "layers": [ { "wave": "noise", "frequencyStart": 4000, "frequencyEnd": 200 } ] } },
          { "path": "music/theme", "group": "Master/Music", "loop": true, "recipe": { "duration": 1, "layers": [ { "wave": "triangle", "notes": [[0, 0.5, 220], [0.5, 0.5, 330]] } ] } }
        ] }
        """;

    /// <summary>
    /// The host must exist before a test uses the static Audio.Audio calls, whose effects show up
    /// in this host's log. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost HostWithBank()
    {
        var host = new HeadlessHost();
        host.Engine.Audio.LoadBank(AudioBank.Parse(Bank, "test"));
        return host;
    }

    [Fact]
    public void OneShotsAreRecordedWithTheirGroupVolume()
    {
        using var host = HostWithBank();
        Audio.Audio.GetGroup("Master/Sounds").setVolume(0.5f);
        Audio.Audio.PlayOneShot("ui/click");
        var start = Assert.Single(host.Audio.Starts);
        Assert.Equal("ui/click", start.Path);
        // The event's own volume of 0.5 times the group's 0.5 gives 0.25.
        Assert.Equal(0.25f, start.Volume, 3);
        Assert.False(start.Spatial);
    }

    [Fact]
    public void GroupVolumeChangesReachSoundsAlreadyPlaying()
    {
        using var host = HostWithBank();
        var music = Audio.Audio.CreateInstance("music/theme")!;
        music.Start();
        // Three seconds outlast the one-second recipe, so the theme can still be playing only
        // because it loops.
        host.StepSeconds(3);
        Assert.True(music.IsPlaying);
        // The theme sits in Master/Music, so muting Master shows that a parent group's volume
        // reaches its children, and does so for a voice that has already started.
        Audio.Audio.GetGroup("Master").setVolume(0);
        host.Step();
        Assert.Equal(0f, host.Audio.Log[^1].Volume);
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(AudioRecordKind.Stop, host.Audio.Log[^1].Kind);
    }

    /// <summary>
    /// With the listener at the origin, volume falls in a straight line from 1 at distance 2 to 0
    /// at distance 12, and pan is x / 12 limited to the range -1 to 1. At x = 7 that gives 1 - (7 -
    /// 2) / 10 = 0.5 and 7 / 12; at x = 20 the sound is silent and the pan stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(7, 0.5f, 7f / 12)]
    [InlineData(-12, 0f, -1f)]
    [InlineData(20, 0f, 1f)]
    public void SpatialEventsFadeAndPanByTheListener(float x, float volume, float pan)
    {
        using var host = HostWithBank();
        new GameObject("Listener").AddComponent<AudioListener>();
        Audio.Audio.PlayOneShot("sfx/boom", new Vector3(x, 0, 0));
        var start = Assert.Single(host.Audio.Starts);
        Assert.Equal(volume, start.Volume, 3);
        Assert.Equal(pan, start.Pan, 3);
        Assert.True(start.Spatial);
    }

    [Fact]
    public void WithoutAListenerSoundsFollowTheMainCameraAsItMovesAndWhenAnotherTakesOver()
    {
        using var host = HostWithBank();
        var first = new GameObject("First") { tag = "MainCamera" };
        first.AddComponent<Camera>();
        var boom = Audio.Audio.CreateInstance("sfx/boom")!;
        boom.Position = new Vector3(6, 0, 0);
        boom.Start();
        // No AudioListener exists, so the camera at the origin serves as the ear: 6 / 12 = 0.5.
        Assert.Equal(0.5f, host.Audio.Starts.Single().Pan, 3);
        host.Step();
        first.transform.position = new Vector3(3, 0, 0);
        host.Step();
        // The camera has moved to x = 3, which leaves (6 - 3) / 12 = 0.25 without the sound itself
        // moving.
        Assert.Equal(0.25f, host.Audio.Log[^1].Pan, 3);
        // Still the same voice and no change: nothing more is logged.
        var logged = host.Audio.Log.Count;
        host.Step();
        Assert.Equal(logged, host.Audio.Log.Count);

        var second = new GameObject("Second") { tag = "MainCamera" };
        second.transform.position = new Vector3(6, 0, 0);
        second.AddComponent<Camera>();
        // With the first camera inactive, the second one becomes the ear. It stands exactly where
        // the sound is, so the pan drops to 0 and the volume is full, as the distance is below 2.
        first.SetActive(false);
        host.Step();
        Assert.Equal(0f, host.Audio.Log[^1].Pan, 3);
        Assert.Equal(1f, host.Audio.Log[^1].Volume, 3);
    }

    [Fact]
    public void UnknownEventWarnsAndPlaysNothing()
    {
        using var host = HostWithBank();
        Audio.Audio.PlayOneShot("ui/missing");
        Assert.Empty(host.Audio.Starts);
        // A wrong path costs a warning that names it, not an exception, so a missing sound cannot
        // break the caller.
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "ui/missing"));
    }

    [Fact]
    public void EmitterFollowsItsObjectAndStopsWhenDestroyed()
    {
        using var host = HostWithBank();
        new GameObject("Listener").AddComponent<AudioListener>();
        var go = new GameObject("Fire");
        var emitter = go.AddComponent<AudioEventEmitter>();
        emitter.eventPath = "sfx/boom";
        // The emitter starts by the next step rather than inside AddComponent, which is why
        // eventPath can still be set after adding it.
        host.Step();
        Assert.True(emitter.IsPlaying);
        go.transform.position = new Vector3(7, 0, 0);
        host.Step();
        Assert.Contains(host.Audio.Log, r => r.Kind == AudioRecordKind.Update && r.Position == new Vector3(7, 0, 0));
        // The host is stepped once more after Destroy before the log is read, and the voice must
        // not outlive its object.
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(AudioRecordKind.Stop, host.Audio.Log[^1].Kind);
    }

    [Fact]
    public void SynthesisIsDeterministicAndLoud()
    {
        var bank = AudioBank.Parse(Bank, "test");
        // The boom is made of noise, so equal samples from two renders show that the noise is
        // repeatable.
        var a = Synthesizer.Render(bank.Events[1].Recipe);
        var b = Synthesizer.Render(bank.Events[1].Recipe);
        Assert.Equal(a.Samples, b.Samples);
        // A duration of 0.5 s giving 22050 samples means 44100 samples per second.
        Assert.Equal(22050, a.Samples.Length);
        Assert.True(a.Samples.Max(s => Math.Abs((int)s)) > 5000);
    }

    /// <summary>
    /// The cases are a missing name, an unknown wave, a negative duration, a note with two numbers
    /// where the valid bank has three, and text that is not JSON. For nested fields the message
    /// must hold the indexed path, so that an author can find the entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [] }""", "'name'")]
    [InlineData("""{ "name": "B", "events": [ { "path": "x", "recipe": { "layers": [ { "wave": "kazoo" } ] } } ] }""", "events[0].recipe.layers[0]: field 'wave'")]
    [InlineData("""{ "name": "B", "events": [ { "path": "x", "recipe": { "duration": -1, "layers": [] } } ] }""", "'duration'")]
    [InlineData("""{ "name": "B", "events": [ { "path": "x", "recipe": { "layers": [ { "notes": [[0, 1]] } ] } } ] }""", "notes[0]")]
    [InlineData("{ oops", "not valid JSON")]
    public void MalformedBankNamesTheFileAndField(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioBank.Parse(json, "bank.json"));
        Assert.Contains("bank.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ShippedMasterBankLoadsFromContent()
    {
        // This test uses a bare host, because the bank has to come from the shipped content and
        // not from the inline text.
        using var host = new HeadlessHost();
        Assert.True(Audio.Audio.LoadBank("Master"));
        Assert.True(Audio.Audio.HasBankLoaded("Master"));
        Assert.Contains("ui/click", host.Audio.LoadedPaths);
    }
}
