namespace Vallorin.Deterministic;

/// <summary>Registers the framework's own prototypes and authoring types with the asset loader.</summary>
public static class FrameworkPrototypes
{
    public static IReadOnlyList<(string ComponentName, Type PrototypeType)> All { get; } =
    [
        (nameof(EntityTransform), typeof(EntityTransform_Prototype)),
        (nameof(PhysicsCollider3D), typeof(PhysicsCollider3D_Prototype)),
        (nameof(CharacterController3D), typeof(CharacterController3D_Prototype)),
        (nameof(View), typeof(View_Prototype)),
    ];

    /// <summary>Idempotent; a game's generated registration calls it first.</summary>
    public static void Register()
    {
        foreach (var (name, type) in All)
        {
            AssetTypeRegistry.RegisterPrototypeType(name, type);
        }
        AssetTypeRegistry.RegisterValueConverter(typeof(SceneEntityIndex), value => PrototypeJson.ReadSceneEntityIndex(value));
    }
}
