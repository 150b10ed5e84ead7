namespace Vallorin.Deterministic;

/// <summary>The framework's own component types, which take the first type ids of every component table.</summary>
public static class FrameworkComponents
{
    /// <summary>Ids 1 to <see cref="Count"/> belong to the framework; a game's types follow.</summary>
    public const int Count = 4;

    public const int EntityTransformId = 1;
    public const int PhysicsCollider3DId = 2;
    public const int CharacterController3DId = 3;
    public const int ViewId = 4;

    internal const int EntityTransformSeed = 1009;
    internal const int CharacterControllerSeed = 1013;
    internal const int ViewSeed = 1019;

    internal static unsafe void Register(ComponentTableBuilder builder)
    {
        builder.AddFramework<EntityTransform>(EntityTransformId, EntityTransform.Serialize);
        builder.AddFramework<PhysicsCollider3D>(PhysicsCollider3DId, PhysicsCollider3D.Serialize);
        builder.AddFramework<CharacterController3D>(CharacterController3DId, CharacterController3D.Serialize);
        builder.AddFramework<View>(ViewId, View.Serialize);
    }
}
