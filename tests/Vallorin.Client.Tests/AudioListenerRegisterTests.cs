/*
 * Checks that the listener register's kept answers agree with a fresh walk of the scene, whatever
 * was done to listeners, channels, objects or scenes. Each test builds listeners on a headless
 * host, asks the register so that it has something to keep, makes a change, then compares first
 * channel, last channel and listing with the walk. The last test follows the answers to their use,
 * in sound players started at different moments. xUnit makes a new instance for each test, so host
 * and channels are not shared between tests.
 */
using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Engine.Skeleton;
using Vallorin.Presentation.Sounds;
using AudioListener = Vallorin.Audio.AudioListener;

namespace Vallorin.Client.Tests;

/// <summary>The register of enabled listeners and its kept answers, against the plain walk of the scene they stand in for.</summary>
public sealed class AudioListenerRegisterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioEventChannel _gameA = Channel("gameA", AudioEventChannelType.GAME);
    private readonly AudioEventChannel _gameB = Channel("gameB", AudioEventChannelType.GAME);
    private readonly AudioEventChannel _ui = Channel("ui", AudioEventChannelType.UI);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static because the field initializers call it, and those cannot use instance members.
    /// </summary>
    private static AudioEventChannel Channel(string name, AudioEventChannelType type) => new() { name = name, type = type };

    private static AudioListenerRegister Register => AudioListenerRegister.Current;

    /// <summary>
    /// The component is added before its channels, so a listener first exists with an empty list
    /// and then has it filled. The step that enables a listener therefore covers both changes.
    /// </summary>
    private static SoundEventListener Listener(string name, Transform? parent = null, params AudioEventChannel[] channels)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var listener = go.AddComponent<SoundEventListener>();
        listener.audioEventChannels.AddRange(channels);
        return listener;
    }

    /// <summary>What the answers were before the register: a walk of the scene for the active listeners.</summary>
    private static (AudioEventChannel? First, AudioEventChannel? Last) Walked(AudioEventChannelType type)
    {
        // Order comes first from the walk and then from each listener's own list: a lone listener
        // holding gameB, gameA, ui gives (gameB, gameA) for GAME. A type that nobody offers gives
        // (null, null).
        var offered = EngineObject.FindObjectsOfType<AudioListener>().SelectMany(l => l.GetEventChannels()).Where(c => c.type == type).ToList();
        return (offered.FirstOrDefault(), offered.LastOrDefault());
    }

    /// <summary>
    /// Compares by reference, so another channel of the same type does not pass for the right one,
    /// and two nulls count as agreement. The step name goes into the message because one test calls
    /// this many times.
    /// </summary>
    private static void AssertAnswersAsWalked(string step)
    {
        foreach (var type in new[] { AudioEventChannelType.GAME, AudioEventChannelType.UI })
        {
            var walked = Walked(type);
            Assert.True(ReferenceEquals(walked.First, Register.FirstChannelOfType(type)), $"first {type} after {step}");
            Assert.True(ReferenceEquals(walked.Last, Register.LastChannelOfType(type)), $"last {type} after {step}");
        }
        // Compares the whole sequence, so a listener too many, one too few or two swapped fail
        // here even when the channel answers happen to agree.
        Assert.Equal(EngineObject.FindObjectsOfType<AudioListener>(), Register.InListingOrder());
    }

    /// <summary>
    /// Each change is made with answers kept from just before it: each must move the version and leave the answers
    /// and the listing what the walk gives.
    /// </summary>
    [Fact]
    public void Every_change_of_a_listener_or_its_channels_makes_the_kept_answers_stale()
    {
        // Filled in by the steps below as they run, so the steps depend on their order: those
        // using first or second must come after the one that creates it.
        SoundEventListener? first = null, second = null;
        // Each step starts from what the one before left. The first listener's list goes [A], [A,
        // ui], [B, A, ui], [A, ui], [B, ui], and is emptied near the end, while the second holds
        // [A] throughout.
        var changes = new (string Step, Action Change)[]
        {
            ("a listener enabled", () => first = Listener("first", null, _gameA)),
            ("a channel added", () => first!.audioEventChannels.Add(_ui)),
            ("a channel inserted before", () => first!.audioEventChannels.Insert(0, _gameB)),
            ("a channel removed", () => first!.audioEventChannels.Remove(_gameB)),
            ("a channel replaced", () => first!.audioEventChannels[0] = _gameB),
            ("a second listener enabled", () => second = Listener("second", null, _gameA)),
            ("the first disabled", () => first!.enabled = false),
            ("the first enabled again", () => first!.enabled = true),
            ("the second's object deactivated", () => second!.gameObject.SetActive(false)),
            ("the second's object activated", () => second!.gameObject.SetActive(true)),
            ("the first's channels cleared", () => first!.audioEventChannels.Clear()),
            ("the second destroyed", () =>
            {
                // A frame is run after Destroy so that the destruction has been carried out by the
                // time the version and the answers are checked.
                EngineObject.Destroy(second!.gameObject);
                _host.Step();
            }),
        };
        foreach (var (step, change) in changes)
        {
            // Asked only so that the register holds answers that can go stale. The version is read
            // after these calls, so any movement caused by asking is not taken for the effect of
            // the change.
            _ = Register.FirstChannelOfType(AudioEventChannelType.GAME);
            _ = Register.LastChannelOfType(AudioEventChannelType.UI);
            var version = Register.Version;

            change();

            Assert.True(Register.Version != version, $"the version did not move after {step}");
            AssertAnswersAsWalked(step);
        }
        // The first listener now has no channels and the second is gone, so the answer must be
        // null and not the last channel found earlier.
        Assert.Null(Register.LastChannelOfType(AudioEventChannelType.GAME));
    }

    /// <summary>
    /// Listeners in two loaded scenes and the persistent one, nested, two on one object, reordered after answers were
    /// kept, one disabled, one under an inactive parent, and one in a scene that has begun to unload.
    /// </summary>
    [Fact]
    public void The_listing_is_the_walk_s_order_and_membership_and_follows_moves_the_version_does_not_see()
    {
        Scene? extra = null;
        _host.Engine.Scenes.Register("Extra", scene =>
        {
            extra = scene;
            Listener("extra", null, _gameB);
        });
        SceneManager.LoadSceneAsync("Extra");
        // Loading takes some frames; the check below proves that the scene's builder has run
        // before the other listeners are made.
        _host.Step(3);
        Assert.NotNull(extra);

        var late = Listener("late", null, _gameA);
        var parent = new GameObject("parent");
        var child = Listener("child", parent.transform, _gameB);
        var early = Listener("early", null, _gameA);
        early.gameObject.AddComponent<SoundEventListener>().audioEventChannels.Add(_ui);
        var kept = Listener("kept", null, _ui);
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        // Made enabled with its channel and only then turned off, so the register has to drop a
        // listener it already held. The hidden parent below is deactivated after its child was
        // added for the same reason.
        Listener("off", null, _gameA).enabled = false;
        var hidden = new GameObject("hidden");
        Listener("under hidden", hidden.transform, _gameA);
        hidden.SetActive(false);
        AssertAnswersAsWalked("building");

        // The roots late (gameA), parent over child (gameB) and early (gameA) become early, late,
        // parent. The check just before has left answers to keep, so an answer that ignores the
        // move would differ from the walk.
        early.transform.SetAsFirstSibling();
        AssertAnswersAsWalked("a sibling moved");
        parent.transform.SetAsFirstSibling();
        AssertAnswersAsWalked("a parent moved");
        child.transform.SetParent(late.transform, false);
        AssertAnswersAsWalked("a reparenting");
        // The child was put under this object above, so the move takes two listeners to the other
        // scene.
        EngineObject.DontDestroyOnLoad(late.gameObject);
        AssertAnswersAsWalked("a move to the persistent scene");

        // Checked twice: at once, while the scene is still on its way out, and again after frames
        // in which the unload can finish.
        SceneManager.UnloadSceneAsync(extra!);
        AssertAnswersAsWalked("an unload begun");
        _host.Step(3);
        AssertAnswersAsWalked("an unload done");
    }

    /// <summary>The only listener offering a type stands in a scene that begins to unload: its kept answer goes, though nothing was disabled yet.</summary>
    [Fact]
    public void A_kept_answer_goes_when_its_only_listener_s_scene_begins_to_unload()
    {
        _host.Engine.Scenes.Register("Extra", _ => Listener("extra", null, _gameB));
        SceneManager.LoadSceneAsync("Extra");
        _host.Step(3);
        Listener("menu", null, _ui);
        // Makes the register keep gameB, which only the extra scene offers; the menu listener has
        // nothing but a UI channel.
        Assert.Same(_gameB, Register.LastChannelOfType(AudioEventChannelType.GAME));

        SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("Extra")!);

        AssertAnswersAsWalked("an unload begun");
        // States the expected value outright, so the test does not rest on the walk alone.
        Assert.Null(Register.LastChannelOfType(AudioEventChannelType.GAME));
    }

    /// <summary>Each new player takes the last game channel of the listeners as they stand when it starts; with none, it stays silent.</summary>
    [Fact]
    public void An_animation_sound_player_plays_on_the_game_channel_offered_when_it_started()
    {
        var heard = new List<string>();
        _gameA.Register(_ => heard.Add("A"));
        _gameB.Register(_ => heard.Add("B"));
        var cue = new AudioCue { name = "step", soundEvent = "step" };
        var players = new List<(SkeletonEventAudioPlayer Player, SkeletonComponent Skeleton)>();
        void StartPlayer()
        {
            var go = new GameObject("unit");
            var skeleton = go.AddComponent<SkeletonComponent>();
            skeleton.Initialize(PlaceholderRigs.Unit(PlaceholderFigure.Miner, [new PlaceholderAnimation("run", 1)], "rig"));
            var player = go.AddComponent<SkeletonEventAudioPlayer>();
            player.audioEvents.Add(new SkeletonAudioEventData { name = "step", cue = cue });
            // This frame starts the player, which settles its channel. Listeners changed after it
            // must not alter what this player uses.
            _host.Step();
            players.Add((player, skeleton));
        }
        // Empties the shared list first, so the string holds only what this one player caused, and
        // is empty for a silent one. The event is handed to the player directly, without waiting
        // for the animation to reach it.
        string Sounded(int index)
        {
            heard.Clear();
            var (player, skeleton) = players[index];
            var entry = skeleton.AnimationState.SetAnimation(0, "run", true);
            entry.TrackTime = 0.3f;
            player.OnAnimationEvent(entry, new Event(new EventData("Sound"), 0.3f) { String = "step" });
            return string.Concat(heard);
        }

        // The last game channel at each start: none, then gameA, then gameB from the second
        // listener, gameA once that is disabled, and gameB again when the first listener gains it.
        StartPlayer();
        var first = Listener("first", null, _gameA);
        StartPlayer();
        var second = Listener("second", null, _gameB);
        StartPlayer();
        second.enabled = false;
        StartPlayer();
        first.audioEventChannels.Add(_gameB);
        StartPlayer();

        // Every player is sounded only after the last has started. A player that looked up its
        // channel when playing would give B each time instead of this sequence.
        Assert.Equal(["", "A", "B", "A", "B"], Enumerable.Range(0, players.Count).Select(Sounded));
    }
}
