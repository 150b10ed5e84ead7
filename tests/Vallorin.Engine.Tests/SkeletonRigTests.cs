/*
 * Checks where rig data comes from: JSON text, the rig library and the placeholder generator. The
 * JSON tests assemble small rigs from shared fragments, read them with SkeletonJson, and then pose
 * a Skeleton to prove that the values took effect, or expect an error that names the bad field.
 * The library test loads a shipped rig and then registers a generated one over it. The generator
 * test builds a unit for each listed figure and plays its animations through.
 */
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

using Vallorin.Engine.Skeleton;

/// <summary>Rigs from content files and from the placeholder generator.</summary>
public class SkeletonRigTests
{
    /// <summary>
    /// Ends with a comma, so the body passed to Rig must begin with a property. The guid is written
    /// as a string and read as a number.
    /// </summary>
    private const string Header = """ "$type": "SkeletonData", "$guid": "42", "name": "t", """;

    private static string Rig(string body) => "{" + Header + body + "}";

    /// <summary>
    /// Has no trailing comma, so whatever is appended must bring its own. The arm's setup rotation
    /// of 10 is added to the animated angles checked below.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 2, "rotation": 10 } ] """;

    [Fact]
    public void ReadsEveryPartOfARig()
    {
        var data = SkeletonJson.Read(Rig(Bones + """
            , "materials": [ { "name": "team", "tint": "#FF0000" } ],
            "slots": [ { "name": "hand", "bone": "arm", "color": "#FFFFFF80", "attachment": "dot" } ],
            "skins": [
              { "name": "default", "attachments": [ { "slot": "hand", "name": "dot", "type": "circle", "radius": 3, "material": "team" } ] },
              { "name": "gold", "attachments": [ { "slot": "hand", "name": "dot", "type": "roundedRect", "width": 4, "height": 2, "radius": 1, "color": "#FFD700" } ] } ],
            "events": [ { "name": "Sound", "string": "step", "int": 2 } ],
            "animations": [ { "name": "wave",
              "bones": [ { "bone": "arm", "rotate": [ { "time": 0, "angle": 0, "curve": "stepped" }, { "time": 0.5, "angle": 20, "curve": [ 0.5, 0, 0.5, 1 ] }, { "time": 1, "angle": 40 } ] } ],
              "events": [ { "time": 0.25, "name": "Sound" }, { "time": 0.75, "name": "Sound", "string": "stomp" } ] } ]
            """), "inline");
        Assert.Equal((42ul, "t"), (data.Guid, data.Name));
        // The rig gives no duration, so it comes from the latest key: the rotation at 1 s, after
        // the last event at 0.75 s.
        Assert.Equal(1, data.FindAnimation("wave").Duration);
        // The last hex pair is alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 1, 1, 128 / 255f), data.FindSlot("hand")!.Color);

        var skeleton = new Skeleton(data);
        var arm = skeleton.FindBone("arm")!;
        var wave = data.FindAnimation("wave");
        // Stepped holds the first key; the symmetric curve passes its middle at the middle.
        foreach (var (time, angle) in new[] { (0.4f, 10f), (0.75f, 40f) })
        {
            // Blending from the setup pose makes each sample independent of the one before. At 0.4
            // s the key of 0 is held, giving 10 + 0; at 0.75 s the curve is halfway from 20 to 40,
            // giving 10 + 30.
            wave.Apply(skeleton, 0, time, false, null, 1, MixBlend.Setup, MixDirection.In);
            Assert.Equal(angle, arm.Rotation, 3);
        }
        var events = new List<Event>();
        // The window from 0 to 1 s covers both events. The first takes its string and int from the
        // event's declaration; the second replaces the string and still inherits the int 2.
        wave.Apply(skeleton, 0, 1, false, events, 1, MixBlend.Setup, MixDirection.In);
        Assert.Equal([("step", 2, 0.25f), ("stomp", 2, 0.75f)], events.Select(e => (e.String, e.Int, e.Time)));

        Assert.IsType<CircleAttachment>(skeleton.FindSlot("hand")!.Attachment);
        // Both skins name an attachment "dot" for this slot, so changing skin swaps the circle for
        // the rounded rectangle without touching the slot by hand.
        skeleton.SetSkin("gold");
        Assert.IsType<RoundedRectAttachment>(skeleton.FindSlot("hand")!.Attachment);
    }

