/*
 * Checks the asset wrappers that BindingsGenerator emits, first as generated text and then as
 * running code. Each case compiles a small class hierarchy with stub client types through
 * GeneratorHarness, requires a build without warnings, and then loads the assembly to create and
 * reset the wrapper for X.
 */
using Microsoft.CodeAnalysis;
using Vallorin.Generators.Bindings;

namespace Vallorin.Generators.Tests;

public sealed class BindingsGeneratorTests
{
    /// <summary>The few client types the generated wrappers and table lean on, reduced to their shapes.</summary>
    private const string ClientStubs = """
        namespace Game.Bindings
        {
            [System.AttributeUsage(System.AttributeTargets.Assembly)]
            internal sealed class EngineBindingsAttribute(params System.Type[] assemblies) : System.Attribute
            {
                public System.Type[] Assemblies { get; } = assemblies;
            }
            public abstract class AssetWrapperBase
            {
                public abstract Vallorin.Deterministic.AssetObject? AssetObject { get; }
                public virtual void Reset() { }
            }
            public static class EngineAssetRegistry
            {
                public static T? FindWrapper<T>(Vallorin.Deterministic.AssetObject? asset) where T : AssetWrapperBase => null;
            }
            public sealed record WrapperBinding(System.Type AssetType, System.Type WrapperType, System.Func<Vallorin.Deterministic.AssetObject, AssetWrapperBase>? Create);
            public sealed record ScriptBinding(string ComponentName, System.Type PrototypeType, System.Type ScriptType, bool HoldsAdapter);
        }
        """;

    /// <summary>
    /// The flag is true when some ancestor of X below AssetObject is concrete, however many
    /// abstract classes lie between. In the last row Z and Y are both abstract, so there are no
    /// inherited settings to hide.
    /// </summary>
    [Theory]
    [InlineData("public class Z : AssetObject { } public abstract class Y : Z { } public class X : Y { }", true)]
    [InlineData("public class Z : AssetObject { } public abstract class Y : Z { } public abstract class W : Y { } public class X : W { }", true)]
    [InlineData("public class Z : AssetObject { } public class X : Z { }", true)]
    [InlineData("public abstract class Z : AssetObject { } public abstract class Y : Z { } public class X : Y { }", false)]
    public void A_wrapper_hides_the_settings_of_its_nearest_concrete_ancestor_and_resets_to_its_own_type(string assets, bool hides)
    {
        // C# wants the using directive first and the assembly attribute before any namespace, so
        // the stubs go last.
        var source = "using Vallorin.Deterministic;\n[assembly: Game.Bindings.EngineBindings(typeof(Game.X))]\nnamespace Game\n{\n" + assets + "\n}\n" + ClientStubs;
        var run = GeneratorHarness.Run(new BindingsGenerator(), source);

        // Warnings count because the compiler only warns when a member hides another without
        // 'new', or says 'new' with nothing to hide.
        var problems = run.Output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning);
        Assert.Empty(problems);
        Assert.Equal(hides, run.Generated["EngineBindings.Wrappers.g.cs"].Contains("public new global::Game.X? Settings;", StringComparison.Ordinal));

        // The wrapper type exists only in the assembly just compiled, so it is found by name and
        // used through dynamic.
        var wrapper = (dynamic)Activator.CreateInstance(GeneratorHarness.Load(run.Output).GetType("Game.Bindings.XAsset")!)!;
        wrapper.Reset();
        Assert.Equal("Game.X", ((object)wrapper.AssetObject).GetType().FullName);
    }
}
