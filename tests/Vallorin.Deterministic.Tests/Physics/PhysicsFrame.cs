/*
 * Supplies a small frame that physics tests can fill with colliders, and a recorder that turns
 * trigger signals into text. The recorder works only when it is among the systems handed to the
 * frame, and a test reads its lines back with `Take`.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Physics;

/// <summary>A frame with only the framework's components, for physics tests.</summary>
internal sealed class PhysicsFrame(FrameContext context, SystemBase[] systems)
    : FrameBase(context, new FrameSetup { Components = Table, Systems = systems, GlobalsSize = 8, HeapPageShift = 12, HeapPageCount = 64, EntityCapacity = 64 })
{
    private static ComponentTable Table => ComponentRegistry.GetOrCreate(typeof(PhysicsFrame), _ => { });

    public EntityHandle Spawn(FixedVector3 position, Shape3D shape, bool isTrigger = false, int layer = 0)
    {
        var entity = Create();
        Set(entity, EntityTransform.Create(position));
        Set(entity, PhysicsCollider3D.Create(shape, layer, isTrigger));
        return entity;
    }

    // Writes in place through the component pointer instead of `Set`, so the entity must already
    // have a transform.
    public unsafe void Move(EntityHandle entity, FixedVector3 position) => GetPointer<EntityTransform>(entity)->Position = position;
}

/// <summary>Writes every trigger signal it receives as "Kind:trigger-other" (other "s" + index for static colliders).</summary>
internal sealed class TriggerRecorder : SystemSignalsOnly<PhysicsFrame>, ISignalOnTriggerEnter3D, ISignalOnTrigger3D, ISignalOnTriggerExit3D
{
    public List<string> Lines { get; } = [];

    public Action<FrameBase, TriggerInfo3D>? OnEnter { get; set; }

    public void OnTriggerEnter3D(FrameBase frame, TriggerInfo3D info)
    {
        // The line is recorded before the hook runs, so whatever the hook does to the entities
        // cannot alter it.
        Record("Enter", info);
        OnEnter?.Invoke(frame, info);
    }

    public void OnTrigger3D(FrameBase frame, TriggerInfo3D info) => Record("Stay", info);

    public void OnTriggerExit3D(FrameBase frame, TriggerInfo3D info) => Record("Exit", info);

    /// <summary>
    /// Empties the list, so each call returns only the signals since the last one, or an empty
    /// string if there were none.
    /// </summary>
    public string Take()
    {
        var text = string.Join(" ", Lines);
        Lines.Clear();
        return text;
    }

    private void Record(string kind, TriggerInfo3D info) =>
        Lines.Add($"{kind}:{info.Entity.Index}-{(info.IsStatic ? $"s{info.StaticColliderIndex}" : info.Other.Index.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
}
