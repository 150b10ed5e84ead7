namespace Vallorin.Engine.Skeleton;

/// <summary>The bones a unit's effects attach to.</summary>
public enum BoneType { Head, Body, Weapon, Strike }

/// <summary>
/// Follower objects for a unit's head, body, weapon and strike point, made under the skeleton's object on first use
/// for each of those bones the rig has.
/// </summary>
public sealed class BoneTypeTransforms : Behaviour
{
    public SkeletonComponent? skeletonComponent;
    public string headBone = "helm";
    public string bodyBone = "bone";
    public string weaponBone = "pickaxe1";
    public string strikeBone = "strike";
    /// <summary>One follower per bone type, by the type's value; kept in copies.</summary>
    public Transform?[] followers = new Transform?[4];

    public string BoneName(BoneType type) => type switch
    {
        BoneType.Head => headBone,
        BoneType.Body => bodyBone,
        BoneType.Weapon => weaponBone,
        _ => strikeBone,
    };

    /// <summary>The transform following the bone of that type, or null when the rig has no such bone.</summary>
    public Transform? GetBone(BoneType type)
    {
        var i = (int)type;
        if (followers[i].Exists()) return followers[i];
        var component = skeletonComponent ??= GetComponent<SkeletonComponent>();
        if (component is not { IsValid: true }) return null;
        var boneName = BoneName(type);
        if (component.Skeleton.FindBone(boneName) is null) return null;
        var go = new GameObject(boneName, component.gameObject.engine, component.gameObject.scene);
        go.transform.SetParent(component.transform, false);
        var follower = go.AddComponent<BoneFollower>();
        follower.skeletonComponent = component;
        follower.boneName = boneName;
        follower.Follow();
        return followers[i] = go.transform;
    }

    protected internal override void Start()
    {
        foreach (var type in Enum.GetValues<BoneType>()) GetBone(type);
    }
}
