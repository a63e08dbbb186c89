/*
 * Walks the metadata of a compiled assembly and returns one ForeignUse for each distinct pairing
 * of an own type with a foreign type or member. Scan goes type by type, handing handles to
 * TypeNames.Collect and signature blobs to CollectSignature or CollectLocals; BodyTokens supplies
 * the handles buried in the IL. TypeNames is also the provider that the signature decoder calls
 * back, so a decoded type comes out as a flat array of (assembly, type) pairs. Types defined in
 * the scanned assembly yield an empty array and drop out.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Riposte.Game.Tests.Layers;

/// <summary>A use of a type of another assembly, or of one of its members, by a type of the scanned assembly.</summary>
public readonly record struct ForeignUse(string User, string UserNamespace, string Assembly, string Type, string? Member);

/// <summary>Reads the compiled code of an assembly and lists what each of its types uses from other assemblies: base
/// types, interfaces, field, method and local signatures, attributes, and every type, method and field token in the
/// method bodies. What the compiler let through is what counts, whatever the source looked like.</summary>
public static class AssemblyReferences
{
    /// <summary>
    /// The reader works on the open stream, so the whole list is built before the method returns
    /// and disposes both. The path must point to a managed assembly; a missing file or one without
    /// metadata throws.
    /// </summary>
    public static List<ForeignUse> Scan(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        var uses = new List<ForeignUse>();
        var types = new TypeNames(md);

        foreach (TypeDefinitionHandle th in md.TypeDefinitions)
        {
            TypeDefinition td = md.GetTypeDefinition(th);
            (string user, string ns) = types.OwnName(th);
            // One set per type: a type that calls the same foreign method in ten places is
            // reported once, while two types calling it are reported separately.
            var found = new HashSet<(string, string, string?)>();
            void Add(EntityHandle h) => types.Collect(h, found);

            if (!td.BaseType.IsNil) Add(td.BaseType);
            foreach (InterfaceImplementationHandle ih in td.GetInterfaceImplementations()) Add(md.GetInterfaceImplementation(ih).Interface);
            // An attribute is recorded through its constructor, so a foreign one appears with the
            // member name .ctor.
            foreach (CustomAttributeHandle ch in td.GetCustomAttributes()) Add(md.GetCustomAttribute(ch).Constructor);
            foreach (GenericParameterHandle gh in td.GetGenericParameters())
                foreach (GenericParameterConstraintHandle c in md.GetGenericParameter(gh).GetConstraints())
                    Add(md.GetGenericParameterConstraint(c).Type);
            foreach (FieldDefinitionHandle fh in td.GetFields())
            {
                FieldDefinition f = md.GetFieldDefinition(fh);
                types.CollectSignature(f.Signature, found, field: true);
                foreach (CustomAttributeHandle ch in f.GetCustomAttributes()) Add(md.GetCustomAttribute(ch).Constructor);
            }
            foreach (MethodDefinitionHandle mh in td.GetMethods())
            {
                MethodDefinition m = md.GetMethodDefinition(mh);
                types.CollectSignature(m.Signature, found, field: false);
                foreach (CustomAttributeHandle ch in m.GetCustomAttributes()) Add(md.GetCustomAttribute(ch).Constructor);
                // Abstract and extern methods have no IL body and an address of 0; their signature
                // and attributes have been collected by now.
                if (m.RelativeVirtualAddress == 0) continue;
                MethodBodyBlock body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil) types.CollectLocals(body.LocalSignature, found);
                foreach (EntityHandle token in BodyTokens(body.GetILBytes()!)) Add(token);
            }
            foreach (var (assembly, type, member) in found) uses.Add(new ForeignUse(user, ns, assembly, type, member));
        }
        return uses;
    }

    /// <summary>
    /// Gives the operand kind of an opcode, from which BodyTokens knows how far to skip. Keys are
    /// signed 16-bit opcode values, so two-byte opcodes are negative: ceq, encoded FE 01, has the
    /// key -511.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens of a method body's instructions, in order.</summary>
    static IEnumerable<EntityHandle> BodyTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            // The byte FE introduces a two-byte opcode. Its key has FE in the high byte and the
            // second byte in the low one, matching OpCode.Value; an opcode not in the table
            // throws, so the scan cannot silently lose its place.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OperandType operand = Operands[value];
            switch (operand)
            {
                // These operands are tokens for metadata rows. The operand of ldstr is a token
                // too, but for the string heap, so it goes to the default case and is skipped as
                // four bytes.
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType
                    or OperandType.InlineSig:
                    yield return MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count followed by that many four-byte targets: with 3 targets
                // the operand is 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
    }

    /// <summary>Names the types a handle stands for, with the assembly each comes from (only other assemblies).</summary>
    sealed class TypeNames(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<(string, string)>, object?>
    {
        /// <summary>
        /// Stands for "nothing foreign". It is an initialised empty array, since a default
        /// ImmutableArray throws when enumerated or added to.
        /// </summary>
        static readonly ImmutableArray<(string, string)> None = ImmutableArray<(string, string)>.Empty;

        /// <summary>
        /// Nested types have no namespace of their own in metadata, so the recursion fetches it
        /// from the outermost type: B inside N.A gives the name N.A+B and the namespace N. The
        /// layer tests rely on this to judge nested types by their enclosing namespace.
        /// </summary>
        public (string Name, string Namespace) OwnName(TypeDefinitionHandle h)
        {
            TypeDefinition td = md.GetTypeDefinition(h);
            TypeDefinitionHandle outer = td.GetDeclaringType();
            if (!outer.IsNil)
            {
                (string name, string ns) = OwnName(outer);
                return (name + "+" + md.GetString(td.Name), ns);
            }
            string space = md.GetString(td.Namespace);
            return (space.Length == 0 ? md.GetString(td.Name) : space + "." + md.GetString(td.Name), space);
        }

        public void Collect(EntityHandle h, HashSet<(string, string, string?)> into)
        {
            // Kinds without a case, such as type, method and field definitions, belong to the
            // scanned assembly and add nothing.
            switch (h.Kind)
            {
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    foreach (var (a, t) in TypesOf(h)) into.Add((a, t, null));
                    break;
                case HandleKind.MemberReference:
                {
                    MemberReference m = md.GetMemberReference((MemberReferenceHandle)h);
                    string name = md.GetString(m.Name);
                    // The member belongs to the first type named (the generic type of an instantiation).
                    ImmutableArray<(string, string)> parent = TypesOf(m.Parent);
                    // For a call to Add on a List of Foo the parent decodes to List, then Foo. The
                    // entry for List gets the member name Add, and Foo is noted as a plain type
                    // use with a null member.
                    for (int i = 0; i < parent.Length; i++) into.Add((parent[i].Item1, parent[i].Item2, i == 0 ? name : null));
                    if (m.GetKind() == MemberReferenceKind.Method) CollectSignature(m.Signature, into, field: false);
                    else CollectSignature(m.Signature, into, field: true);
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    MethodSpecification s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A generic method call wraps the real method, which may be a member reference
                    // or a definition. The recursion records the former and ignores the latter;
                    // the type arguments below count either way.
                    Collect(s.Method, into);
                    foreach (var list in s.DecodeSignature(this, null))
                        foreach (var (a, t) in list) into.Add((a, t, null));
                    break;
                }
                case HandleKind.StandaloneSignature:
                    // Reached from calli instructions, whose operand is a bare method signature.
                    // Local signatures go through CollectLocals because their blob has another
                    // layout.
                    foreach (var (a, t) in Flatten(md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null)))
                        into.Add((a, t, null));
                    break;
            }
        }

        public void CollectSignature(BlobHandle sig, HashSet<(string, string, string?)> into, bool field)
        {
            // Field and method blobs are laid out differently, so the caller must say through
            // field which one it passes; the wrong decoder throws.
            var decoder = new SignatureDecoder<ImmutableArray<(string, string)>, object?>(this, md, null);
            BlobReader blob = md.GetBlobReader(sig);
            IEnumerable<(string, string)> found = field ? decoder.DecodeFieldSignature(ref blob) : Flatten(decoder.DecodeMethodSignature(ref blob));
            foreach (var (a, t) in found) into.Add((a, t, null));
        }

        public void CollectLocals(StandaloneSignatureHandle h, HashSet<(string, string, string?)> into)
        {
            foreach (var list in md.GetStandaloneSignature(h).DecodeLocalSignature(this, null))
                foreach (var (a, t) in list) into.Add((a, t, null));
        }

        static IEnumerable<(string, string)> Flatten(MethodSignature<ImmutableArray<(string, string)>> s) =>
            s.ReturnType.Concat(s.ParameterTypes.SelectMany(p => p));

        ImmutableArray<(string, string)> TypesOf(EntityHandle h) => h.Kind switch
        {
            HandleKind.TypeReference => GetTypeFromReference(md, (TypeReferenceHandle)h, 0),
            HandleKind.TypeSpecification => GetTypeFromSpecification(md, null, (TypeSpecificationHandle)h, 0),
            _ => None,
        };

        public ImmutableArray<(string, string)> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            TypeReference r = reader.GetTypeReference(handle);
            string name = reader.GetString(r.Name);
            EntityHandle scope = r.ResolutionScope;
            // The scope of a nested type is its enclosing type, so the loop climbs outwards,
            // putting each name in front: Enumerator inside List becomes List+Enumerator. It
            // leaves r at the outermost type, the one whose namespace is filled in.
            while (scope.Kind == HandleKind.TypeReference)
            {
                TypeReference outer = reader.GetTypeReference((TypeReferenceHandle)scope);
                name = reader.GetString(outer.Name) + "+" + name;
                r = outer;
                scope = outer.ResolutionScope;
            }
            if (scope.Kind != HandleKind.AssemblyReference) return None;
            string space = reader.GetString(r.Namespace);
            // This is the assembly named in the reference, which can be a facade and not the one
            // that implements the type.
            string assembly = reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name);
            return [(assembly, space.Length == 0 ? name : space + "." + name)];
        }

        public ImmutableArray<(string, string)> GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        public ImmutableArray<(string, string)> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<(string, string)> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        /// <summary>
        /// Arrays, references, pointers and pinned locals add no type of their own, so the
        /// element's types pass through unchanged.
        /// </summary>
        public ImmutableArray<(string, string)> GetSZArrayType(ImmutableArray<(string, string)> elementType) => elementType;
        public ImmutableArray<(string, string)> GetArrayType(ImmutableArray<(string, string)> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<(string, string)> GetByReferenceType(ImmutableArray<(string, string)> elementType) => elementType;
        public ImmutableArray<(string, string)> GetPointerType(ImmutableArray<(string, string)> elementType) => elementType;
        public ImmutableArray<(string, string)> GetPinnedType(ImmutableArray<(string, string)> elementType) => elementType;
        /// <summary>
        /// The generic type must come first: Collect attaches the member name to element 0.
        /// </summary>
        public ImmutableArray<(string, string)> GetGenericInstantiation(ImmutableArray<(string, string)> genericType, ImmutableArray<ImmutableArray<(string, string)>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        public ImmutableArray<(string, string)> GetGenericMethodParameter(object? context, int index) => None;
        public ImmutableArray<(string, string)> GetGenericTypeParameter(object? context, int index) => None;
        /// <summary>
        /// The modifier is dropped, so a type used merely as a custom modifier, such as
        /// IsExternalInit on init setters, is not listed from here.
        /// </summary>
        public ImmutableArray<(string, string)> GetModifiedType(ImmutableArray<(string, string)> modifier, ImmutableArray<(string, string)> unmodifiedType, bool isRequired) =>
            unmodifiedType;
        public ImmutableArray<(string, string)> GetFunctionPointerType(MethodSignature<ImmutableArray<(string, string)>> signature) => [.. Flatten(signature)];
    }
}
