namespace Vallorin.Engine.Skeleton;

/// <summary>
/// The bones a unit's effects attach to. The values are those of the simulation's bone type, so a view converts
/// one to the other by a cast.
/// </summary>
public enum EffectBone { None = 0, Body = 1, Weapon = 2, Head = 3, Strike = 4 }

/// <summary>
/// Follower objects for a unit's body, weapon, head and strike point, made under the skeleton's object on first use
/// for each of those bones the rig has.
/// </summary>
public sealed class BoneTypeTransforms : Behaviour
{
    public SkeletonComponent? skeletonComponent;
    public string bodyBone = "bone";
    public string weaponBone = "pickaxe1";
    public string headBone = "helm";
    public string strikeBone = "strike";
    /// <summary>One follower per bone, by the bone's value; kept in copies.</summary>
    public Transform?[] followers = new Transform?[5];

    public string? BoneName(EffectBone bone) => bone switch
    {
        EffectBone.Body => bodyBone,
        EffectBone.Weapon => weaponBone,
        EffectBone.Head => headBone,
        EffectBone.Strike => strikeBone,
        _ => null,
    };

    /// <summary>The transform following that bone, or null for <see cref="EffectBone.None"/> or a bone the rig lacks.</summary>
    public Transform? GetBone(EffectBone bone)
    {
        if (BoneName(bone) is not { } boneName) return null;
        var i = (int)bone;
        if (followers[i].Exists()) return followers[i];
        var component = skeletonComponent ??= GetComponent<SkeletonComponent>();
        if (component is not { IsValid: true } || component.Skeleton.FindBone(boneName) is null) return null;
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
        foreach (var bone in Enum.GetValues<EffectBone>()) GetBone(bone);
    }
}
