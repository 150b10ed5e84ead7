/*
 * Reads camera blends and camera shots from JSON content and answers which blend override applies
 * to a change of shot. Both Read methods open the text through ContentJson under their own type
 * name, take the fields from the reader it returns, and throw a failure naming the field's path
 * when a value is out of range. CameraBrain asks Find when the live camera changes and uses its
 * own default blend when the answer is null.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vallorin.Engine.Storage;

namespace Vallorin.Engine.Cameras;

/// <summary>A blend for one (from, to) pair of virtual camera names; "*" matches any camera.</summary>
public sealed record CustomBlend(string From, string To, CameraBlendDefinition Blend);

/// <summary>Blend overrides by pair of shots, from a content file (<c>"$type": "CameraBlendSettings"</c>).</summary>
public sealed class CameraBlendSettings(IReadOnlyList<CustomBlend> blends)
{
    public const string TypeName = "CameraBlendSettings";
    public const string AnyCamera = "*";

    public IReadOnlyList<CustomBlend> Blends { get; } = blends;

    /// <summary>The exact pair first, then "from → any", then "any → to"; null when none applies.</summary>
    public CameraBlendDefinition? Find(string from, string to)
    {
        // Wildcard matches are only remembered during the scan, because an exact pair further down
        // still wins: with (A, *) listed before (A, B), a change from A to B returns the second.
        // Among duplicates the first listed is kept.
        CameraBlendDefinition? fromAny = null, anyTo = null;
        foreach (var b in Blends)
        {
            if (b.From == from && b.To == to) return b.Blend;
            if (b.From == from && b.To == AnyCamera) fromAny ??= b.Blend;
            else if (b.From == AnyCamera && b.To == to) anyTo ??= b.Blend;
        }
        return fromAny ?? anyTo;
    }

    public static CameraBlendSettings Read(string json, string source)
    {
        var (r, root, _) = ContentJson.Open(json, source, TypeName);
        var list = r.Array(root, "blends", "", required: true);
        var blends = new List<CustomBlend>();
        for (var i = 0; i < list.Count; i++)
        {
            // The indexed path goes into error messages, so a bad style in the third entry is
            // reported at blends[2].style.
            var path = $"blends[{i}]";
            var b = r.Element(list, i, "blends");
            blends.Add(new CustomBlend(r.Text(b, "from", path), r.Text(b, "to", path), ReadBlend(r, b, path)));
        }
        return new CameraBlendSettings(blends);
    }

    internal static CameraBlendDefinition ReadBlend(ContentJson r, JsonObject o, string path)
    {
        var styleText = r.Text(o, "style", path);
        // TryParse also accepts numeric text, so IsDefined is needed to reject a number such as 9
        // that belongs to no style. The match is case-sensitive.
        if (!Enum.TryParse<CameraBlendStyle>(styleText, ignoreCase: false, out var style) || !Enum.IsDefined(style))
            throw r.Fail(path + ".style", $"has unknown value '{styleText}' ({string.Join(", ", Enum.GetNames<CameraBlendStyle>())})");
        // Without a time, a cut takes 0 and every other style takes the default blend's 2 seconds.
        // An explicit 0 is allowed and makes any style act as a cut, through IsCut.
        var time = r.Number(o, "time", path, style == CameraBlendStyle.Cut ? 0 : CameraBlendDefinition.Default.Time);
        if (time < 0) throw r.Fail(path + ".time", "must not be negative");
        return new CameraBlendDefinition(style, time);
    }
}

/// <summary>
/// A shot made in content (<c>"$type": "CameraShot"</c>): lens, offset from the followed target, damping and a fixed
/// rotation (Euler degrees), given to a virtual camera by <see cref="VirtualCamera.ApplyShot"/>.
/// </summary>
public sealed class CameraShot
{
    public const string TypeName = "CameraShot";

    public string Name { get; init; } = "";
    public ulong Guid { get; init; }
    public LensSettings Lens { get; init; } = LensSettings.Default;
    public Vector3 FollowOffset { get; init; }
    public float Damping { get; init; }
    public Vector3 Rotation { get; init; }

    /// <summary>
    /// The path doubles as the source name that Read passes on for its errors.
    /// </summary>
    public static CameraShot Load(string path) => Read(CappedFile.ReadText(path, CappedFile.MaxTextBytes, "camera shot"), path);

    public static CameraShot Read(string json, string source)
    {
        var (r, root, guid) = ContentJson.Open(json, source, TypeName);
        // These defaults stand when the file has no lens object, and fill in single fields that a
        // lens object leaves out.
        var lens = LensSettings.Default;
        if (r.Object(root, "lens", "") is { } l)
        {
            lens = new LensSettings
            {
                FieldOfView = r.Number(l, "fieldOfView", "lens", lens.FieldOfView),
                Orthographic = r.Flag(l, "orthographic", "lens", false),
                OrthographicSize = r.Number(l, "orthographicSize", "lens", lens.OrthographicSize),
                NearClipPlane = r.Number(l, "nearClipPlane", "lens", lens.NearClipPlane),
                FarClipPlane = r.Number(l, "farClipPlane", "lens", lens.FarClipPlane),
            };
            // The limits themselves are refused, and the angle is checked even for an orthographic
            // lens. The checks run on the merged lens, defaults included.
            if (lens.FieldOfView is <= 0 or >= 180) throw r.Fail("lens.fieldOfView", "must be between 0 and 180 degrees");
            if (lens.OrthographicSize <= 0) throw r.Fail("lens.orthographicSize", "must be positive");
            // A file that sets only farClipPlane to 0.2 fails here, because the near plane keeps
            // its default of 0.3.
            if (lens.NearClipPlane <= 0 || lens.FarClipPlane <= lens.NearClipPlane) throw r.Fail("lens.farClipPlane", "must lie beyond a positive near plane");
        }
        var damping = r.Number(root, "damping", "", 0);
        if (damping < 0) throw r.Fail("damping", "must not be negative");
        return new CameraShot
        {
            Name = r.Text(root, "name", ""),
            Guid = guid,
            Lens = lens,
            FollowOffset = r.Vector3(root, "followOffset", "", Vector3.Zero),
            Damping = damping,
            Rotation = r.Vector3(root, "rotation", "", Vector3.Zero),
        };
    }
}
