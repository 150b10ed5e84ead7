using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Fully qualified names of the framework members generated code uses, and the generated names.</summary>
internal static class Names
{
    public const string Core = "global::Vallorin.Deterministic.";
    public const string FrameBase = Core + "FrameBase";
    public const string FrameSerializer = Core + "FrameSerializer";
    public const string EntityHandle = Core + "EntityHandle";
    public const string SceneEntityIndex = Core + "SceneEntityIndex";
    public const string MaterializeContext = Core + "MaterializeContext";
    public const string PrototypeMessages = Core + "PrototypeMessages";
    public const string HashCodeUtils = Core + "HashCodeUtils";
    public const string VisitorBase = Core + "ComponentPrototypeVisitorBase";

    public static string Qualified(string ns, string name) => ns.Length == 0 ? "global::" + name : "global::" + ns + "." + name;

    /// <summary>A parameter name for a field or parameter, escaped when it is a keyword.</summary>
    public static string Identifier(string name)
        => Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;

    public static string Prototype(string name) => name + "_Prototype";

    public static string DictionaryEntry(TypeShape key, TypeShape value) => "DictionaryEntry_" + key.Name + "_" + value.Name + "_Prototype";
}
