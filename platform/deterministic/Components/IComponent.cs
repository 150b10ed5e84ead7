namespace Vallorin.Deterministic;

/// <summary>Marks an unmanaged struct that can be stored as a component on an entity.</summary>
public interface IComponent;
