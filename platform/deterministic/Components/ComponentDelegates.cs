namespace Vallorin.Deterministic;

/// <summary>Writes or reads one component's fields, in layout order, through the frame serializer.</summary>
public unsafe delegate void ComponentSerializer(void* component, FrameSerializer serializer);

/// <summary>Runs when a component leaves its entity (removal or destruction), while its memory is still readable.</summary>
public unsafe delegate void ComponentRemovedHook(FrameBase frame, EntityHandle entity, void* component);
