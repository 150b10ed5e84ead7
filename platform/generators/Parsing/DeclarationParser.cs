/*
 * Reads Roslyn type symbols and produces the plain models that the rest of the generator works
 * from. The Parse methods share one pattern: start a diagnostics list, run CheckShape, test the
 * rules of that kind of declaration, then hand model and list to Result. A broken rule is recorded
 * as a diagnostic and leaves the model null, so callers must look at both halves of the
 * ParseResult. Rules that need several declarations at once, such as unique event ids, are left to
 * DeclarationSetBuilder.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Parsing;

/// <summary>Turns attributed declarations into plain models for the emitters.</summary>
internal static class DeclarationParser
{
    /// <summary>
    /// Checks continue after a failure, so one run reports the problems of all fields and
    /// properties together. The usable flag only remembers that something failed, and the finished
    /// model is dropped at the end if it is false.
    /// </summary>
    public static ParseResult<StructModel> ParseStruct(INamedTypeSymbol type, StructFamily family, Compilation compilation)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        CheckFieldsInOnePart(type, diagnostics);
        // The type must already carry the attribute that matches the family, because the result is
        // used below without a null check.
        var attribute = KnownTypes.FindAttribute(type,
            family == StructFamily.Component ? KnownTypes.ComponentAttribute : KnownTypes.RecordAttribute)!;
        // Stays 0 for records, for components without the framework attribute, and when that
        // attribute does not have exactly one int argument. StructModel.IsFramework reads 0 as
        // "not a framework component".
        var frameworkId = family == StructFamily.Component
            && KnownTypes.FindAttribute(type, KnownTypes.FrameworkComponentAttribute) is { } framework
            && framework.ConstructorArguments.Length == 1 && framework.ConstructorArguments[0].Value is int id ? id : 0;
        // Bool is requested from the classifier only for components with a positive framework id.
        var classifier = new TypeClassifier(compilation, allowBool: frameworkId > 0);
        var fields = new List<FieldModel>();
        var familyName = family == StructFamily.Component ? "component" : "record";
        foreach (var field in TypeClassifier.InstanceFields(type))
        {
            var shape = classifier.Classify(field.Type, out var reason);
            // Without a shape there is nothing to store in a FieldModel, so the field is skipped
            // after the classifier's reason is reported.
            if (shape is null)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.UnsupportedFieldType, field,
                    field.Name, type.Name, field.Type.ToDisplayString(), familyName, reason));
                usable = false;
                continue;
            }
            var owned = KnownTypes.HasAttribute(field, KnownTypes.OwnedAttribute);
            // Owned is accepted only on a list or dictionary field of a component. A fixed array
            // or a record that merely contains collections has IsCollection false and is rejected,
            // as is an owned list inside a record.
            if (owned && (family != StructFamily.Component || !shape.IsCollection))
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.OwnedNotCollection, field, field.Name, type.Name));
                usable = false;
            }
            fields.Add(new FieldModel(field.Name, shape, owned));
        }
        // An auto-property is recognized by its compiler-made backing field, whose
        // AssociatedSymbol points back to the property. A computed property has no such field and
        // passes, as do static properties.
        foreach (var property in type.GetMembers().OfType<IPropertySymbol>())
        {
            if (!property.IsStatic && type.GetMembers().OfType<IFieldSymbol>().Any(f =>
                    f.IsImplicitlyDeclared && SymbolEqualityComparer.Default.Equals(f.AssociatedSymbol, property)))
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.UnsupportedFieldType, property,
                    property.Name, type.Name, property.Type.ToDisplayString(), familyName,
                    "an auto-property keeps state in a hidden field; declare a field instead"));
                usable = false;
            }
        }
        // NamedInt gives 0 for a missing Seed, so writing Seed = 0 has the same effect as leaving
        // it out: the seed is derived from the type's name.
        var seed = NamedInt(attribute, "Seed");
        var model = new StructModel(family, KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type),
            new EquatableArray<FieldModel>(fields), NamedBool(attribute, "Singleton"),
            seed != 0 ? seed : Seeds.FromName(type.Name), frameworkId, LocationInfo.From(type));
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// Event fields are kept as a type name and a hash kind and do not go through TypeClassifier,
    /// so types it would refuse can still appear here. Only pointers and function pointers are
    /// turned away.
    /// </summary>
    public static ParseResult<EventModel> ParseEvent(INamedTypeSymbol type)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        CheckFieldsInOnePart(type, diagnostics);
        var attribute = KnownTypes.FindAttribute(type, KnownTypes.EventAttribute)!;
        // A missing or non-int id becomes -1, so the range check below reports it together with
        // negative ids.
        var id = attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is int value ? value : -1;
        if (id < 0)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MalformedEvent, type, type.Name, "the id must be 0 or more"));
            usable = false;
        }
        // A class written without a base has System.Object here and passes. A struct has
        // System.ValueType as its base, so it is rejected by the same test.
        if (type.BaseType is { SpecialType: not SpecialType.System_Object })
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MalformedEvent, type, type.Name,
                "declare no base class; the generator adds the framework's event base"));
            usable = false;
        }
        var fields = new List<EventFieldModel>();
        foreach (var field in TypeClassifier.InstanceFields(type))
        {
            if (field.Type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.UnsupportedFieldType, field,
                    field.Name, type.Name, field.Type.ToDisplayString(), "event", "pointers cannot be hashed or kept"));
                usable = false;
                continue;
            }
            fields.Add(new EventFieldModel(field.Name, KnownTypes.FullName(field.Type), EventHash(field)));
        }
        // A nonzero Flags is used whole and Synced is then not consulted. Otherwise the flags are
        // 6, or 6 | 1 = 7 with Synced = true; EventModel.Synced later tests that lowest bit.
        var synced = NamedBool(attribute, "Synced");
        var flags = NamedInt(attribute, "Flags");
        // An explicit nonzero seed wins, otherwise it is derived from the id. With a negative id
        // the derivation is skipped, since the model is discarded anyway.
        var seed = NamedInt(attribute, "Seed");
        // Events are raisable unless the attribute says otherwise. NamedBool cannot be used
        // because it turns a missing argument into false.
        var raisable = attribute.NamedArguments.FirstOrDefault(a => a.Key == "Raisable").Value.Value as bool? ?? true;
        var model = new EventModel(KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type), id,
            flags != 0 ? flags : 6 | (synced ? 1 : 0),
            seed != 0 || id < 0 ? seed : Seeds.ForEventId(id),
            raisable, new EquatableArray<EventFieldModel>(fields), LocationInfo.From(type));
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// Accepts an interface such as ISignalDamage whose only declared member is void Damage(frame,
    /// ...). The checks form a chain in which later ones rely on earlier ones, so at most one
    /// MalformedSignal problem is reported, possibly next to a shape diagnostic.
    /// </summary>
    public static ParseResult<SignalModel> ParseSignal(INamedTypeSymbol type)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        var members = type.GetMembers().Where(m => !m.IsImplicitlyDeclared).ToArray();
        // Null both when the member count is not one and when the single member is not a method;
        // the chain below gives both cases the same message.
        var method = members.Length == 1 ? members[0] as IMethodSymbol : null;
        string? problem = null;
        // The length test refuses the bare name ISignal, which would leave nothing for the method
        // to be named after.
        if (!type.Name.StartsWith("ISignal", System.StringComparison.Ordinal) || type.Name.Length == "ISignal".Length)
        {
            problem = "its name must be ISignal followed by the signal name";
        }
        else if (method is null)
        {
            problem = "it must declare exactly one method, named like the signal";
        }
        else if (method.Name != type.Name.Substring("ISignal".Length))
        {
            problem = "its method must be named '" + type.Name.Substring("ISignal".Length) + "'";
        }
        else if (!method.ReturnsVoid || method.IsGenericMethod)
        {
            problem = "its method must return void and take no type parameters";
        }
        else if (method.Parameters.Length == 0 || !KnownTypes.DerivesFrom(method.Parameters[0].Type, KnownTypes.FrameBase))
        {
            problem = "the first parameter of its method must be the game's frame";
        }
        else if (method.Parameters.Any(p => p.RefKind != RefKind.None || p.IsParams))
        {
            problem = "signal parameters are passed by value (no ref, out, in or params)";
        }
        // Returning here is what makes the later uses of method valid, because a null method has
        // always set a problem.
        if (problem is not null)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MalformedSignal, type, type.Name, problem));
            return Result<SignalModel>(null, diagnostics);
        }
        // The leading frame parameter is dropped: the chain has proved that it exists and has a
        // frame type, so the model lists only the signal's own parameters.
        var parameters = method!.Parameters.Skip(1)
            .Select(p => new SignalParameter(p.Name, KnownTypes.FullName(p.Type)));
        var model = new SignalModel(KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type), method.Name,
            new EquatableArray<SignalParameter>(parameters), LocationInfo.From(type));
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// Expects two constructor arguments, the asset type and then an int seed. With any other count
    /// the asset type stays null and is reported as a wrong asset type. The seed is taken as given,
    /// 0 included, with no fallback to the name as in ParseStruct.
    /// </summary>
    public static ParseResult<AssetRefModel> ParseAssetRef(INamedTypeSymbol type)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        var attribute = KnownTypes.FindAttribute(type, KnownTypes.AssetRefAttribute)!;
        var assetType = attribute.ConstructorArguments.Length == 2 ? attribute.ConstructorArguments[0].Value as INamedTypeSymbol : null;
        var seed = attribute.ConstructorArguments.Length == 2 && attribute.ConstructorArguments[1].Value is int s ? s : 0;
        string? problem = null;
        if (!type.Name.StartsWith("AssetRef", System.StringComparison.Ordinal) || type.Name.Length == "AssetRef".Length)
        {
            problem = "its name must be AssetRef followed by the asset type's name";
        }
        else if (assetType is null || !KnownTypes.DerivesFrom(assetType, KnownTypes.AssetObject))
        {
            problem = "its asset type must be a class deriving from AssetObject";
        }
        else if (TypeClassifier.InstanceFields(type).Any())
        {
            problem = "declare no fields; the generator adds the GUID field Id";
        }
        if (problem is not null)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MalformedAssetRef, type, type.Name, problem));
            return Result<AssetRefModel>(null, diagnostics);
        }
        // The asset type cannot be null here, since the chain above returns early in that case.
        var model = new AssetRefModel(KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type),
            KnownTypes.FullName(assetType!), seed);
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// A bit count that is missing or not an int becomes 0 and fails the same test as an explicit 0
    /// or negative count. The model therefore has at least one word: 1 to 64 bits need one, 65 need
    /// (65 + 63) / 64 = 2.
    /// </summary>
    public static ParseResult<BitSetModel> ParseBitSet(INamedTypeSymbol type)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        var attribute = KnownTypes.FindAttribute(type, KnownTypes.BitSetAttribute)!;
        var bits = attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is int n ? n : 0;
        string? problem = null;
        if (bits <= 0)
        {
            problem = "it must hold at least one bit";
        }
        else if (TypeClassifier.InstanceFields(type).Any())
        {
            problem = "declare no fields; the generator adds the words";
        }
        if (problem is not null)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MalformedBitSet, type, type.Name, problem));
            return Result<BitSetModel>(null, diagnostics);
        }
        var seed = NamedInt(attribute, "Seed");
        var model = new BitSetModel(KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type), bits,
            seed != 0 ? seed : Seeds.FromName(type.Name));
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// The search starts at the base type, not the type itself, so the class must already derive
    /// from FrameBase in its own source. A wrong base is reported with the MissingFrame descriptor,
    /// which DeclarationSetBuilder also uses when no frame exists.
    /// </summary>
    public static ParseResult<FrameModel> ParseFrame(INamedTypeSymbol type)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var usable = CheckShape(type, diagnostics);
        if (!KnownTypes.DerivesFrom(type.BaseType, KnownTypes.FrameBase))
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.MissingFrame, type, type.Name));
            usable = false;
        }
        var model = new FrameModel(KnownTypes.Namespace(type), type.Name, KnownTypes.FullName(type), LocationInfo.From(type));
        return Result(usable ? model : null, diagnostics);
    }

    /// <summary>
    /// Picks the hash kind from the field's type, except that the ignore attribute is tested first
    /// and overrides it.
    /// </summary>
    private static EventHashKind EventHash(IFieldSymbol field)
    {
        if (KnownTypes.HasAttribute(field, KnownTypes.HashIgnoreAttribute))
        {
            return EventHashKind.Ignored;
        }
        var type = field.Type;
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return EventHashKind.Bool;
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                return EventHashKind.Value64;
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_Char:
                return EventHashKind.Value;
            case SpecialType.System_String:
                return EventHashKind.String;
        }
        // An enum has no SpecialType of its own and falls through the switch. It must be caught
        // before the last line, where it would count as a value type and become Struct. What
        // remains splits by kind: a float or a nullable int gives Struct, an array or a class
        // gives Identity.
        if (type.TypeKind == TypeKind.Enum)
        {
            return EventHashKind.Value;
        }
        return type.IsValueType ? EventHashKind.Struct : EventHashKind.Identity;
    }

    /// <summary>Partial and top-level: the generator completes the type in another part.</summary>
    private static bool CheckShape(INamedTypeSymbol type, List<DiagnosticInfo> diagnostics)
    {
        // Every part has to be a type declaration marked partial; enums and delegates have a
        // different syntax class and fail. Nested and generic types are refused as well, under the
        // same NotPartial diagnostic.
        var partial = type.DeclaringSyntaxReferences.All(r =>
            r.GetSyntax() is TypeDeclarationSyntax declaration
            && declaration.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));
        if (partial && type.ContainingType is null && !type.IsGenericType)
        {
            return true;
        }
        diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotPartial, type, type.Name));
        return false;
    }

    /// <summary>
    /// Stored fields are kept in layout order, and C# defines no order between fields in different
    /// parts of a partial struct. This only adds a diagnostic; it returns nothing, so the caller's
    /// usable flag and model are unaffected.
    /// </summary>
    private static void CheckFieldsInOnePart(INamedTypeSymbol type, List<DiagnosticInfo> diagnostics)
    {
        // Counts parts, not fields: two fields in one part count once. Const is tested separately
        // because a const field carries no static keyword.
        var partsWithFields = type.DeclaringSyntaxReferences.Count(r =>
            r.GetSyntax() is TypeDeclarationSyntax declaration
            && declaration.Members.OfType<FieldDeclarationSyntax>().Any(f =>
                !f.Modifiers.Any(m => m.IsKind(SyntaxKind.StaticKeyword) || m.IsKind(SyntaxKind.ConstKeyword))));
        if (partsWithFields > 1)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.FieldsInSeveralParts, type, type.Name));
        }
    }

    /// <summary>
    /// When the name is absent, FirstOrDefault yields a default pair whose constant has a null
    /// Value, which ends as 0. Callers cannot tell a missing argument from an explicit 0.
    /// </summary>
    private static int NamedInt(AttributeData attribute, string name)
        => attribute.NamedArguments.FirstOrDefault(a => a.Key == name).Value.Value as int? ?? 0;

    private static bool NamedBool(AttributeData attribute, string name)
        => attribute.NamedArguments.FirstOrDefault(a => a.Key == name).Value.Value as bool? ?? false;

    /// <summary>
    /// The list is copied into an array here, so this must come last; diagnostics added afterwards
    /// would be lost.
    /// </summary>
    private static ParseResult<T> Result<T>(T? model, List<DiagnosticInfo> diagnostics) where T : class
        => new(model, new EquatableArray<DiagnosticInfo>(diagnostics));
}
