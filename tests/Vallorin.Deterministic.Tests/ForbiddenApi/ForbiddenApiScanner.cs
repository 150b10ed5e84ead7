/*
 * Walks the metadata of an assembly file and collects, per method, the forbidden things found in
 * its signature, locals and instructions. Scan visits each method and passes those with a body to
 * ScanBody, which decodes the IL one instruction at a time and hands member and type tokens to
 * CheckMember. Describe and DescribeType turn a token into names, and TypeNameProvider builds
 * those names in one uniform text form. The checks are therefore string comparisons, so the
 * forbidden lists, OpenName and FloatName all depend on the exact spelling the provider produces.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Vallorin.Deterministic.Tests.ForbiddenApi;

using EntityHandle = System.Reflection.Metadata.EntityHandle;

/// <summary>
/// Reads an assembly's IL and reports what deterministic code must not use: floating point
/// (constants, conversions, float/double locals, fields, signatures and calls), System.Math,
/// System.MathF, System.Random, System.DateTime, System.HashCode, string hashes and hashes of
/// references, Dictionary iteration, and the unstable sorts of Array and List. It sees IL only, so
/// a dictionary iterated through an interface (LINQ over IEnumerable) is not caught.
/// </summary>
public static partial class ForbiddenApiScanner
{
    /// <summary>
    /// Built by reflection from the public static fields of OpCodes. Value is a signed short, so
    /// two-byte codes are negative; the cast to ushort turns them into keys such as 0xFE01, the
    /// form ScanBody composes.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => (ushort)code.Value);

    /// <summary>
    /// Compared with OpCode.Name, so the spelling must be that of System.Reflection.Emit, in lower
    /// case with dots.
    /// </summary>
    private static readonly HashSet<string> FloatOpCodes =
    [
        "ldc.r4", "ldc.r8", "conv.r4", "conv.r8", "conv.r.un", "ckfinite",
        "ldind.r4", "ldind.r8", "stind.r4", "stind.r8",
        "ldelem.r4", "ldelem.r8", "stelem.r4", "stelem.r8",
    ];

    /// <summary>
    /// Names are in open form: arity after a backtick, nested types after a plus sign, no type
    /// arguments. Using any member of these types, or the type itself as an operand, is a
    /// violation.
    /// </summary>
    private static readonly HashSet<string> ForbiddenTypes =
    [
        "System.Math", "System.MathF", "System.Random", "System.DateTime", "System.HashCode",
        "System.Collections.Generic.Dictionary`2+Enumerator",
        "System.Collections.Generic.Dictionary`2+KeyCollection",
        "System.Collections.Generic.Dictionary`2+ValueCollection",
        "System.Collections.Generic.Dictionary`2+KeyCollection+Enumerator",
        "System.Collections.Generic.Dictionary`2+ValueCollection+Enumerator",
    ];

    /// <summary>
    /// Type and member joined by a dot, without parameters, so one entry covers all overloads.
    /// Properties appear under their getter's name, as in get_Keys.
    /// </summary>
    private static readonly HashSet<string> ForbiddenMembers =
    [
        "System.String.GetHashCode",
        "System.Collections.Generic.Dictionary`2.GetEnumerator",
        "System.Collections.Generic.Dictionary`2.get_Keys",
        "System.Collections.Generic.Dictionary`2.get_Values",
        "System.Array.Sort",
        "System.Collections.Generic.List`1.Sort",
        "System.MemoryExtensions.Sort",
    ];

    /// <summary>
    /// Scans every method body of <paramref name="assembly"/> (which must be loaded from a file).
    /// Methods for which <paramref name="exempt"/> answers true are skipped. Each violation is one
    /// line naming the method and what it uses.
    /// </summary>
    public static IReadOnlyList<string> Scan(Assembly assembly, Func<MethodBase, bool>? exempt = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // Assemblies loaded from memory have an empty Location, and the scan needs the file
        // because it reads raw metadata and IL.
        if (string.IsNullOrEmpty(assembly.Location))
        {
            throw new ArgumentException($"Assembly {assembly.FullName} has no file to read.", nameof(assembly));
        }

        using var file = File.OpenRead(assembly.Location);
        using var pe = new PEReader(file);
        MetadataReader reader = pe.GetMetadataReader();
        var names = new TypeNameProvider();
        var violations = new List<string>();

        // The definitions include nested types, so the classes the compiler makes for lambdas,
        // iterators and async methods are scanned too, under their own names.
        foreach (TypeDefinitionHandle typeHandle in reader.TypeDefinitions)
        {
            TypeDefinition type = reader.GetTypeDefinition(typeHandle);
            foreach (MethodDefinitionHandle methodHandle in type.GetMethods())
            {
                MethodDefinition method = reader.GetMethodDefinition(methodHandle);
                // The exemption needs a reflected method. If the handle cannot be resolved, the
                // method is scanned rather than skipped.
                if (exempt is not null && Resolve(assembly, methodHandle) is { } reflected && exempt(reflected))
                {
                    continue;
                }
                string where = $"{TypeNameProvider.FullName(reader, typeHandle)}.{reader.GetString(method.Name)}";
                // A set, so a method that uses the same thing ten times gives one line; ordinal
                // sorting keeps the report's order stable within a method.
                var found = new SortedSet<string>(StringComparer.Ordinal);

                MethodSignature<string> signature = method.DecodeSignature(names, null);
                if (MentionsFloat(signature.ReturnType) || signature.ParameterTypes.Any(MentionsFloat))
                {
                    found.Add("has float or double in its signature");
                }
                // Abstract, interface and extern methods have no IL, which the metadata marks with
                // address 0; their signatures have been checked above.
                if (method.RelativeVirtualAddress != 0)
                {
                    ScanBody(reader, pe.GetMethodBody(method.RelativeVirtualAddress), names, found);
                }
                violations.AddRange(found.Select(what => $"{where}: {what}"));
            }
        }
        return violations;
    }

    /// <summary>
    /// Finds the reflection object with the same metadata token as the handle, so that callers can
    /// write exemptions against MethodBase. Null stands for a token that reflection rejects.
    /// </summary>
    private static MethodBase? Resolve(Assembly assembly, MethodDefinitionHandle handle)
    {
        try
        {
            return assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(handle));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static void ScanBody(MetadataReader reader, MethodBodyBlock body, TypeNameProvider names, SortedSet<string> found)
    {
        // The handle is nil for a method that declares no locals, and there is no signature to
        // read then.
        if (!body.LocalSignature.IsNil)
        {
            StandaloneSignature locals = reader.GetStandaloneSignature(body.LocalSignature);
            if (locals.DecodeLocalSignature(names, null).Any(MentionsFloat))
            {
                found.Add("has a float or double local");
            }
        }

        BlobReader il = body.GetILReader();
        string? constrainedTo = null;
        // Each pass must consume the opcode and its whole operand. A wrong operand size would make
        // the next pass read operand bytes as an opcode and garble the rest of the method.
        while (il.RemainingBytes > 0)
        {
            ushort value = il.ReadByte();
            // 0xFE introduces a two-byte opcode: the bytes FE 16 become 0xFE16, the constrained
            // prefix.
            if (value == 0xFE)
            {
                value = (ushort)(0xFE00 | il.ReadByte());
            }
            OpCode code = OpCodesByValue[value];
            if (FloatOpCodes.Contains(code.Name!))
            {
                found.Add($"uses floating point ({code.Name})");
            }

            // The constrained prefix applies only to the instruction right after it, so its type
            // is taken out and cleared on each pass before the new instruction is examined.
            string? constrainedBefore = constrainedTo;
            constrainedTo = null;
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    EntityHandle token = MetadataTokens.EntityHandle(il.ReadInt32());
                    // Only the type is remembered here; it decides how CheckMember judges the
                    // virtual call that follows.
                    if (code == OpCodes.Constrained)
                    {
                        constrainedTo = DescribeType(reader, token, names);
                        break;
                    }
                    CheckMember(reader, token, names, code, constrainedBefore, found);
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many 4-byte branch offsets: 3
                    // targets take 4 + 12 bytes.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                // The remaining operand kinds take 4 bytes, among them long branches, int
                // constants, string tokens and the float of ldc.r4, whose opcode has been reported
                // above.
                default:
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Applies three separate checks to one operand, so a single instruction can add more than one
    /// finding. The operand may be a method, a field or a bare type; for a bare type member is null
    /// and the member checks don't apply.
    /// </summary>
    private static void CheckMember(
        MetadataReader reader, EntityHandle token, TypeNameProvider names, OpCode code, string? constrainedTo, SortedSet<string> found)
    {
        (string typeName, string? member, IEnumerable<string> mentioned) = Describe(reader, token, names);
        // Without type arguments the name fits the forbidden lists: sorting a list of ints becomes
        // System.Collections.Generic.List`1.Sort.
        string openType = OpenName(typeName);
        string display = member is null ? openType : $"{openType}.{member}";

        if (ForbiddenTypes.Contains(openType) || (member is not null && ForbiddenMembers.Contains(display)))
        {
            found.Add($"uses {display}");
        }
        // A virtual call to object.GetHashCode with no constrained prefix is made on a reference,
        // so it may give an identity or string hash. With a prefix, the call is reported only when
        // the type is string; a struct or a type parameter such as !!0 passes.
        if (openType == "System.Object" && member == "GetHashCode" && code == OpCodes.Callvirt
            && (constrainedTo is null || constrainedTo == "System.String"))
        {
            found.Add(constrainedTo is null
                ? "hashes a reference with object.GetHashCode (identity or string hash)"
                : "uses System.String.GetHashCode");
        }
        // Uses the full typeName, not openType, because the type arguments are what reveals a
        // List`1<System.Single>.
        if (MentionsFloat(typeName) || mentioned.Any(MentionsFloat))
        {
            found.Add($"uses float or double through {display}");
        }
    }

    /// <summary>The declaring type, member name and signature types of a token operand.</summary>
    private static (string Type, string? Member, IEnumerable<string> Mentioned) Describe(
        MetadataReader reader, EntityHandle token, TypeNameProvider names)
    {
        // The token's kind depends on where the member lives: definitions belong to the scanned
        // assembly, while references point to other assemblies or to members of constructed
        // generic types.
        switch (token.Kind)
        {
            case HandleKind.MethodDefinition:
                {
                    MethodDefinition method = reader.GetMethodDefinition((MethodDefinitionHandle)token);
                    MethodSignature<string> signature = method.DecodeSignature(names, null);
                    return (TypeNameProvider.FullName(reader, method.GetDeclaringType()), reader.GetString(method.Name),
                        signature.ParameterTypes.Append(signature.ReturnType));
                }
            case HandleKind.FieldDefinition:
                {
                    FieldDefinition field = reader.GetFieldDefinition((FieldDefinitionHandle)token);
                    return (TypeNameProvider.FullName(reader, field.GetDeclaringType()), reader.GetString(field.Name),
                        [field.DecodeSignature(names, null)]);
                }
            case HandleKind.MemberReference:
                {
                    MemberReference reference = reader.GetMemberReference((MemberReferenceHandle)token);
                    string parent = DescribeType(reader, reference.Parent, names);
                    // Methods and fields have different signature formats, so the reference must
                    // be asked for its kind before it is decoded.
                    IEnumerable<string> mentioned = reference.GetKind() == MemberReferenceKind.Method
                        ? SignatureTypes(reference.DecodeMethodSignature(names, null))
                        : [reference.DecodeFieldSignature(names, null)];
                    return (parent, reader.GetString(reference.Name), mentioned);
                }
            case HandleKind.MethodSpecification:
                {
                    // A generic method instantiation: describe the method itself plus its type arguments.
                    var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)token);
                    (string type, string? member, IEnumerable<string> mentioned) = Describe(reader, instantiation.Method, names);
                    // The method's own signature shows only placeholders such as !!0. Adding the
                    // type arguments makes a call with float as its argument visible to
                    // MentionsFloat.
                    return (type, member, mentioned.Concat(instantiation.DecodeSignature(names, null)));
                }
            default:
                // Type tokens, as used by newarr, box or ldtoken, end here: no member and nothing
                // further mentioned.
                return (DescribeType(reader, token, names), null, []);
        }
    }

    private static IEnumerable<string> SignatureTypes(MethodSignature<string> signature) =>
        signature.ParameterTypes.Append(signature.ReturnType);

    /// <summary>
    /// A member reference's parent can also be a method definition, for which the declaring type is
    /// named. Kinds without a type name give the name of the kind, which matches no forbidden
    /// entry.
    /// </summary>
    private static string DescribeType(MetadataReader reader, EntityHandle handle, TypeNameProvider names) => handle.Kind switch
    {
        HandleKind.TypeDefinition => TypeNameProvider.FullName(reader, (TypeDefinitionHandle)handle),
        HandleKind.TypeReference => TypeNameProvider.FullName(reader, (TypeReferenceHandle)handle),
        HandleKind.TypeSpecification => reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(names, null),
        HandleKind.MethodDefinition => TypeNameProvider.FullName(reader, reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()),
        _ => handle.Kind.ToString(),
    };

    /// <summary>
    /// Cuts at the first angle bracket. A nested type has its arguments at the very end, so
    /// Dictionary`2+Enumerator&lt;System.Int32,System.Int32&gt; is reduced to
    /// Dictionary`2+Enumerator with its namespace kept.
    /// </summary>
    private static string OpenName(string typeName)
    {
        int generic = typeName.IndexOf('<');
        return generic < 0 ? typeName : typeName[..generic];
    }

    /// <summary>
    /// Searches the whole text, so a float inside an array, a by-reference type, a pointer or a
    /// type argument counts as well.
    /// </summary>
    private static bool MentionsFloat(string typeName) => FloatName().IsMatch(typeName);

    /// <summary>
    /// The look-around accepts only whole names: System.Single[] and List`1&lt;System.Double&gt;
    /// match, while My.System.Single and System.SingleValue do not.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.`+])System\.(Single|Double)(?![\w`])")]
    private static partial Regex FloatName();

    /// <summary>Turns signature types into readable full names ("System.Collections.Generic.List`1&lt;System.Int32&gt;").</summary>
    private sealed class TypeNameProvider : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Nested types carry no namespace of their own, so the name is built from the outermost
        /// type inwards, joined by plus signs.
        /// </summary>
        public static string FullName(MetadataReader reader, TypeDefinitionHandle handle)
        {
            TypeDefinition type = reader.GetTypeDefinition(handle);
            string name = reader.GetString(type.Name);
            TypeDefinitionHandle declaring = type.GetDeclaringType();
            if (!declaring.IsNil)
            {
                return $"{FullName(reader, declaring)}+{name}";
            }
            string ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : $"{ns}.{name}";
        }

        /// <summary>
        /// For a reference, nesting shows in the resolution scope, which is then the enclosing
        /// type's reference. The result has the same form as for a definition, so both can be
        /// compared with the same lists.
        /// </summary>
        public static string FullName(MetadataReader reader, TypeReferenceHandle handle)
        {
            TypeReference type = reader.GetTypeReference(handle);
            string name = reader.GetString(type.Name);
            if (type.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                return $"{FullName(reader, (TypeReferenceHandle)type.ResolutionScope)}+{name}";
            }
            string ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : $"{ns}.{name}";
        }

        /// <summary>
        /// The enum's member names equal the type names, so Single becomes System.Single, the form
        /// FloatName looks for.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => $"System.{typeCode}";

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => FullName(reader, handle);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => FullName(reader, handle);

        /// <summary>
        /// Decodes with this same provider, so nested specifications come out in the same notation.
        /// </summary>
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string GetSZArrayType(string elementType) => $"{elementType}[]";

        /// <summary>
        /// The number of commas is the rank less one: rank 2 gives [,].
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => $"{elementType}[{new string(',', shape.Rank - 1)}]";

        public string GetByReferenceType(string elementType) => $"{elementType}&";

        public string GetPointerType(string elementType) => $"{elementType}*";

        /// <summary>
        /// Pinning doesn't change which type is used, so the element's name is passed through.
        /// </summary>
        public string GetPinnedType(string elementType) => elementType;

        /// <summary>
        /// Custom modifiers are dropped for the same reason; otherwise they would become part of
        /// the name and hinder the comparisons.
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        /// <summary>
        /// The arguments come after the open name in angle brackets, which is what lets OpenName
        /// cut them off and FloatName find them.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
            $"{genericType}<{string.Join(",", typeArguments)}>";

        /// <summary>
        /// Scans pass a null generic context, so parameters stay positional: !!0 for a method's
        /// first and, below, !0 for a type's first.
        /// </summary>
        public string GetGenericMethodParameter(object? genericContext, int index) => $"!!{index}";

        public string GetGenericTypeParameter(object? genericContext, int index) => $"!{index}";

        /// <summary>
        /// Spells out the return and parameter types, so a function pointer that takes or returns a
        /// float is recognized too.
        /// </summary>
        public string GetFunctionPointerType(MethodSignature<string> signature) =>
            $"method {signature.ReturnType}({string.Join(",", signature.ParameterTypes)})";
    }
}
