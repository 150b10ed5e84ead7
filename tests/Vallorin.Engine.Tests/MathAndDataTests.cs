/*
 * Checks the engine's value helpers and data services: animation curves, damping, JSON text,
 * registered resources and audio mixing. The curve, damping and JSON tests call static functions
 * and need no engine. The resource and mixer tests open a HeadlessHost first, since Resources and
 * the mixer work on the current engine, whose state the assertions then read.
 */
using Vallorin.Engine.Audio;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class MathAndDataTests
{
    /// <summary>
    /// Times outside the keys hold the nearest end value instead of continuing the line: -1 gives 0
    /// and 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void LinearCurveEvaluatesAndHoldsItsEnds(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(time), 4);

    [Fact]
    public void EaseCurveIsSmoothAndConstantCurveIsFlat()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.Equal(1f, AnimationCurve.Constant(0, 1, 1).Evaluate(0.3f));
    }

    [Fact]
    public void SmoothDampReachesItsTargetWithoutOvershoot()
    {
        var x = 0f;
        // The velocity is passed by reference and carries over from call to call; resetting it
        // inside the loop would change the motion.
        var v = 0f;
        var max = 0f;
        for (var i = 0; i < 120; i++)
        {
            x = Mathf.SmoothDamp(x, 10, ref v, 0.3f, 1 / 60f);
            max = MathF.Max(max, x);
        }
        // 120 steps of 1/60 s are two seconds, several times the smoothing time of 0.3 s, so x has
        // settled at 10 to two decimals.
        Assert.Equal(10, x, 2);
        Assert.True(max <= 10.0001f);
    }

    public sealed class SideRecord
    {
        public List<int> LeftSide = [];
        public List<int> RightSide = [];
    }

    [Fact]
    public void JsonUtilityRoundTripsPlainRecordsAndReportsBadText()
    {
        var json = JsonUtility.ToJson(new SideRecord { LeftSide = [1, 2], RightSide = [3] });
        Assert.Equal("{\"LeftSide\":[1,2],\"RightSide\":[3]}", json);
        Assert.Equal([3], JsonUtility.FromJson<SideRecord>(json).RightSide);
        // A value of the wrong type is reported as InvalidDataException, so callers need not know
        // the JSON parser's own exceptions.
        Assert.Throws<InvalidDataException>(() => JsonUtility.FromJson<SideRecord>("{\"LeftSide\":\"x\"}"));
    }

    [Fact]
    public void PreferenceKindsAndResourcesAreReachedThroughTheCurrentEngine()
    {
        using var host = new HeadlessHost();
        Resources.Register("UI/NotificationPopup", () => new GameObject("Popup"));
        Assert.Equal("Popup", Resources.Load<GameObject>("UI/NotificationPopup")!.name);
        Assert.Null(Resources.Load<GameObject>("UI/Missing"));
        // LoadAll takes the path as a folder, so "UI" finds what was registered as
        // "UI/NotificationPopup".
        Assert.Single(Resources.LoadAll<GameObject>("UI"));
        Assert.Null(Resources.Load<Storage.TextAsset>("../secrets"));
    }

    [Fact]
    public void MixerDecibelsDriveTheGroupsAndCustomRolloffShapesSourceVolume()
    {
        using var host = new HeadlessHost();
        var mixer = DataAsset.CreateInstance<AudioMixer>("Mixer");
        Assert.True(mixer.SetFloat("musicVolume", -200));
        // By the usual formula -200 dB would be 10^-10; the test wants exactly 0, so a level this
        // low counts as silence.
        Assert.Equal(0, host.Engine.Audio.GetGroup("Master/Music").Volume);
        mixer.SetFloat("musicVolume", 0);
        Assert.Equal(1, host.Engine.Audio.GetGroup("Master/Music").Volume);
        Assert.False(mixer.SetFloat("nothing", 0));

        new GameObject("Ears").AddComponent<AudioListener>();
        var go = new GameObject("Source");
        go.transform.position = new System.Numerics.Vector3(50, 0, 0);
        var source = go.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("beep", new SoundRecipe { Duration = 0.3, Layers = [new SoundLayer()] });
        source.spatialBlend = 1;
        source.maxDistance = 100;
        source.rolloffMode = AudioRolloffMode.Custom;
        source.customRolloff = AnimationCurve.Linear(0, 1, 1, 0.2f);
        source.outputAudioMixerGroup = mixer.FindMatchingGroups("Music")[0];
        source.Play();
        Assert.True(source.isPlaying);
        // The source is 50 of 100 units away, so the curve is read at 0.5: 1 - 0.5 × 0.8 = 0.6.
        // The music group adds no change because it was set back to 0 dB above.
        Assert.Equal(0.6f, host.Audio.Starts.Single().Volume, 3);
        Assert.Equal(2, DataAsset.FindAll<DataAsset>().Length);
    }
}