    /// <summary>
    /// Each row pairs a rig that breaks a rule with the path expected in the message, indices
    /// counted from zero. Among the rules: only the first bone may lack a parent, a polygon needs
    /// more than two points, key times may not go back, and a stated duration may not end before
    /// the last key.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "SkeletonJson", "$guid": "1", "name": "t", "bones": [] }""", "'$type'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": 1, "name": "t", "bones": [] }""", "'$guid'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "'bones[1].parent'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" }, { "name": "b" } ] }""", "'bones[1].parent'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "'slots[0].bone'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "gone" } ] }""", "'slots[0].attachment'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": [ { "slot": "s", "name": "x", "type": "star" } ] } ] }""", "'skins[0].attachments[0].type'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": [ { "slot": "s", "name": "x", "type": "polygon", "points": [ [ 0, 0 ], [ 1, 0 ] ] } ] } ] }""", "'skins[0].attachments[0].points'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "animations": [ { "name": "n", "bones": [ { "bone": "a", "rotate": [ { "time": 1 }, { "time": 0.5 } ] } ] } ] }""", "'animations[0].bones[0].rotate[1].time'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "animations": [ { "name": "n", "duration": 0.5, "bones": [ { "bone": "a", "rotate": [ { "time": 1 } ] } ] } ] }""", "'animations[0].duration'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "animations": [ { "name": "n", "events": [ { "time": 0, "name": "Boom" } ] } ] }""", "'animations[0].events[0].name'")]
    [InlineData("""{ "$type": "SkeletonData", "$guid": "1", "name": "t", "bones": [ { "name": "a" } ], "animations": [ { "name": "n", "bones": [ { "bone": "a", "rotate": [ { "time": 0, "curve": "wobbly" } ] } ] } ] }""", "'animations[0].bones[0].rotate[0].curve'")]
    public void MalformedRigsNameTheField(string json, string field)
    {
        // Throws accepts this exact exception type only, so an error escaping from the JSON parser
        // or a failed lookup would not pass. The second argument is the source name that must open
        // the message.
        var error = Assert.Throws<InvalidDataException>(() => SkeletonJson.Read(json, "rigs/bad.json"));
        Assert.StartsWith("rigs/bad.json: ", error.Message, StringComparison.Ordinal);
        // The quotes belong to the expected text, so a longer path that merely contains the field
        // does not match.
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShippedRigLoadsByNameAndAnAnimationsLengthIsReadWithoutPlaying()
    {
        using var host = new HeadlessHost();
        var library = RigLibrary.Of(host.Engine);
        var tower = library.Get("capture-tower");
        // A second request must return the same instance, so rigs are shared and not read again.
        Assert.Same(tower, library.Get("capture-tower"));
        Assert.Equal(7420000000000001ul, tower.Guid);
        Assert.Equal(1f, tower.FindAnimation("raise").Duration);
        var skeleton = new Skeleton(tower);
        // There is nothing to assert here: SetAttachment throws on an unknown slot or attachment
        // name, so finishing the loop proves that they exist.
        foreach (var owner in new[] { "Top", "Left-Top", "Right-Top", "Left-Top-Blue", "Right-Top-Blue" }) skeleton.SetAttachment("Top", owner);
        Assert.Throws<FileNotFoundException>(() => library.Get("dragon"));

        var generated = PlaceholderRigs.Owner("capture-tower");
        // Replaces the loaded rig under the name the generated one carries. This comes last
        // because later lookups no longer return the shipped rig.
        library.Register(generated);
        Assert.Same(generated, library.Get("capture-tower"));
    }

    [Theory]
    [InlineData(PlaceholderFigure.Miner)]
    [InlineData(PlaceholderFigure.Swordsman)]
    [InlineData(PlaceholderFigure.Archer)]
    public void PlaceholderUnitsCarryTheGamesNamesAndTheGivenAnimations(PlaceholderFigure figure)
    {
        // Every figure gets the same four animations, whatever their names suggest, so each must
        // be able to build and play them all.
        PlaceholderAnimation[] animations =
        [
            new("archer-draw-and-shoot", 0.6f, [new(0.3f, "Sound", "release")]),
            new("miner-mine", 1f, [new(0.5f, "Mine"), new(0.5f, "Sound", "pick")]),
            new("sword-run", 0.8f),
            new("sword-death", 1.3f),
        ];
        var data = PlaceholderRigs.Unit(figure, animations);
        foreach (var bone in new[] { "bone", "bone3", "helm", "pickaxe1", "strike" }) Assert.NotNull(data.FindBone(bone));
        // Comparing the two booleans checks both directions: the archer has the arrow slot and the
        // others lack it.
        Assert.Equal(figure == PlaceholderFigure.Archer, data.FindSlot("Arrow1") != null);
        // Compares in sequence, so the given order must survive as well as the names and lengths.
        Assert.Equal(animations.Select(a => (a.Name, a.Duration)), data.Animations.Select(a => (a.Name, a.Duration)));
        // Both events fall at 0.5 s; sorting the names keeps the check free of the order in which
        // the keys are stored.
        Assert.Equal(["Mine", "Sound"], data.FindAnimation("miner-mine").Events!.Keys.Select(k => k.Data.Name).Order());
        Assert.NotNull(data.FindMaterial(PlaceholderRigs.TeamMaterial));

        // Every animation poses without error, and the archer's release hides the arrow until the draw ends.
        var skeleton = new Skeleton(data);
        foreach (var a in data.Animations)
            for (var t = 0f; t <= a.Duration; t += 0.1f) a.Apply(skeleton, 0, t, false, null, 1, MixBlend.Setup, MixDirection.In);
        if (figure == PlaceholderFigure.Archer)
        {
            // The release is keyed at 0.3 s of 0.6 s, so 0.4 s falls after the shot and before the
            // end, where the slot must be empty.
            data.FindAnimation("archer-draw-and-shoot").Apply(skeleton, 0, 0.4f, false, null, 1, MixBlend.Setup, MixDirection.In);
            Assert.Null(skeleton.FindSlot("Arrow1")!.Attachment);
        }
    }
}
