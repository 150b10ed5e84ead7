namespace Vallorin.Deterministic;

/// <summary>
/// Component access by type id and raw pointer, for generated code (prototypes, serializers) and framework
/// features that handle component types they do not know statically.
/// </summary>
public readonly unsafe struct FrameUnsafe
{
    private readonly FrameBase _frame;

    internal FrameUnsafe(FrameBase frame) => _frame = frame;

    public bool Has(EntityHandle entity, int typeId)
    {
        _frame.BufferOf(typeId);
        return _frame.GetComponentSet(entity).IsSet(typeId);
    }

    public bool TryGetPointer(EntityHandle entity, int typeId, out void* component)
    {
        var buffer = _frame.BufferOf(typeId);
        component = _frame.GetComponentSet(entity).IsSet(typeId) ? buffer.HandOut(entity.Index) : null;
        return component != null;
    }

    public void* GetPointer(EntityHandle entity, int typeId)
    {
        if (!TryGetPointer(entity, typeId, out var component))
        {
            throw new InvalidOperationException($"{entity} has no component of type id {typeId}.");
        }
        return component;
    }

    /// <summary>In-place access by ref; throws when the entity does not have the component.</summary>
    public ref T GetRef<T>(EntityHandle entity) where T : unmanaged, IComponent => ref *_frame.GetPointer<T>(entity);

    /// <summary>Copies <see cref="ComponentTypeInfo.Size"/> bytes from <paramref name="value"/> as the component; see <see cref="FrameBase.Set{T}"/>.</summary>
    public SetResult Set(EntityHandle entity, int typeId, void* value) => _frame.SetComponent(entity, _frame.BufferOf(typeId), value);

    public bool Remove(EntityHandle entity, int typeId)
    {
        _frame.BufferOf(typeId);
        return _frame.RemoveComponent(entity, typeId);
    }

    /// <summary>Live components of the type with id <paramref name="typeId"/>.</summary>
    public int ComponentCount(int typeId) => _frame.BufferOf(typeId).LiveCount;
}
