namespace Vallorin.Engine.Skeleton;

/// <summary>
/// The bones a unit's effects attach to. The values are those of the simulation's bone type, so a view converts
/// one to the other by a cast.
/// </summary>
public enum EffectBone { None = 0, Body = 1, Weapon = 2, Head = 3, Strike = 4 }

/// <summary>
/// The objects that follow a unit's head, body, weapon and strike point, for effects, shadows, selection panels and
/// target lines. Each is set with the unit or found among the object's active children by its bone's name; one the
/// rig has but nobody made is made on first use, as a follower of that bone under the skeleton's object.
/// </summary>
public sealed class BoneTypeTransforms : Behaviour
{
    public SkeletonComponent? skeletonComponent;

    public Transform? head;
    public Transform? body;
    public Transform? weapon;
    public Transform? strike;

    public string headSkeletonBoneSetup = "helm";
    public string bodySkeletonBoneSetup = "bone";
    public string weaponSkeletonBoneSetup = "pickaxe1";
    public string strikeSkeletonBoneSetup = "strike";

    public string? BoneName(EffectBone bone) => bone switch
    {
        EffectBone.Body => bodySkeletonBoneSetup,
        EffectBone.Weapon => weaponSkeletonBoneSetup,
        EffectBone.Head => headSkeletonBoneSetup,
        EffectBone.Strike => strikeSkeletonBoneSetup,
        _ => null,
    };

    /// <summary>
    /// The object following that bone; this object's own transform for <see cref="EffectBone.None"/> and any other
    /// value; null for a bone that was never set, found or made (the rig lacks it).
    /// </summary>
    public Transform? GetBone(EffectBone bone)
    {
        switch (bone)
        {
            case EffectBone.Body: return body = Resolve(body, bodySkeletonBoneSetup);
            case EffectBone.Weapon: return weapon = Resolve(weapon, weaponSkeletonBoneSetup);
            case EffectBone.Head: return head = Resolve(head, headSkeletonBoneSetup);
            case EffectBone.Strike: return strike = Resolve(strike, strikeSkeletonBoneSetup);
            default: return transform;
        }
    }

    /// <summary>Fills every bone not set yet with the first active child of its name (made with the unit, before play).</summary>
    public void Setup()
    {
        Debug.Log("Find bone transforms");
        head = head.Exists() ? head : FindInChildren(headSkeletonBoneSetup);
        body = body.Exists() ? body : FindInChildren(bodySkeletonBoneSetup);
        weapon = weapon.Exists() ? weapon : FindInChildren(weaponSkeletonBoneSetup);
        strike = strike.Exists() ? strike : FindInChildren(strikeSkeletonBoneSetup);
    }

    /// <summary>The first of this object and its active descendants, in hierarchy order, with that name; null when none.</summary>
    public Transform? FindInChildren(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(transform, name);

        static Transform? Find(Transform t, string name)
        {
            if (t.gameObject.name == name) return t;
            for (var i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (child.gameObject.activeSelf && Find(child, name) is { } found) return found;
            }
            return null;
        }
    }

    private Transform? Resolve(Transform? current, string boneName)
    {
        if (current.Exists()) return current;
        if (FindInChildren(boneName) is { } found) return found;
        var component = skeletonComponent ??= GetComponent<SkeletonComponent>();
        if (component is not { IsValid: true } || component.Skeleton.FindBone(boneName) is null) return null;
        var go = new GameObject(boneName, component.gameObject.engine, component.gameObject.scene);
        go.transform.SetParent(component.transform, false);
        var follower = go.AddComponent<BoneFollower>();
        follower.skeletonComponent = component;
        follower.boneName = boneName;
        follower.Follow();
        return go.transform;
    }

    protected internal override void Start()
    {
        foreach (var bone in Enum.GetValues<EffectBone>()) GetBone(bone);
    }
}
