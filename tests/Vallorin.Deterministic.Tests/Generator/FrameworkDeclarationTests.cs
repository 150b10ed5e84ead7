/*
 * Fixes the hash seeds, field order and component ids of the framework's own types, along with
 * reference conversions and a prototype default. Unlike the toy game's components, which hash by
 * field name, these fold their fields in layout order. Fold recomputes the expected hash
 * independently, so a changed seed or field order shows up as a mismatch.
 */
using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.Core;

namespace Vallorin.Deterministic.Tests.Generator;

/// <summary>The framework's own generated declarations keep the ids, seeds and hash order stored state depends on.</summary>
public sealed class FrameworkDeclarationTests
{
    [Fact]
    public void FrameworkComponentsHashFromTheirSeedsInLayoutOrder()
    {
        var shape = Shape3D.CreateBox(new FixedVector3(1, 2, 3));
        var asset = new AssetRef(new AssetGuid(77));
        var position = new FixedVector3(4, 5, 6);
        var rotation = FixedQuaternion.RotationZ(30);

        Assert.Equal(Fold(1009, position.GetHashCode(), rotation.GetHashCode()),
            new EntityTransform { Position = position, Rotation = rotation }.GetHashCode());
        // The shape first and the trigger flag last, as laid out, not by name.
        Assert.Equal(Fold(1031, shape.GetHashCode(), 7, 1), PhysicsCollider3D.Create(shape, 7, isTrigger: true).GetHashCode());
        Assert.Equal(Fold(1013, asset.GetHashCode()), new CharacterController3D { Config = asset }.GetHashCode());
        Assert.Equal(Fold(1019, asset.GetHashCode()), new View { Asset = asset }.GetHashCode());
    }

    [Fact]
    public void FrameworkComponentsTakeTheFirstIdsInTheirFixedOrder()
    {
        // Read only for its side effect: the table has to be built before the static
        // ComponentTypeId values are compared.
        _ = TestGame.Table;

        Assert.Equal((1, 2, 3, 4), (ComponentTypeId<EntityTransform>.Id, ComponentTypeId<PhysicsCollider3D>.Id,
            ComponentTypeId<CharacterController3D>.Id, ComponentTypeId<View>.Id));
        Assert.Equal(["EntityTransform", "PhysicsCollider3D", "CharacterController3D", "View"],
            FrameworkPrototypes.All.Select(p => p.ComponentName));
    }

    /// <summary>
    /// The guid's halves are 5 and 3, and 5 ^ 3 = 6, so seed 62 must give 68. The type is known
    /// only at run time, so each one needs a public constructor that takes an AssetGuid.
    /// </summary>
    [Theory]
    [InlineData(typeof(AssetRefBattleMap), 62)]
    [InlineData(typeof(AssetRefEntityTemplate), 93)]
    [InlineData(typeof(AssetRefMovementConfig), 155)]
    [InlineData(typeof(AssetRefViewAsset), 217)]
    public void FrameworkReferencesKeepTheirSeeds(Type type, int seed)
    {
        var reference = Activator.CreateInstance(type, new AssetGuid(0x0000000300000005L))!;

        Assert.Equal(seed + (5 ^ 3), reference.GetHashCode());
    }

    /// <summary>
    /// The two assignments are themselves part of the test: they compile only while implicit
    /// conversions exist in both directions.
    /// </summary>
    [Fact]
    public void ATypedReferenceConvertsToAndFromTheGenericOne()
    {
        AssetRef<EntityTemplate> generic = new AssetRefEntityTemplate(9);
        AssetRefEntityTemplate typed = generic;

        Assert.Equal(new AssetGuid(9), generic.Id);
        Assert.Equal(new AssetRefEntityTemplate(9), typed);
    }

    /// <summary>
    /// An all-zero quaternion is not a rotation, so the prototype has to supply the identity
    /// itself.
    /// </summary>
    [Fact]
    public void AnAuthoredTransformThatNamesNoRotationFacesAlongTheIdentity()
        => Assert.Equal(FixedQuaternion.Identity, new EntityTransform_Prototype().Rotation);

    /// <summary>
    /// Order matters: Fold(1, 2, 3) is (1 * 31 + 2) * 31 + 3 = 1026, while Fold(1, 3, 2) is 1056.
    /// With no fields it returns the seed.
    /// </summary>
    private static int Fold(int seed, params int[] fields)
    {
        var hash = seed;
        foreach (var field in fields)
        {
            hash = unchecked(hash * 31 + field);
        }
        return hash;
    }
}
