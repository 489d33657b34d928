/*
 * Builds a graph of which namespaces use which, by walking the metadata and IL of assembly files.
 * Read opens each assembly and hands it to Add, which goes through the type definitions and sends
 * each type reference it meets to a local Use function; that filters the namespace and records an
 * edge. Tokens pulls the references out of method bodies, and TypeNames turns handles and
 * signatures into namespace names. Edges then holds the full graph, and EdgesAtDepth folds it into
 * a coarser one.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Sparrowcap.Tests;

/// <summary>
/// The namespace dependency graph of compiled assemblies, read from their metadata: every type a type names in its
/// base types, interfaces, fields, method signatures, local variables and method bodies (calls, fields, casts, new
/// objects, tokens) counts, so a reference through a parent namespace's implicit scope or a fully qualified name
/// is seen as well as one through a using directive. Compiler-generated nested types (closures, iterators, async
/// state machines) count for the type that holds them.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Maps each opcode to the kind of operand that follows it, which Tokens needs to know how far
    /// to step. Keys are signed: ceq is 0xFE01, stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> m_OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value, op => op.OperandType);

    /// <summary>Edges between namespaces (both inside <c>prefix</c>), each with the types that make it.</summary>
    public Dictionary<(string From, string To), SortedSet<string>> Edges { get; } = [];

    /// <summary>Every namespace that declares a type.</summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Held without a trailing dot; Inside and Cut account for the dot themselves.
    /// </summary>
    private readonly string prefix;

    private NamespaceGraph(string prefix) => this.prefix = prefix;

    /// <summary>Reads the types of the given assemblies whose namespaces start with <paramref name="prefix"/>.</summary>
    public static NamespaceGraph Read(string prefix, params Assembly[] assemblies)
    {
        var graph = new NamespaceGraph(prefix);
        foreach (var assembly in assemblies)
        {
            // The file on disk is read, so the assemblies must have been loaded from one. Stream
            // and PE reader stay open until Add returns, because the metadata reader works on
            // their memory.
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            graph.Add(pe.GetMetadataReader(), pe);
        }
        return graph;
    }

    /// <summary>The graph with every namespace cut to its first <paramref name="depth"/> parts below the prefix.</summary>
    public Dictionary<(string From, string To), SortedSet<string>> EdgesAtDepth(int depth)
    {
        var cut = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var ((from, to), types) in Edges)
        {
            // With prefix Sparrowcap and depth 1, an edge from Sparrowcap.Recording.Data to
            // Sparrowcap.Platform.Json becomes Recording to Platform; the keys no longer carry the
            // prefix.
            var key = (Cut(from, depth), Cut(to, depth));
            // Two namespaces under the same cut name would give an edge from a node to itself, so
            // it is dropped.
            if (key.Item1 == key.Item2)
            {
                continue;
            }
            if (!cut.TryGetValue(key, out var set))
            {
                // A new set is made for the cut graph, so that merging types into it leaves the
                // sets in Edges alone.
                cut[key] = set = new SortedSet<string>(StringComparer.Ordinal);
            }
            set.UnionWith(types);
        }
        return cut;
    }

    private string Cut(string ns, int depth)
    {
        // Expects a namespace that passed Inside. The extra 1 skips the dot, and the prefix itself
        // gives an empty name.
        string rest = ns.Length > prefix.Length ? ns[(prefix.Length + 1)..] : "";
        var parts = rest.Split('.', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('.', parts.Take(depth));
    }

    private void Add(MetadataReader reader, PEReader pe)
    {
        var provider = new TypeNames(reader);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            // Metadata gives a nested type no namespace of its own, so it is taken from the
            // outermost type around it.
            string from = provider.NamespaceOf(handle);
            if (!Inside(from))
            {
                continue;
            }
            Namespaces.Add(from);
            string owner = provider.OuterName(handle);
            // Saves repeated work within one type definition. A nested type starts with a set of
            // its own but reports the same owner, and the sorted set in Edges merges the two.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            void Use(string? ns)
            {
                // Drops missing names, the type's own namespace and everything outside the prefix;
                // seen.Add comes last, so only names that qualify are remembered.
                if (ns is not null && ns != from && Inside(ns) && seen.Add(ns))
                {
                    Note(from, ns, owner);
                }
            }

            // Interfaces have no base type, and their handle is nil.
            if (!type.BaseType.IsNil)
            {
                provider.Visit(type.BaseType, Use);
            }
            foreach (var i in type.GetInterfaceImplementations())
            {
                provider.Visit(reader.GetInterfaceImplementation(i).Interface, Use);
            }
            foreach (var f in type.GetFields())
            {
                // Decoding gives back a delegate, and the second call runs it, which is when the
                // namespaces are reported. The Use passed to the decoder is the context that the
                // interface requires.
                reader.GetFieldDefinition(f).DecodeSignature(provider, Use)(Use);
            }
            foreach (var p in type.GetProperties())
            {
                // A property signature holds its type and, for an indexer, the index parameters;
                // Each reports both.
                TypeNames.Each(reader.GetPropertyDefinition(p).DecodeSignature(provider, Use), Use);
            }
            foreach (var m in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(m);
                TypeNames.Each(method.DecodeSignature(provider, Use), Use);
                // Abstract and extern methods have no IL, which shows as address 0, so there is no
                // body to read.
                if (method.RelativeVirtualAddress != 0)
                {
                    var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                    if (!body.LocalSignature.IsNil)
                    {
                        foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, Use))
                        {
                            local(Use);
                        }
                    }
                    foreach (var token in Tokens(body.GetILBytes()))
                    {
                        provider.Visit(MetadataTokens.EntityHandle(token), Use);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The added dot keeps a prefix such as Sparrowcap from matching a namespace like
    /// SparrowcapTools.
    /// </summary>
    private bool Inside(string ns) => ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal);

    private void Note(string from, string to, string type)
    {
        // The set is created on the first edge between two namespaces; later types join it, and a
        // type already there changes nothing.
        if (!Edges.TryGetValue((from, to), out var types))
        {
            Edges[(from, to)] = types = new SortedSet<string>(StringComparer.Ordinal);
        }
        types.Add(type);
    }

    /// <summary>The metadata tokens that the instructions of a method body name.</summary>
    private static IEnumerable<int> Tokens(byte[]? il)
    {
        if (il is null)
        {
            yield break;
        }
        int at = 0;
        while (at < il.Length)
        {
            // The byte 0xFE announces a two-byte opcode. FE 01 becomes 0xFE01, and the cast to
            // short turns it into -511, the form used as key in the table.
            short code = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            // Stepping must be exact: one wrong operand size and the following bytes would be read
            // as opcodes. A code missing from the table throws here.
            var operand = m_OperandTypes[code];
            switch (operand)
            {
                // These operands are four-byte metadata tokens that name a type or a member, which
                // is what the graph needs.
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then one four-byte target for each case: three
                    // cases take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(operand);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the operand's size in bytes. The default of 4 covers long branch targets, 32-bit
    /// integers and string tokens, and also ShortInlineR, which is a four-byte float despite its
    /// name.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>Names the namespaces that signatures and tokens reach.</summary>
    private sealed class TypeNames(MetadataReader reader) : ISignatureTypeProvider<Action<Action<string?>>, Action<string?>>
    {
        /// <summary>
        /// Climbs to the outermost type, since that is where metadata stores the namespace.
        /// </summary>
        public string NamespaceOf(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            return outer.IsNil ? reader.GetString(type.Namespace) : NamespaceOf(outer);
        }

        /// <summary>
        /// Climbs the same way, so a closure or iterator class is listed under the type written in
        /// the source.
        /// </summary>
        public string OuterName(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            return outer.IsNil ? $"{reader.GetString(type.Namespace)}.{reader.GetString(type.Name)}" : OuterName(outer);
        }

        private string? NamespaceOf(TypeReferenceHandle handle)
        {
            var type = reader.GetTypeReference(handle);
            // A reference to a nested type has its enclosing type as scope, so the climb goes on
            // until the scope is something else, such as an assembly.
            return type.ResolutionScope.Kind == HandleKind.TypeReference
                ? NamespaceOf((TypeReferenceHandle)type.ResolutionScope)
                : reader.GetString(type.Namespace);
        }

        public void Visit(EntityHandle handle, Action<string?> use)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    use(NamespaceOf((TypeDefinitionHandle)handle));
                    break;
                case HandleKind.TypeReference:
                    use(NamespaceOf((TypeReferenceHandle)handle));
                    break;
                // Constructed types such as arrays and generic instances are stored as a
                // signature, which is decoded and run at once.
                case HandleKind.TypeSpecification:
                    reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, use)(use);
                    break;
                case HandleKind.MethodDefinition:
                    use(NamespaceOf(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.FieldDefinition:
                    use(NamespaceOf(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                    break;
                case HandleKind.MemberReference:
                    // The parent of a member reference is usually the type that declares it,
                    // possibly a constructed one, so it goes through Visit again.
                    Visit(reader.GetMemberReference((MemberReferenceHandle)handle).Parent, use);
                    break;
                case HandleKind.MethodSpecification:
                    // A call to a generic method with explicit types counts both the method's
                    // declaring type and each type argument.
                    var generic = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Visit(generic.Method, use);
                    foreach (var argument in generic.DecodeSignature(this, use))
                    {
                        argument(use);
                    }
                    break;
                // Other handle kinds name no type to count here and are passed over.
                default:
                    break;
            }
        }

        /// <summary>
        /// A decoded type is represented by a delegate that reports its namespaces when called.
        /// Larger signatures are built by combining these, and nothing is reported until the
        /// outermost one runs.
        /// </summary>
        public Action<Action<string?>> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) =>
            use => use(NamespaceOf(handle));

        public Action<Action<string?>> GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) =>
            use => use(NamespaceOf(handle));

        public Action<Action<string?>> GetTypeFromSpecification(MetadataReader r, Action<string?> context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            use => Visit(handle, use);

        /// <summary>
        /// Built-in types such as int or string have no type handle in a signature and add nothing
        /// to the graph.
        /// </summary>
        public Action<Action<string?>> GetPrimitiveType(PrimitiveTypeCode typeCode) => _ => { };

        /// <summary>
        /// An array adds no namespace of its own, so the element's delegate is handed on;
        /// references, pointers and pinned locals below do the same.
        /// </summary>
        public Action<Action<string?>> GetSZArrayType(Action<Action<string?>> elementType) => elementType;

        public Action<Action<string?>> GetArrayType(Action<Action<string?>> elementType, ArrayShape shape) => elementType;

        public Action<Action<string?>> GetByReferenceType(Action<Action<string?>> elementType) => elementType;

        public Action<Action<string?>> GetPointerType(Action<Action<string?>> elementType) => elementType;

        public Action<Action<string?>> GetPinnedType(Action<Action<string?>> elementType) => elementType;

        /// <summary>
        /// Reports the generic type and then its arguments, nested ones included: a Dictionary with
        /// List values reports the namespaces of Dictionary, its key, List and the list's element.
        /// </summary>
        public Action<Action<string?>> GetGenericInstantiation(Action<Action<string?>> genericType, ImmutableArray<Action<Action<string?>>> typeArguments) =>
            use =>
            {
                genericType(use);
                foreach (var argument in typeArguments)
                {
                    argument(use);
                }
            };

        /// <summary>
        /// A type parameter stands for no particular type, so it reports nothing; the actual
        /// argument is counted where the generic is instantiated.
        /// </summary>
        public Action<Action<string?>> GetGenericMethodParameter(Action<string?> context, int index) => _ => { };

        public Action<Action<string?>> GetGenericTypeParameter(Action<string?> context, int index) => _ => { };

        /// <summary>
        /// The modifier, for example the marker on a volatile field, is left out, and the type it
        /// decorates is what counts.
        /// </summary>
        public Action<Action<string?>> GetModifiedType(Action<Action<string?>> modifier, Action<Action<string?>> unmodifiedType, bool isRequired) => unmodifiedType;

        public Action<Action<string?>> GetFunctionPointerType(MethodSignature<Action<Action<string?>>> signature) =>
            use => Each(signature, use);

        /// <summary>
        /// Shared by methods, properties and function pointers. A void return is a primitive here
        /// and reports nothing.
        /// </summary>
        public static void Each(MethodSignature<Action<Action<string?>>> signature, Action<string?> use)
        {
            signature.ReturnType(use);
            foreach (var parameter in signature.ParameterTypes)
            {
                parameter(use);
            }
        }
    }
}
