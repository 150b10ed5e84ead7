/*
 * Checks by reflection that the wrapper classes mirror the simulation's asset types in name,
 * inheritance, abstractness and settings, and that the binding table ties each pair together.
 * AssetTypes finds the types at run time, so a new asset type is tested without any change here.
 * The remaining tests use a few concrete wrappers to check Reset and the defaults of engine-only
 * fields.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;

namespace Vallorin.Client.Tests.Bindings;

public sealed class WrapperFamilyTests
{
    public static TheoryData<Type> AssetTypes()
    {
        var data = new TheoryData<Type>();
        // Covers public, top-level, non-generic asset classes from both assemblies. A concrete
        // type also needs a public parameterless constructor, since the theory creates an instance
        // of it through Activator.
        foreach (var type in new[] { typeof(SlottableSpec).Assembly, typeof(AssetObject).Assembly }
                     .SelectMany(a => a.GetExportedTypes())
                     .Where(t => t.IsClass && t.IsSubclassOf(typeof(AssetObject)) && !t.IsNested && !t.IsGenericType
                                 && (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is not null)))
        {
            data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AssetTypes))]
    public void EveryAssetTypeHasAWrapperShapedLikeItsType(Type assetType)
    {
        var binding = Assert.Single(EngineBindingTable.Wrappers, w => w.AssetType == assetType);
        var wrapper = binding.WrapperType;
        Assert.Equal(assetType.Name + "Asset", wrapper.Name);
        Assert.Equal(assetType.IsAbstract, wrapper.IsAbstract);
        Assert.Equal(assetType.IsAbstract, binding.IsAbstract);
        // Wrapper inheritance follows asset inheritance: a type directly under AssetObject gets
        // AssetWrapperBase, and a deeper one gets the wrapper of its own base type. Single throws
        // if that base type has no wrapper or more than one.
        var expectedBase = assetType.BaseType == typeof(AssetObject)
            ? typeof(AssetWrapperBase)
            : EngineBindingTable.Wrappers.Single(w => w.AssetType == assetType.BaseType).WrapperType;
        Assert.Equal(expectedBase, wrapper.BaseType);

        // The lookup is found by name: a companion class called after the wrapper plus Exts, with
        // one static GetEngineAsset method from asset type to wrapper type.
        var lookup = wrapper.Assembly.GetType(wrapper.FullName + "Exts")!.GetMethod("GetEngineAsset", BindingFlags.Public | BindingFlags.Static)!;
        Assert.Equal(assetType, Assert.Single(lookup.GetParameters()).ParameterType);
        Assert.Equal(wrapper, lookup.ReturnType);

        if (!assetType.IsAbstract)
        {
            // DeclaredOnly rejects an inherited field, so a derived wrapper must declare Settings
            // with its own asset type.
            var settings = wrapper.GetField("Settings", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)!;
            Assert.Equal(assetType, settings.FieldType);
            var made = binding.Create!((AssetObject)Activator.CreateInstance(assetType)!);
            Assert.Same(settings.GetValue(made), made.AssetObject);
        }
    }

    [Fact]
    public void ResetGivesDefaultSettingsOnceAndKeepsThem()
    {
        var wrapper = new GoldInterestSpecAsset();
        Assert.Null(wrapper.Settings);
        wrapper.Reset();
        var first = wrapper.Settings;
        Assert.NotNull(first);
        Assert.Equal(new GoldInterestSpec().MinGoldBeforeTriggers, first.MinGoldBeforeTriggers);
        // The value is changed before the second Reset, so settings that were replaced or refilled
        // with defaults would be noticed.
        first.MinGoldBeforeTriggers = 42;
        wrapper.Reset();
        Assert.Same(first, wrapper.Settings);
        Assert.Equal(42, wrapper.Settings!.MinGoldBeforeTriggers);
    }

    [Fact]
    public void ResetOfADerivedWrapperCreatesOnlyItsOwnSettings()
    {
        var wrapper = new StandardTypeSpecAsset();
        wrapper.Reset();
        Assert.IsType<StandardTypeSpec>(wrapper.AssetObject);
        // The derived Settings field hides the one in the base wrapper, and the cast reaches the
        // hidden field. It stays null, so settings live in one place only.
        Assert.Null(((GameTypeSpecAsset)wrapper).Settings);
    }

    [Fact]
    public void NewWrappersHaveTheEngineOnlyDefaults()
    {
        var progression = new ProgressionSpecAsset();
        Assert.Equal(100, progression.baseExperienceRequiredForEachLevel);
        Assert.Equal(100, progression.additionalExperienceRequiredForEachLevel);
        Assert.Null(progression.simulationConfigAsset);
        Assert.Null(progression.Settings);
        // The list stays null, not empty, until something assigns it, so readers must allow for
        // null.
        Assert.Null(new DropTableSpecAsset().raritiesIncluded);
    }
}
