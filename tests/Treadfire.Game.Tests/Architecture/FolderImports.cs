/*
 * Works out which top-level namespace folders of an assembly depend on which, by reflection and by
 * walking the raw bytes of method bodies. Of is the entry point: for each type under the root it
 * gathers the types named in the declaration and code, breaks them down into their parts in a set,
 * and keeps those under the target root as Use records. Graph then folds such records into a
 * sorted map of folder to folders. The one piece of shared state is a table of opcodes, built
 * once, which the byte walk needs to know how far to step.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Treadfire.Game.Tests.Architecture;

/// Which folders of a compiled assembly use which: read from the types themselves (base types,
/// interfaces, fields, signatures, locals) and from the IL of every method body, compiler-made
/// closures and iterators included, so a using directive that is never used counts for nothing and a
/// fully qualified name counts as much as an imported one. A folder is the first namespace segment
/// after <c>rootNamespace</c> ("Treadfire.Game.Content.Showcase" is in "Content").
internal static class FolderImports
{
    /// <summary>
    /// DeclaredOnly charges an inherited member to the type that declares it, not to each subclass
    /// as well.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode as a signed 16-bit number, so two-byte opcodes have negative keys: ceq
    /// is 0xFE01, which is -511. TypesInIl has to build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// One use of a type of another folder: by whom, of what.
    public readonly record struct Use(string FromFolder, string ToFolder, string FromType, string ToType);

    /// Every use from one folder of <paramref name="assembly"/> of a type whose namespace starts with
    /// <paramref name="targetRoot"/> in another folder.
    public static List<Use> Of(Assembly assembly, string rootNamespace, string targetRoot)
    {
        var uses = new List<Use>();
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type.Namespace, rootNamespace);
            if (from is null) continue;
            // A fresh set per type gives one Use per pair of types, however often the one names
            // the other.
            var seen = new HashSet<Type>();
            foreach (var used in TypesUsedBy(type)) Collect(used, seen);
            foreach (var used in seen)
            {
                var to = FolderOf(used.Namespace, targetRoot);
                // Uses inside one folder are dropped only when both roots are the same. Under
                // different roots, equal names are different folders: Treadfire.Game.Core and
                // Treadfire.Engine.Core both come out as "Core".
                if (to is null || (to == from && targetRoot == rootNamespace)) continue;
                uses.Add(new Use(from, to, type.FullName ?? type.Name, used.FullName ?? used.Name));
            }
        }
        return uses;
    }

    /// The folder list: for each folder, the folders it uses, sorted.
    public static SortedDictionary<string, SortedSet<string>> Graph(IEnumerable<Use> uses)
    {
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var u in uses)
        {
            // A folder gets an entry only when it uses something, so look folders up with
            // TryGetValue. Ordinal order keeps the listing the same under every culture.
            if (!graph.TryGetValue(u.FromFolder, out var set)) graph[u.FromFolder] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(u.ToFolder);
        }
        return graph;
    }

    /// <summary>
    /// Returns null for a namespace outside the root, which callers take as "skip this type".
    /// </summary>
    private static string? FolderOf(string? ns, string root)
    {
        if (ns is null) return null;
        if (ns == root) return "(root)";
        // The added dot stops a mere shared prefix from matching: "Treadfire.GameTools" is not
        // under "Treadfire.Game".
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Adds a type and all it is built from. Dictionary&lt;string, Foo[]&gt; adds itself, the open
    /// Dictionary&lt;,&gt;, string, Foo[] and Foo. A type already in the set ends the recursion,
    /// and a bare generic parameter is skipped because it names no real type.
    /// </summary>
    private static void Collect(Type? type, HashSet<Type> seen)
    {
        if (type is null || type.IsGenericParameter || !seen.Add(type)) return;
        if (type.HasElementType) Collect(type.GetElementType(), seen);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            Collect(type.GetGenericTypeDefinition(), seen);
            foreach (var a in type.GetGenericArguments()) Collect(a, seen);
        }
        if (type.IsNested) Collect(type.DeclaringType, seen);
    }

    /// <summary>
    /// Yields lazily and may repeat itself or yield generic parameters; Collect sorts that out.
    /// </summary>
    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        if (type.BaseType is not null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(Everything)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Everything)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(Everything)) if (e.EventHandlerType is not null) yield return e.EventHandlerType;
        // GetMethods leaves constructors out, and they hold the code of field initialisers, static
        // ones included.
        var methods = type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            MethodBody? body;
            // The body is fetched into a variable declared outside because C# allows no yield
            // return inside a try that has a catch. When there is no body to read, the signature
            // has already been counted.
            try { body = m.GetMethodBody(); }
            catch (InvalidOperationException) { continue; }
            if (body is null) continue;
            foreach (var local in body.LocalVariables) yield return local.LocalType;
            var il = body.GetILAsByteArray();
            if (il is null) continue;
            foreach (var used in TypesInIl(type, m, il)) yield return used;
        }
    }

    /// The types named by the member and type tokens of a method body.
    private static IEnumerable<Type> TypesInIl(Type owner, MethodBase method, byte[] il)
    {
        // Tokens in generic code can refer to the type parameters of the type or method, and
        // resolving them needs these arguments as context.
        var typeArgs = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        // Each turn must move past exactly one opcode and its operand. One byte too few or too
        // many and operand bytes would be read as opcodes from there on.
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            // Without the opcode the operand's length is unknown, so the rest of the body cannot
            // be read.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, at);
                    // A switch holds its count and then one 4-byte target per case: 3 cases take 4
                    // + 12 = 16 bytes.
                    at += 4 + 4 * count;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    MemberInfo? member;
                    // A token that does not resolve is passed over; the position has already moved
                    // past it, so the walk goes on.
                    try { member = owner.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    switch (member)
                    {
                        case Type t:
                            yield return t;
                            break;
                        case FieldInfo f:
                            if (f.DeclaringType is not null) yield return f.DeclaringType;
                            yield return f.FieldType;
                            break;
                        case MethodBase mb:
                            if (mb.DeclaringType is not null) yield return mb.DeclaringType;
                            // A constructor is no MethodInfo, so it gives only its declaring type.
                            if (mb is MethodInfo called) yield return called.ReturnType;
                            break;
                    }
                    break;
                default:
                    // The remaining operand kinds, such as long branches, int constants, strings,
                    // signatures and short floats, all take 4 bytes.
                    at += 4;
                    break;
            }
        }
    }
}
