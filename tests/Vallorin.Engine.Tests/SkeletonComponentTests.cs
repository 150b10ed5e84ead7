/*
 * Runs skeleton components through whole frames of the headless host. The order under test is: the
 * animation is applied, LateUpdate may edit the pose, and then world transforms, followers and
 * drawing use the edited result. Tests step in at these points through the ViewUpdate hook, the
 * PoseApplied event and the LateEdit helper, then read bones, transforms or the recorded draw
 * calls. Several compare with a formula written out here, some bit by bit, so that reuse of
 * earlier results in the engine cannot hide a small difference.
 */
using System.Numerics;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

using Vallorin.Engine.Skeleton;

/// <summary>Skeleton components in the frame: when the pose is applied, followers, drawing, the state machine, copies.</summary>
public class SkeletonComponentTests
{
    /// <summary>
    /// Lets a test run its own code in LateUpdate. Late may still be null when the component is
    /// added, so the call allows for that.
    /// </summary>
    private sealed class LateEdit : Behaviour
    {
        public Action? Late;
        protected internal override void LateUpdate() => Late?.Invoke();
    }

    /// <summary>
    /// Initialize must come before a test uses Skeleton or AnimationState, so each skeleton here is
    /// returned ready to play.
    /// </summary>
    private static SkeletonComponent MakeSkeleton(SkeletonData data, Vector3 position = default, string name = "unit")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var skeleton = go.AddComponent<SkeletonComponent>();
        skeleton.Initialize(data);
        return skeleton;
    }

    /// <summary>
    /// Needed by the tests that look at draw calls. A size of 3 is half the height: the view is 6
    /// world units high, and on 900 pixels one unit takes 150.
    /// </summary>
    private static void MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 1, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3;
    }

    [Fact]
    public void PoseSetInTheViewUpdateIsAppliedBeforeLateUpdateAndLateOffsetsNeverAccumulate()
    {
        using var host = new HeadlessHost();
        var skeleton = MakeSkeleton(SkeletonTrackTests.Rig());
        host.Engine.Hooks.ViewUpdate += () =>
        {
            // Starts the animation only while track 0 is empty; setting it every frame would
            // restart it each time.
            if (skeleton.AnimationState.GetCurrent(0) is null) skeleton.AnimationState.SetAnimation(0, "hold30", true);
        };
        var follower = new GameObject("hand").AddComponent<BoneFollower>();
        follower.transform.SetParent(skeleton.transform, false);
        follower.skeletonComponent = skeleton;
        follower.boneName = "arm";
        var seen = new List<(float Arm, float Leg)>();
        skeleton.gameObject.AddComponent<LateEdit>().Late = () =>
        {
            var arm = skeleton.Skeleton.FindBone("arm")!;
            var leg = skeleton.Skeleton.FindBone("leg")!;
            // Read before the edit, so it shows the pose as the frame delivered it to LateUpdate.
            seen.Add((arm.Rotation, leg.Rotation));
            arm.Rotation += 10;
            leg.Rotation += 10;
        };

        host.Step(3);
        // Each frame begins again at 35 and 0, although 10 was added to both the frame before. An
        // offset carried over would show on the leg as 10 and then 20.
        Assert.Equal([(35f, 0f), (35f, 0f), (35f, 0f)], seen);
        // The follower moved after LateUpdate, so it shows the edited pose.
        Assert.Equal(45, follower.transform.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// A follower after each frame, against its pose worked out plainly from its bone: as a child of the skeleton's
    /// object and as an object of its own, through poses that repeat (so a kept turn is reused), zeros of both signs
    /// (the same angle to the eye, half a turn apart to the arctangent), hand edits of its transform in LateUpdate that
    /// the pass after it must undo, and a bone name changed, changed back, given again as another string, and missing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FollowerMatchesItsBoneWorkedOutPlainlyEveryFrame(bool child)
    {
        using var host = new HeadlessHost();
        var skeleton = MakeSkeleton(SkeletonTrackTests.Rig(), new Vector3(2, 1, 0));
        // A mirrored skeleton: the separate follower has to take the flip into its own turn, while
        // the child gets it from its parent.
        skeleton.transform.localScale = new Vector3(-1, 1, 1);
        var follower = new GameObject("hand").AddComponent<BoneFollower>();
        if (child) follower.transform.SetParent(skeleton.transform, false);
        // A depth other than 0 shows whether the follower's own Z is kept.
        follower.transform.localPosition = new Vector3(0, 0, 0.5f);
        follower.skeletonComponent = skeleton;
        follower.boneName = "arm";
        // Arm rotation, arm x scale, skeleton y scale, bone name, and whether LateUpdate moves the follower by hand.
        // A bone x scale of −1 at no rotation gives the arm C = −0; the skeleton's y scale of −1 turns it into +0.
        (float Rotation, float ScaleX, float SkeletonScaleY, string Bone, bool Edit)[] frames =
        [
            (30, 1, 1, "arm", false),
            (30, 1, 1, "arm", true),
            (30, 1, 1, "arm", false),
            (75, 1, 1, "arm", false),
            (30, 1, 1, "arm", true),
            (0, -1, 1, "arm", false),
            (0, -1, -1, "arm", false),
            (0, -1, 1, "arm", true),
            (10, 1, 1, "leg", false),
            (15, 1, 1, "arm", false),
            (10, 1, 1, "leg", false),
            (10, 1, 1, new string("arm".AsSpan()), false),
            (50, 1, 1, "arm", true),
            (20, 1, 1, "missing", false),
        ];
        // Shared by the loop and both callbacks. It moves on only after the checks, so they all
        // read the same row during a frame.
        var at = 0;
        // The row's values are written once the animation's pose is in, so the animation cannot
        // overwrite them in the same frame.
        skeleton.PoseApplied += c =>
        {
            var (rotation, scaleX, scaleY, bone, _) = frames[at];
            var arm = c.Skeleton.FindBone("arm")!;
            (arm.Rotation, arm.ScaleX, c.Skeleton.ScaleY) = (rotation, scaleX, scaleY);
            follower.boneName = bone;
        };
        skeleton.gameObject.AddComponent<LateEdit>().Late = () =>
        {
            if (!frames[at].Edit) return;
            // Moves the follower away from its bone by hand; the checks after the step expect no
            // trace of it.
            follower.transform.localPosition += new Vector3(1, 1, 0);
            follower.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        };
        // Compares raw bits, so there is no tolerance, and 0 and -0 count as different.
        static int[] Bits(Vector3 p, Quaternion q) => [.. new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits)];

        var (lastPosition, lastRotation) = (follower.transform.localPosition, follower.transform.localRotation);
        for (; at < frames.Length; at++)
        {
            host.Step();
            var t = follower.transform;
            var b = skeleton.Skeleton.FindBone(frames[at].Bone);
            Vector3 position;
            Quaternion rotation;
            // With a name nobody has, the follower drops its bone and stays where the previous
            // frame left it.
            if (b is null)
            {
                Assert.Null(follower.bone);
                (position, rotation) = (lastPosition, lastRotation);
            }
            else if (child)
            {
                // As a child, its local place is the bone's place times the skeleton scale. Z
                // stays at the 0.5 set at the start, and the parent's mirroring plays no part in
                // the expected value.
                position = new Vector3(b.WorldX * skeleton.scale, b.WorldY * skeleton.scale, 0.5f);
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.C, b.A)));
            }
            else
            {
                // Without a parent, local and world values are the same, so the bone's place is
                // taken through the skeleton's transform and Z is not kept.
                position = skeleton.transform.TransformPoint(new Vector3(b.WorldX * skeleton.scale, b.WorldY * skeleton.scale, 0));
                // (A, C) is the direction of the bone's x axis. Turning it into world space first
                // takes in the mirroring: (1, 0) becomes (-1, 0), a half turn.
                var axis = skeleton.transform.TransformVector(new Vector3(b.A, b.C, 0));
                rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(axis.Y, axis.X)));
            }
            Assert.True(Bits(position, rotation).SequenceEqual(Bits(t.localPosition, t.localRotation)),
                $"frame {at}: follower at {t.localPosition} turned {t.localRotation}, its bone gives {position} turned {rotation}");
            (lastPosition, lastRotation) = (t.localPosition, t.localRotation);
        }
    }

    /// <summary>Every value a world transform is computed from, edited in LateUpdate.</summary>
    public static TheoryData<string> LateEdits => ["bone x", "bone y", "bone rotation", "bone scale x", "bone scale y", "skeleton x", "skeleton y", "skeleton scale x", "skeleton scale y", "setup pose"];

    [Theory]
    [MemberData(nameof(LateEdits))]
    public void AnyEditInLateUpdateIsInTheWorldTransformsAfterIt(string edit)
    {
        using var host = new HeadlessHost();
        var skeleton = MakeSkeleton(SkeletonTrackTests.Rig());
        // A playing animation changes the pose between frames, so the edits meet new values and
        // not just a still pose.
        skeleton.AnimationState.SetAnimation(0, "swing", true);
        var frames = 0;
        skeleton.gameObject.AddComponent<LateEdit>().Late = () =>
        {
            // Every other frame, so frames without an edit pass too.
            if (frames++ % 2 == 1) return;
            var s = skeleton.Skeleton;
            var arm = s.FindBone("arm")!;
            switch (edit)
            {
                case "bone x": arm.X += 3; break;
                case "bone y": arm.Y += 3; break;
                case "bone rotation": arm.Rotation += 20; break;
                case "bone scale x": arm.ScaleX = 2; break;
                case "bone scale y": arm.ScaleY = 2; break;
                case "skeleton x": s.X += 1; break;
                case "skeleton y": s.Y += 1; break;
                case "skeleton scale x": s.ScaleX = -s.ScaleX; break;
                case "skeleton scale y": s.ScaleY *= 1.5f; break;
                case "setup pose": s.SetToSetupPose(); break;
            }
        };
        // Builds a new array of six numbers per bone, so the values taken after the step are not
        // changed by the recalculation that follows.
        static float[] World(Skeleton s) => [.. s.Bones.SelectMany(b => new[] { b.A, b.B, b.C, b.D, b.WorldX, b.WorldY })];

        // Four frames give two with an edit, the first and third, and two without.
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            var after = World(skeleton.Skeleton);
            // Computed again from the local values as they are now: nothing may differ.
            skeleton.Skeleton.UpdateWorldTransform();
            Assert.Equal(World(skeleton.Skeleton), after);
        }
    }

    /// <summary>
    /// World transforms against the formula worked out in full, through rotations that repeat, come back, and are
    /// zeros of both signs (whose sines differ in sign), as any reuse of earlier work must keep them.
    /// </summary>
    [Fact]
    public void WorldTransformsMatchTheirLocalValuesWorkedOutInFull()
    {
        var rig = new RigBuilder("pair");
        rig.Bone("root", null, 3, -2, rotation: 10);
        rig.Bone("arm", "root", 30, 5, rotation: -20);
        // A mirrored and stretched skeleton makes both scales count in the formula; with 1 and 1 a
        // missing factor would go unnoticed.
        var skeleton = new Skeleton(rig.Build()) { ScaleX = -1, ScaleY = 1.5f };
        Bone root = skeleton.FindBone("root")!, arm = skeleton.FindBone("arm")!;
        (float Root, float Arm, float ArmScaleX)[] poses = [(10, -20, 1), (10, -20, 1), (10, 45, 1), (0, 45, 2), (-0f, 45, 2), (0, -0f, 2), (0, 0, 2), (10, -20, 1)];

        // Equal bits are stricter than equal numbers: -0 == 0 is true for floats, but their bits
        // differ.
        static int[] Bits(params float[] values) => [.. values.Select(BitConverter.SingleToInt32Bits)];
        foreach (var (rootRotation, armRotation, armScaleX) in poses)
        {
            // Clears what the pose before left behind; only the three values set next then differ
            // from the setup pose.
            skeleton.SetBonesToSetupPose();
            (root.Rotation, arm.Rotation, arm.ScaleX) = (rootRotation, armRotation, armScaleX);
            skeleton.UpdateWorldTransform();

            var (sin, cos) = MathF.SinCos(rootRotation * Mathf.Deg2Rad);
            // The skeleton's ScaleX multiplies the first row (A, B) and its ScaleY the second (C,
            // D). At rotation 0 and bone scale 1 this gives A = -1 and D = 1.5.
            float ra = cos * root.ScaleX * skeleton.ScaleX, rb = -sin * root.ScaleY * skeleton.ScaleX;
            float rc = sin * root.ScaleX * skeleton.ScaleY, rd = cos * root.ScaleY * skeleton.ScaleY;
            // The root's place is scaled but not turned: (3, -2) becomes (-3, -3) before the
            // skeleton's own X and Y are added.
            float rx = root.X * skeleton.ScaleX + skeleton.X, ry = root.Y * skeleton.ScaleY + skeleton.Y;
            Assert.Equal(Bits(ra, rb, rc, rd, rx, ry), Bits(root.A, root.B, root.C, root.D, root.WorldX, root.WorldY));
            (sin, cos) = MathF.SinCos(armRotation * Mathf.Deg2Rad);
            // The arm's own 2x2 matrix, multiplied below by the root's. Rounding depends on the
            // order of the operations, so regrouping these sums could break the comparison of
            // bits.
            float la = cos * arm.ScaleX, lb = -sin * arm.ScaleY, lc = sin * arm.ScaleX, ld = cos * arm.ScaleY;
            Assert.Equal(
                Bits(ra * la + rb * lc, ra * lb + rb * ld, rc * la + rd * lc, rc * lb + rd * ld, ra * arm.X + rb * arm.Y + rx, rc * arm.X + rd * arm.Y + ry),
                Bits(arm.A, arm.B, arm.C, arm.D, arm.WorldX, arm.WorldY));
        }
    }

    [Fact]
    public void DisabledComponentFreezesItsPoseAndIsStillDrawn()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var skeleton = MakeSkeleton(SkeletonTrackTests.Rig());
        var entry = skeleton.AnimationState.SetAnimation(0, "swing", true);
        host.Step(5);
        skeleton.enabled = false;
        // Both values are taken after the component is disabled and before the next frames, so any
        // later progress shows.
        var time = entry.TrackTime;
        var arm = skeleton.Skeleton.FindBone("arm")!.Rotation;
        host.Step(5);
        Assert.Equal(time, entry.TrackTime);
        Assert.Equal(arm, skeleton.Skeleton.FindBone("arm")!.Rotation);
        // Disabling stops the animation only; the last frame must still hold meshes of the
        // skeleton.
        Assert.Contains(host.Renderer.LastFrame, c => c.Kind == DrawKind.Mesh);
    }

    [Fact]
    public void NegativeXScaleMirrorsTheDrawingAndATeamMaterialRecolours()
    {
        using var host = new HeadlessHost(1600, 900);
        MakeCamera();
        var data = PlaceholderRigs.Unit(PlaceholderFigure.Swordsman);
        var left = MakeSkeleton(data, new Vector3(-2, 0, 0), "left");
        var right = MakeSkeleton(data, new Vector3(2, 0, 0), "right");
        right.transform.localScale = new Vector3(-1, 1, 1);
        // Puts the right unit after the left one in the draw list, which lets the list be cut in
        // half below.
        right.skeletonRenderer.sortingOrder = 1;
        // Both units share the same data, so the override has to belong to this component and
        // leave the left one red.
        right.SetMaterialOverride(PlaceholderRigs.TeamMaterial, new SkeletonMaterial("blue", PlaceholderRigs.TeamBlue));
        host.Step();

        var meshes = host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Mesh).ToList();
        // Two copies of one figure must draw the same number of meshes, or the halves would not
        // match up.
        Assert.Equal(0, meshes.Count % 2);
        var a = meshes[..(meshes.Count / 2)];
        var b = meshes[(meshes.Count / 2)..];
        for (var i = 0; i < a.Count; i++)
        {
            // The camera stands at x = 0, so the mirror line is the screen's middle: a right edge
            // at 500 on the left must meet a left edge at 1100 on the right.
            Assert.Equal(1600 - a[i].Rect.xMax, b[i].Rect.xMin, 1);
            Assert.Equal(a[i].Rect.yMin, b[i].Rect.yMin, 1);
        }
        Assert.Contains(a, c => c.Color == PlaceholderRigs.TeamRed);
        Assert.DoesNotContain(b, c => c.Color == PlaceholderRigs.TeamRed);
        Assert.Contains(b, c => c.Color == PlaceholderRigs.TeamBlue);
    }

    [Fact]
    public void TextureRegionsDrawFromATextureMadeInCode()
    {
        using var host = new HeadlessHost(1600, 900);
        MakeCamera();
        var texture = new Texture2D(8, 8, "banner");
        // Registered under the path the attachment below names, which is how the renderer comes to
        // this texture.
        host.Engine.Resources.Register("generated/banner", () => texture);
        var rig = new RigBuilder("flag");
        rig.Bone("root", null, 0, 0);
        rig.Slot("cloth", "root", new RegionAttachment("cloth", "generated/banner", new Rect(0, 0, 8, 8), new Vector2(0, 50), 100, 100));
        MakeSkeleton(rig.Build());
        host.Step();
        var quad = Assert.Single(host.Renderer.LastFrame, c => c.Kind == DrawKind.Texture);
        Assert.Equal("banner", quad.Text);
        // One world unit (100 rig units) of a 6-unit-high view on 900 pixels.
        Assert.Equal(150, quad.Rect.height, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void BoneTypeTransformsFollowTheirBones(float facing)
    {
        using var host = new HeadlessHost();
        var skeleton = MakeSkeleton(PlaceholderRigs.Unit(PlaceholderFigure.Miner), new Vector3(3, 0, 1));
        // With facing -1 the unit is mirrored, and the transforms must follow to the other side.
        skeleton.transform.localScale = new Vector3(facing, 1, 1);
        skeleton.AnimationState.SetAnimation(0, "attack", true);
        var bones = skeleton.gameObject.AddComponent<BoneTypeTransforms>();
        host.Step(20);

        // None stands for the unit itself and returns the component's own transform.
        Assert.Same(bones.transform, bones.GetBone(EffectBone.None));
        foreach (var (type, bone) in new[] { (EffectBone.Head, "helm"), (EffectBone.Body, "bone"), (EffectBone.Weapon, "pickaxe1"), (EffectBone.Strike, "strike") })
        {
            var t = bones.GetBone(type)!;
            Assert.Equal(bone, t.name);
            // The expected place comes straight from the skeleton, so a transform that lags a
            // frame behind would miss it.
            var expected = skeleton.SkeletonToWorld(skeleton.Skeleton.FindBone(bone)!.WorldPosition);
            Assert.True(Vector3.Distance(expected, t.position) < 1e-4f, $"{type} at {t.position}, bone at {expected}");
        }
        var head = bones.GetBone(EffectBone.Head)!.position;
        // Worked out by hand as a second check: the bone's x is scaled, flipped by facing and
        // added to the unit's x of 3.
        Assert.Equal(3 + facing * skeleton.Skeleton.FindBone("helm")!.WorldX * skeleton.scale, head.X, 4);
        // Asking twice must give the same transform and not make a second one.
        Assert.Same(bones.GetBone(EffectBone.Head), bones.GetBone(EffectBone.Head));
    }

    /// <summary>
    /// A bone set with the unit is kept; an unset one is found among the active children by its name, in hierarchy
    /// order, skipping inactive ones; a name nobody has stays unset.
    /// </summary>
    [Fact]
    public void BoneTransformsSetupKeepsSetBonesAndFindsTheRestByName()
    {
        using var host = new HeadlessHost();
        var unit = new GameObject("unit");
        GameObject Child(string name, Transform parent, bool active = true)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.SetActive(active);
            return go;
        }
        // Comes first in the hierarchy and holds a "helm", so a search that did not skip inactive
        // objects would stop here.
        var hidden = Child("holder", unit.transform, active: false);
        Child("helm", hidden.transform);
        var body = Child("body parts", unit.transform);
        var helm = Child("helm", body.transform);
        // A direct child, but later in the order: the search goes down into "body parts" first and
        // must take the helm there.
        Child("helm", unit.transform);
        var setWeapon = Child("my weapon", unit.transform);
        var bones = unit.AddComponent<BoneTypeTransforms>();
        // Set before Setup, under a name the search would not look for, so keeping it cannot be a
        // chance match.
        bones.weapon = setWeapon.transform;
        bones.Setup();
        Assert.Same(helm.transform, bones.head);
        Assert.Same(setWeapon.transform, bones.weapon);
        Assert.Null(bones.body);
        Assert.Null(bones.strike);
        // The value 9 gives the unit's own transform, just as None does, and not null.
        Assert.Same(unit.transform, bones.GetBone((EffectBone)9));
    }

    [Fact]
    public void StateMachineDrivesTrackZeroByItsNormalizedTime()
    {
        using var host = new HeadlessHost();
        var rig = RigLibrary.Of(host.Engine).Get("capture-tower");
        var raise = rig.FindAnimation("raise").Duration;
        var controller = new AnimatorController("tower");
        // The state added first is the one the machine starts in, as the check after the first
        // step shows.
        controller.States.Add(new AnimatorState("idle"));
        // Without looping the state can end, which the last checks need.
        controller.States.Add(new AnimatorState("raise") { Loop = false });
        controller.Transitions.Add(new AnimatorTransition("idle", "raise") { Conditions = [new AnimatorCondition("capture", AnimatorConditionMode.If)] });
        var skeleton = MakeSkeleton(rig);
        var animator = skeleton.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Links the animator to the skeleton; from here its current state decides what plays on
        // track 0.
        skeleton.stateMachine = animator;
        var raised = new List<float>();
        // Listens from the start, so an event fired too early by the jump would be caught.
        skeleton.AnimationState.Event += (e, ev) => raised.Add(ev.Time);

        host.Step();
        Assert.Equal("idle", skeleton.AnimationState.GetCurrent(0)!.Animation.Name);
        animator.SetTrigger("capture");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("raise"));
        // Jumps to the middle of the state; the step after it then moves on a little further.
        animator.Play("raise", 0, 0.5f);
        host.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        var entry = skeleton.AnimationState.GetCurrent(0)!;
        Assert.Equal("raise", entry.Animation.Name);
        // The track has no clock of its own here: its time is the state's normalized time
        // multiplied by the animation's length.
        Assert.Equal(info.normalizedTime * raise, entry.TrackTime, 5);
        // The flag rises evenly by 60 to a height of 150; halfway through, that is 150 - 60 * 0.5
        // = 120.
        Assert.Equal(150 - 60 * (1 - entry.AnimationTime / raise), skeleton.Skeleton.FindBone("flag")!.Y, 3);
        // The event lies at time 1, which the jump has not reached.
        Assert.Empty(raised);
        // Enough to run from the middle past the event and to the end, so it fires once and the
        // entry is complete.
        host.StepSeconds(0.6);
        Assert.Equal([1f], raised);
        Assert.True(entry.IsComplete);
    }

    [Fact]
    public void ACopyPlaysOnItsOwn()
    {
        using var host = new HeadlessHost();
        var original = MakeSkeleton(SkeletonTrackTests.Rig());
        original.AnimationState.SetAnimation(0, "swing", true);
        // The original is part of the way through its animation when it is copied, so the copy is
        // made from a skeleton in use.
        host.Step(10);
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<SkeletonComponent>()!;
        Assert.NotSame(original.Skeleton, copy.Skeleton);
        // The copied renderer must point to the copied component; a link to the original would
        // draw the wrong pose.
        Assert.Same(copy, copy.skeletonRenderer.skeletonComponent);
        copy.AnimationState.SetAnimation(0, "hold60", true);
        host.Step();
        // hold60 gives 65 here as hold30 gives 35 in the first test: the arm rests at 5 and the
        // animation adds to it.
        Assert.Equal(65, copy.Skeleton.FindBone("arm")!.Rotation, 3);
        // Changing the copy's track must leave the original on its own animation.
        Assert.Equal("swing", original.AnimationState.GetCurrent(0)!.Animation.Name);
    }
}
