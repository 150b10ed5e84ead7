using System.Collections;
using System.Numerics;
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.UI;
using Vallorin.Engine.Routines;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// The art of a visual effect the simulation names: its objects (one, or one per direction), where it goes, when it
/// shows, how long it lives, whether its copies are pooled, whether fog hides it, and its sound.
/// <see cref="CreateVFX"/> is the one way the match shows a visual effect.
/// </summary>
public sealed class VFXSpecAsset : DataAsset
{
    /// <summary>The lifetime of an effect whose asset and caller give none.</summary>
    public const float DefaultLifetime = 5;

    /// <summary>The simulation part: the bone it goes to and whether it follows its entity.</summary>
    public VFXSpec Settings = new();

    public Vector3 Offset;
    public float Delay;
    public bool IsPooled = true;
    public float RemoveAfter = DefaultLifetime;
    public bool showThroughFog;
    public bool isDirectional;
    public GameObject? prefab;
    public GameObject? leftDirectionPrefab;
    public GameObject? rightDirectionPrefab;
    public GameObject? noDirectionPrefab;
    public AudioCue? audioCue;

    /// <summary>The guid the simulation and the listeners name this effect by.</summary>
    public AssetGuid Guid => Settings.Guid;

    /// <summary>A missing main object is taken from the left one, as the editor does on every change.</summary>
    public void OnValidate()
    {
        if (prefab is null && leftDirectionPrefab != null) prefab = leftDirectionPrefab;
    }

    public GameObject? GetPrefab(Direction direction)
    {
        if (!isDirectional) return prefab;
        var chosen = direction switch
        {
            Direction.Left => leftDirectionPrefab,
            Direction.Right => rightDirectionPrefab,
            Direction.None => noDirectionPrefab,
            _ => null,
        };
        return chosen ?? prefab;
    }

