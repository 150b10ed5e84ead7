/*
 * Tests how CameraBrain picks a live VirtualCamera, blends between shots and writes the result to
 * the real Camera. Rig sets up a headless host with one main camera carrying the brain, and its
 * Shot method adds virtual cameras that differ mainly in x, so the camera's x tells which shot or
 * mix is showing. Tests change priorities or targets and then step the host, since the camera is
 * read only after a step. Later tests cover impulses, FakeCamera projection and reading shots and
 * blends from JSON.
 */
using System.Numerics;
using Vallorin.Engine.Cameras;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

/// <summary>The virtual camera system: which shot is live, blends, shakes and when the real camera is written.</summary>
public class CameraBrainTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A step lasts 0.1 s, so Step(5) is half a second; the blend tests count on this. As a
        /// field initialiser, the host exists before the constructor creates its first GameObject.
        /// </summary>
        public readonly HeadlessHost Host = new(1600, 900) { FrameTime = 0.1 };
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public readonly Dictionary<string, VirtualCamera> Shots = [];

        public Rig()
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
        }

        /// <summary>A shot at x = <paramref name="x"/> (its position names it in these tests).</summary>
        public VirtualCamera Shot(string name, int priority, float x)
        {
            var vc = new GameObject(name).AddComponent<VirtualCamera>();
            vc.transform.position = new Vector3(x, 2, -10);
            vc.Priority = priority;
            Shots[name] = vc;
            return vc;
        }

        /// <summary>
        /// Reads the real camera, so it shows the blended and damped result rather than the
        /// position of a shot.
        /// </summary>
        public float X => Camera.transform.position.X;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Steps of a script: "A:10" makes shot A at priority 10 (or sets its priority), "-A" disables it, "+A" enables it,
    /// "~A" deactivates its object.
    /// </summary>
    [Theory]
    [InlineData("A:10 B:20", "B")]
    [InlineData("B:20 A:10", "B")]
    [InlineData("A:15 B:15", "B")]
    [InlineData("A:15 B:15 A:5 A:15", "A")]
    [InlineData("A:15 B:15 -A +A", "A")]
    [InlineData("A:10 B:20 -B", "A")]
    [InlineData("A:10 B:20 ~B", "A")]
    [InlineData("A:20 B:5 A:0", "B")]
    public void HighestPriorityIsLiveAndTheLatestEnabledOrRaisedWinsATie(string script, string live)
    {
        using var rig = new Rig();
        foreach (var step in script.Split(' '))
        {
            // Strips the operator and the priority to leave the bare name: "-A" gives "A" and
            // "B:20" gives "B".
            var name = step.TrimStart('-', '+', '~').Split(':')[0];
            switch (step[0])
            {
                case '-': rig.Shots[name].enabled = false; break;
                case '+': rig.Shots[name].enabled = true; break;
                case '~': rig.Shots[name].gameObject.SetActive(false); break;
                default:
                    var priority = int.Parse(step.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
                    // The first mention of a name creates the shot and a later one only changes
                    // its priority. In "A:15 B:15 A:5 A:15" the last step raises A back to a tie
                    // with B, and as the latest raised it wins.
                    if (rig.Shots.TryGetValue(name, out var vc)) vc.Priority = priority;
                    else rig.Shot(name, priority, 0);
                    break;
            }
        }
        // The script runs without stepping in between, so the brain sees only its end state, yet
        // the order of enabling and raising must still count.
        rig.Host.Step();
        Assert.Equal(live, rig.Brain.ActiveVirtualCamera!.name);
        Assert.True(rig.Shots[live].IsLive);
    }

    /// <summary>
    /// The weights follow 3t² - 2t³ with t = seconds / 2. After 0.5 s, t is 0.25 and the weight is
    /// 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    // Default: ease in and out over 2 s.
    [InlineData(0.0, 0f)]
    [InlineData(0.5, 0.15625f)]
    [InlineData(1.0, 0.5f)]
    [InlineData(1.5, 0.84375f)]
    [InlineData(2.0, 1f)]
    public void DefaultBlendEasesInAndOutOverTwoSecondsOfUnscaledTime(double after, float weight)
    {
        using var rig = new Rig();
        rig.Shot("A", 10, 0);
        var b = rig.Shot("B", 5, 10);
        // A has to go live first, otherwise there would be no earlier shot for B to blend from.
        rig.Host.Step();
        // Game time is stopped here, so the blend can only advance on unscaled time.
        Time.timeScale = 0;
        b.Priority = 20;
        // This step starts the blend at weight 0, and the time under test is counted from here.
        rig.Host.Step();
        Assert.True(rig.Brain.IsBlending);
        rig.Host.StepSeconds(after);
        Assert.Equal(10 * weight, rig.X, 3);
        Assert.Equal(after < 2, rig.Brain.IsBlending);
    }

    /// <summary>
    /// B to A matches none of the entries and falls back to the default of 2 s. "*" stands for a
    /// shot of any name, on either side of a pair, and a Cut written without a time has time 0.
    /// </summary>
    [Theory]
    [InlineData("A", "B", CameraBlendStyle.Linear, 1f)]
    [InlineData("B", "A", CameraBlendStyle.EaseInOut, 2f)]
    [InlineData("A", "C", CameraBlendStyle.Cut, 0f)]
    [InlineData("B", "C", CameraBlendStyle.Cut, 0f)]
    [InlineData("C", "A", CameraBlendStyle.EaseIn, 0.5f)]
    public void PerPairBlendsOverrideTheDefault(string from, string to, CameraBlendStyle style, float time)
    {
        using var rig = new Rig();
        rig.Brain.CustomBlends = CameraBlendSettings.Read("""
            { "$type": "CameraBlendSettings", "$guid": "9", "blends": [
              { "from": "A", "to": "B", "style": "Linear", "time": 1 },
              { "from": "*", "to": "C", "style": "Cut" },
              { "from": "C", "to": "*", "style": "EaseIn", "time": 0.5 } ] }
            """, "inline");
        Assert.Equal(new CameraBlendDefinition(style, time), rig.Brain.BlendFor(from, to));
    }

    [Fact]
    public void ACutSwitchesAtOnceAndASwitchMidBlendBlendsFromTheMixedPicture()
    {
        using var rig = new Rig();
        rig.Brain.CustomBlends = new CameraBlendSettings([
            new("A", "B", new CameraBlendDefinition(CameraBlendStyle.Linear, 1)),
            new("B", "C", new CameraBlendDefinition(CameraBlendStyle.Linear, 1)),
            new("*", "D", CameraBlendDefinition.Cut)]);
        rig.Shot("A", 10, 0);
        var b = rig.Shot("B", 5, 10);
        var c = rig.Shot("C", 5, 30);
        var d = rig.Shot("D", 5, -50);
        rig.Host.Step();
        b.Priority = 20;
        // The first of the six steps starts the blend at weight 0 and the other five bring it to
        // 0.5, halfway from 0 to 10.
        rig.Host.Step(6);
        Assert.Equal(5, rig.X, 3);

        // C takes over while A and B are still mixed at x = 5. The new blend must start from that
        // mixed position; starting from B's own 10 would make the picture jump.
        c.Priority = 30;
        rig.Host.Step();
        Assert.Equal(5, rig.X, 3);
        // Five more steps reach half of the one-second blend: 5 + 25 × 0.5 = 17.5.
        rig.Host.Step(5);
        Assert.Equal(5 + (30 - 5) * 0.5f, rig.X, 3);

        // The wildcard cut to D applies even in the middle of a blend, and it ends that blend
        // instead of leaving it running.
        d.Priority = 40;
        rig.Host.Step();
        Assert.Equal(-50, rig.X, 3);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void LiveShotsLensAndFollowAreWrittenToTheRealCamera()
    {
        using var rig = new Rig();
        var target = new GameObject("CameraDolly");
        target.transform.position = new Vector3(4, 0, 0);
        var vc = rig.Shot("Battlefield", 10, 0);
        vc.Follow = target.transform;
        vc.FollowOffset = new Vector3(0, 3, -12);
        vc.Lens = vc.Lens with { Orthographic = true, OrthographicSize = 7 };
        rig.Host.Step();
        // The target at (4, 0, 0) plus the offset (0, 3, -12) gives this position. The shot's own
        // transform is moved there too, replacing the place Shot gave it.
        Assert.Equal(new Vector3(4, 3, -12), rig.Camera.transform.position);
        Assert.Equal(new Vector3(4, 3, -12), vc.transform.position);
        Assert.True(rig.Camera.orthographic);
        Assert.Equal(7, rig.Camera.orthographicSize);

        // Damping closes the gap over time instead of at once.
        vc.Damping = 0.5f;
        target.transform.position = new Vector3(14, 0, 0);
        rig.Host.Step();
        // After one step the camera must be on its way between 4 and 14, neither still at the
        // start nor already at the target.
        Assert.InRange(rig.X, 4.5f, 13.5f);
        rig.Host.StepSeconds(5);
        Assert.Equal(14, rig.X, 2);
    }

    [Fact]
    public void PlacementInCameraUpdatedSeesThisFramesCameraAndLateUpdateTheLastOnes()
    {
        using var rig = new Rig();
        var dolly = new GameObject("CameraDolly");
        var vc = rig.Shot("Battlefield", 10, 0);
        vc.Follow = dolly.transform;
        var seen = new List<(float Late, float Updated)>();
        var late = 0f;
        // The dolly moves one unit per frame in LateUpdate, after noting the camera's x, and the
        // brain follows later in the same frame. In frame one LateUpdate reads 0, the dolly goes
        // to 1 and CameraUpdated reads 1; in frame two LateUpdate reads that 1. Code that places
        // things by the camera therefore belongs in CameraUpdated, or it lags by a frame.
        dolly.AddComponent<Mover>().Late = () =>
        {
            late = rig.X;
            dolly.transform.position += Vector3.UnitX;
        };
        rig.Host.Engine.Hooks.CameraUpdated += () => seen.Add((late, rig.X));
        rig.Host.Step(3);
        Assert.Equal([(0f, 1f), (1f, 2f), (2f, 3f)], seen);
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Set by the test after AddComponent has returned, so it may be null until then.
        /// </summary>
        public Action? Late;
        protected internal override void LateUpdate() => Late?.Invoke();
    }

    [Fact]
    public void ImpulsesAddAndDecayOnTheRealCameraOnly()
    {
        using var rig = new Rig();
        rig.Brain.gameObject.AddComponent<ImpulseListener>();
        var vc = rig.Shot("A", 10, 0);
        var source = new GameObject("shake").AddComponent<ImpulseSource>();
        rig.Host.Step();
        // The shot's state before the shake, kept to show later that only the real camera is
        // displaced.
        var still = vc.State;

        // With game time stopped, the shakes must still run on unscaled time.
        Time.timeScale = 0;
        source.GenerateImpulseWithVelocity(new Vector3(4, 0, 0));
        source.GenerateImpulse(3);
        rig.Host.Step();
        // One frame (0.1 s) in: each shake is its velocity × gain × sin(2π f t) × e^(−t / decay).
        var k = source.amplitudeGain * MathF.Sin(MathF.Tau * source.frequency * 0.1f) * MathF.Exp(-0.1f / source.decayTime);
        // Both impulses come from one source and start together, so they share the factor k and
        // their velocities can be added before scaling. GenerateImpulse(3) counts as three times
        // the default velocity.
        var expected = (new Vector3(4, 0, 0) + source.defaultVelocity * 3) * k;
        Assert.True(Vector3.Distance(expected, rig.Brain.ImpulseOffset) < 1e-4f, $"offset {rig.Brain.ImpulseOffset}, expected {expected}");
        Assert.Equal(still.Position + rig.Brain.ImpulseOffset, rig.Camera.transform.position);
        Assert.Equal(still, vc.State);
        Assert.Equal(still.Position, vc.transform.position);

        // Exponential decay alone never reaches zero, so an offset of exactly zero shows that the
        // shake is cut off once its duration has passed.
        rig.Host.StepSeconds(source.duration);
        Assert.Equal(Vector3.Zero, rig.Brain.ImpulseOffset);
        Assert.Equal(still.Position, rig.Camera.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FakeCameraTakingAShotProjectsAsTheRealCameraShowingIt(bool orthographic)
    {
        using var rig = new Rig();
        var vc = rig.Shot("A", 10, 3);
        vc.transform.rotation = EulerAngles.ToQuaternion(new Vector3(15, 0, 0));
        vc.Lens = vc.Lens with { Orthographic = orthographic, OrthographicSize = 6, FieldOfView = 35 };
        rig.Host.Step();
        var fake = FakeCamera.ForScreen();
        // The main camera is tagged MainCamera, while the shot's object keeps the default tag, so
        // this lookup finds the shot.
        fake.CopyFrom(VirtualCamera.FindWithTag("Untagged")!);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-7, 3, 12) })
        {
            var expected = rig.Camera.WorldToScreenPoint(p);
            var actual = fake.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"{actual} against {expected}");
            // The screen point goes back through the fake camera and must land on the world point
            // it came from, so the inverse projection is checked as well.
            Assert.True(Vector3.Distance(p, fake.ScreenToWorldPoint(actual)) < 1e-3f);
        }
    }

    /// <summary>
    /// The expected text is the full path of the bad field, with an index inside arrays, such as
    /// blends[0].style. The cases include values out of range, an array of the wrong length, an
    /// unknown style and a missing key.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "CameraShot", "$guid": "1", "name": "intro", "lens": { "fieldOfView": 200 } }""", "'lens.fieldOfView'")]
    [InlineData("""{ "$type": "CameraShot", "$guid": "1", "name": "intro", "followOffset": [ 1, 2 ] }""", "'followOffset'")]
    [InlineData("""{ "$type": "CameraShot", "$guid": "1", "name": "intro", "damping": -1 }""", "'damping'")]
    [InlineData("""{ "$type": "CameraShot", "$guid": "x", "name": "intro" }""", "'$guid'")]
    [InlineData("""{ "$type": "CameraBlendSettings", "$guid": "1", "blends": [ { "from": "*", "to": "A", "style": "Bounce" } ] }""", "'blends[0].style'")]
    [InlineData("""{ "$type": "CameraBlendSettings", "$guid": "1", "blends": [ { "from": "*", "style": "Cut" } ] }""", "'blends[0].to'")]
    public void MalformedCameraContentNamesTheField(string json, string field)
    {
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            // The $type in the text picks the reader; "CameraBlendSettings" does not contain
            // "CameraShot", so the two cannot be mixed up.
            if (json.Contains("CameraShot", StringComparison.Ordinal)) CameraShot.Read(json, "cameras/bad.json");
            else CameraBlendSettings.Read(json, "cameras/bad.json");
        });
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShotFromContentSetsTheVirtualCamera()
    {
        using var rig = new Rig();
        var shot = CameraShot.Read("""
            { "$type": "CameraShot", "$guid": "77", "name": "game-over", "followOffset": [ 0, 4, -9 ], "rotation": [ 12, 0, 0 ], "damping": 0.3,
              "lens": { "fieldOfView": 30, "nearClipPlane": 0.5, "farClipPlane": 500 } }
            """, "inline");
        var vc = rig.Shot("GameOver", 10, 0);
        // Applied after Shot has placed the camera, so the values checked below come from the
        // content. The JSON leaves out orthographic, and the lens must then be a perspective one.
        vc.ApplyShot(shot);
        Assert.Equal((30f, false, 0.5f, 500f), (vc.Lens.FieldOfView, vc.Lens.Orthographic, vc.Lens.NearClipPlane, vc.Lens.FarClipPlane));
        Assert.Equal((new Vector3(0, 4, -9), 0.3f), (vc.FollowOffset, vc.Damping));
        Assert.Equal(12, vc.transform.eulerAngles.X, 3);
    }
}
