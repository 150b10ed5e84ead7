namespace Vallorin.Deterministic;

/// <summary>The type id of component type <typeparamref name="T"/>; 0 until a component table registers it.</summary>
public static class ComponentTypeId<T> where T : unmanaged, IComponent
{
    public static int Id { get; internal set; }
}