    /// <summary>The objects set among the main, left, right and no-direction ones, in that order, each once.</summary>
    public IEnumerable<GameObject> Prefabs()
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var p in new[] { prefab, leftDirectionPrefab, rightDirectionPrefab, noDirectionPrefab })
            if (p != null && seen.Add(p)) yield return p;
    }

    /// <summary>
    /// Makes the effect: placed at <paramref name="position"/>, or on <paramref name="entity"/> (its simulated position,
    /// or its bone), moved by <see cref="Offset"/>, hidden beyond the local team's vision unless it shows through fog,
    /// then shown after <see cref="Delay"/> with its sound and released after its lifetime (or by its own particle
    /// system). Returns the copy, or none when nothing is shown. A pooled effect whose object has no pool (not listed,
    /// or asked for before the pools exist) is made as a plain copy, destroyed at its end.
    /// </summary>
    public GameObject? CreateVFX(Frame? frame, EntityHandle entity, Direction direction, Vector3 position, Behaviour? runner,
        IObjectPoolManager? pools, PlayersTeamData? teamData, AudioEventChannel? channel, float removeAfterOverride)
    {
        if (GetPrefab(direction) is not { } source) return null;
        var copy = IsPooled && pools != null ? pools.GetInstance(source) : null;
        copy ??= MakePlain(source);
        copy.transform.position = position;

        if (entity != EntityHandle.None)
        {
            foreach (var tracker in Trackers(copy)) tracker.SetEntity(entity);
            if (frame is null || !frame.TryGet<EntityTransform>(entity, out var at))
            {
                Remove(copy, copy.name);
                return null;
            }
            copy.transform.position = EntityViewSynchroniser.ToWorld(at.Position);
            var view = VallorinEntityViewUpdater.AllUnits.TryGetValue(entity, out var v) && v.Exists() ? v : null;
            var bone = (EffectBone)(int)Settings.Bone;
            var boneTransform = bone != EffectBone.None && view?.GetComponentInChildren<BoneTypeTransforms>() is { } bones ? bones.GetBone(bone) : null;
            if (boneTransform != null) copy.transform.position = boneTransform.position;
            if (Settings.FollowEntity && view != null)
            {
                var follow = copy.GetComponent<FollowTransform>() ?? copy.AddComponent<FollowTransform>();
                follow.follow = boneTransform ?? view.transform;
            }
        }
        copy.transform.position += Offset;

        if (HiddenByFog(frame, entity, copy.transform.position.X, teamData))
        {
            Remove(copy, copy.name);
            return null;
        }
        if (runner is { isActiveAndEnabled: true }) runner.StartCoroutine(Timing(copy, channel, removeAfterOverride));
        else
        {
            // Nothing can time it: shown now and released by the engine's timer.
            copy.SetActive(true);
            Destroy(copy, Lifetime(removeAfterOverride));
        }
        return copy;
    }

    /// <summary>A copy that is not on the fog's own side of the battlefield: beyond the local team's vision cut-off.</summary>
    private bool HiddenByFog(Frame? frame, EntityHandle entity, float x, PlayersTeamData? teamData)
    {
        if (teamData is null || showThroughFog || frame is null) return false;
        if (teamData.Side == Side.Spectator || teamData.Team == EntityHandle.None) return false;
        if (entity != EntityHandle.None && frame.TryGet<TeamMember>(entity, out var member) && member.Side == Side.None) return false;
        if (!frame.TryGet<Team>(teamData.Team, out var team)) return false;
        var d = team.DirectionInt();
        return x * d > team.VisionCutoff.ToFloat() * d;
    }

    private static GameObject MakePlain(GameObject source)
    {
        var wasActive = source.activeSelf;
        source.SetActive(false);
        try
        {
            var copy = Instantiate(source);
            copy.name = source.name;
            return copy;
        }
        finally
        {
            if (wasActive) source.SetActive(true);
        }
    }

    /// <summary>The trackers of the copy and of its children switched on; the copy itself may still be off (a pooled copy is).</summary>
    private static IEnumerable<EntityTracker> Trackers(GameObject copy)
    {
        foreach (var tracker in copy.GetComponents<EntityTracker>()) yield return tracker;
        for (var i = 0; i < copy.transform.childCount; i++)
        {
            var child = copy.transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            foreach (var tracker in Trackers(child)) yield return tracker;
        }
    }

    private float Lifetime(float removeAfterOverride) =>
        removeAfterOverride != 0 ? removeAfterOverride : RemoveAfter != 0 ? RemoveAfter : DefaultLifetime;

    private IEnumerator Timing(GameObject copy, AudioEventChannel? channel, float removeAfterOverride)
    {
        var effectName = copy.name;
        if (Delay > 0)
        {
            copy.SetActive(false);
            yield return new WaitForSeconds(Delay);
        }
        if (!copy.Exists()) yield break;
        copy.SetActive(true);
        if (audioCue != null && channel != null) channel.Raise(audioCue.CreateAudioEvent(copy.transform.position));
        // A pooled copy whose particles switch it off when they end goes back to its pool by itself.
        var pooled = copy.GetComponent<PooledObject>();
        if (pooled != null && copy.GetComponents<ParticleSystem>().Any(p => p.stopAction == ParticleSystemStopAction.Disable))
            yield break;
        // An effect that switches itself off (a status view whose unit is cured) may be out again for another unit by now.
        var use = pooled?.Uses;
        yield return new WaitForSeconds(Lifetime(removeAfterOverride));
        if (copy.Exists() && copy.GetComponent<PooledObject>()?.Uses == use) Remove(copy, effectName);
    }

    /// <summary>Releases an effect: a pooled copy is switched off, which returns it to its pool; any other is destroyed.</summary>
    public static void Remove(GameObject effect, string effectName)
    {
        ArgumentNullException.ThrowIfNull(effect);
        try
        {
            if (effect.GetComponent<PooledObject>() is { } pooled)
            {
                // A copy dropped before it was ever shown gets no switch-off callback; it goes back all the same.
                if (effect.activeSelf) effect.SetActive(false);
                pooled.ReturnToPool();
            }
            else Destroy(effect);
        }
        catch (Exception)
        {
            Debug.LogError($"Failed to remove effect {effectName}");
            throw;
        }
    }
}
