/*
 * Checks the engine's sound-start notifications and its scripted input by comparing whole recorded
 * results with expected ones. The sound test loads a small bank into a headless host, then reads
 * back what a SoundStarted listener, the host's audio record and the log each received. The input
 * tests wrap a ScriptedInput device in an InputInjector, change one or both, and poll into an
 * InputSnapshot. Injected state lives in the injector between polls, so the order of injecting,
 * polling and releasing matters.
 */
using System.Numerics;
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class SoundStartedTests
{
    /// <summary>
    /// The theme loops, so it is still playing when the test asks at its end; the paths here are
    /// the strings that listeners receive.
    /// </summary>
    private const string Bank = """
        { "name": "Test", "events": [
          { "path": "ui/click", "group": "Master/Sounds", "recipe": { "duration": 0.1, "layers": [ { "wave": "sine", "frequency": 440 } ] } },
          { "path": "music/theme", "group": "Master/Music", "loop": true, "recipe": { "duration": 1, "layers": [ { "wave": "triangle", "frequency": 220 } ] } }
        ] }
        """;

    /// <summary>One-shots, instances and restarts are each one start; an unknown event starts nothing; a failing listener is logged.</summary>
    [Fact]
    public void EveryStartedSoundIsToldOnceAndAFailingListenerStopsNoSound()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Audio;
        audio.LoadBank(AudioBank.Parse(Bank, "test"));
        var heard = new List<string>();
        var errors = new List<string>();
        host.Engine.Log.Sink = e => errors.Add(e.Text);
        audio.SoundStarted += heard.Add;
        // Throws on each start, so every sound that plays also exercises the failure path.
        audio.SoundStarted += _ => throw new InvalidOperationException("deaf");

        audio.PlayOneShot("ui/click");
        var music = audio.CreateInstance("music/theme")!;
        music.Start();
        // Starting an instance that is already playing counts as a new start, which gives the
        // second "music/theme" in both lists.
        music.Start();
        audio.PlayOneShot("ui/missing");
        host.Step();

        Assert.Equal(["ui/click", "music/theme", "music/theme"], heard);
        // The host's own record must match the listener's, which shows that the exception did not
        // keep a sound from being played.
        Assert.Equal(["ui/click", "music/theme", "music/theme"], host.Audio.Starts.Select(s => s.Path));
        // Three starts with one throwing listener make three entries; filtering by prefix keeps
        // other log messages, such as one about the missing event, out of the count.
        Assert.Equal(3, errors.Count(e => e.StartsWith("sound-started listener failed", StringComparison.Ordinal)));
        Assert.True(music.IsPlaying);
    }
}

public class InputInjectorTests
{
    /// <summary>While injected, the mouse is the script's; keys add to the device's; the rest passes through.</summary>
    [Fact]
    public void TheInjectedMouseOverridesTheDeviceUntilReleasedAndKeysAdd()
    {
        var device = new ScriptedInput { MousePosition = new Vector2(5, 6), PendingText = "ab" };
        device.MouseButtons[1] = true;
        device.KeysDown.Add(KeyCode.A);
        var injector = new InputInjector(device);
        var snapshot = new InputSnapshot();

        injector.Poll(snapshot);
        Assert.Equal((new Vector2(5, 6), true, "ab"), (snapshot.MousePosition, snapshot.MouseButtons[1], snapshot.TypedText.ToString()));

        injector.MoveMouse(new Vector2(100, 200));
        injector.SetMouseButton(MouseButton.Left, true);
        injector.SetKey(KeyCode.Escape, true);
        // A fresh snapshot keeps values from the earlier poll out of this comparison.
        snapshot = new InputSnapshot();
        device.MousePresent = false;
        injector.Poll(snapshot);
        Assert.Equal(new Vector2(100, 200), snapshot.MousePosition);
        // The device still holds button 1, but the injected state replaces all the buttons rather
        // than merging with them.
        Assert.Equal([true, false, false], snapshot.MouseButtons);
        Assert.True(snapshot.MousePresent);
        Assert.Equal([KeyCode.Escape, KeyCode.A], snapshot.KeysDown.Order());

        // The injected left button was never set back to up; releasing the mouse must drop it
        // along with the injected position.
        injector.ReleaseMouse();
        injector.SetKey(KeyCode.Escape, false);
        snapshot = new InputSnapshot();
        injector.Poll(snapshot);
        Assert.Equal((new Vector2(5, 6), true, false), (snapshot.MousePosition, snapshot.MouseButtons[1], snapshot.MouseButtons[0]));
        Assert.Equal([KeyCode.A], snapshot.KeysDown);
    }

    /// <summary>An injected wheel turn adds to the device's for one poll only.</summary>
    [Fact]
    public void AnInjectedWheelTurnLastsOnePoll()
    {
        var device = new ScriptedInput { PendingWheel = new Vector2(0, 1) };
        var injector = new InputInjector(device);
        injector.TurnWheel(new Vector2(0, -3));
        var snapshot = new InputSnapshot();
        injector.Poll(snapshot);
        Assert.Equal(new Vector2(0, -2), snapshot.MouseWheel);
        // The device turns by 1 again, so the expected result is 1 + 0; a kept injected turn would
        // give 1 - 3 = -2 as in the first poll.
        device.PendingWheel = new Vector2(0, 1);
        snapshot = new InputSnapshot();
        injector.Poll(snapshot);
        Assert.Equal(new Vector2(0, 1), snapshot.MouseWheel);
    }
}
