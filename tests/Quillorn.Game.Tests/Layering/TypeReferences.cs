using System.Reflection;
using System.Reflection.Emit;

namespace Quillorn.Game.Tests.Layering;

/// <summary>
/// Which types each type of an assembly uses: its base type and interfaces, the types of its fields,
/// properties and method signatures, and every type, method or field its method bodies name (read
/// from the IL). Compiler-made nested types (lambdas, iterators) count for the type they sit in.
/// </summary>
public static class TypeReferences
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static TypeReferences()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[(short)(op.Value & 0xff)] = op;
        }
    }

    /// <summary>The outermost type a (possibly nested) type sits in.</summary>
    public static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>For every outermost type of <paramref name="asm"/>, the types of the same assembly it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> Of(Assembly asm)
    {
        var map = new Dictionary<Type, HashSet<Type>>();
        foreach (var t in asm.GetTypes())
        {
            var owner = Outer(t);
            if (!map.TryGetValue(owner, out var used)) map[owner] = used = new HashSet<Type>();
            void Use(Type? u)
            {
                if (u == null) return;
                if (u.HasElementType) { Use(u.GetElementType()); return; }
                if (u.IsGenericType && !u.IsGenericTypeDefinition)
                {
                    foreach (var a in u.GetGenericArguments()) Use(a);
                    u = u.GetGenericTypeDefinition();
                }
                if (u.IsGenericParameter || u.Assembly != asm) return;
                var o = Outer(u);
                if (o != owner) used.Add(o);
            }
            Use(t.BaseType);
            foreach (var i in t.GetInterfaces()) Use(i);
            foreach (var f in t.GetFields(All)) Use(f.FieldType);
            foreach (var p in t.GetProperties(All)) Use(p.PropertyType);
            foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType);
                foreach (var p in m.GetParameters()) Use(p.ParameterType);
                ReadBody(m, Use);
            }
        }
        return map;
    }

    private static void ReadBody(MethodBase m, Action<Type?> use)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { return; }
        if (il == null) return;
        var module = m.Module;
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xfe) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    try
                    {
                        var member = module.ResolveMember(token, typeArgs, methodArgs);
                        switch (member)
                        {
                            case Type ty: use(ty); break;
                            case FieldInfo f: use(f.DeclaringType); use(f.FieldType); break;
                            case MethodBase mb:
                                use(mb.DeclaringType);
                                if (mb is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) use(a);
                                break;
                        }
                    }
                    catch (ArgumentException) { }
                    catch (TypeLoadException) { }
                    break;
                default: i += 4; break;
            }
        }
    }

    /// <summary>The namespace graph at a depth: "Game.UI.Hud" at depth 1 is "Game", at depth 2 "Game.UI".</summary>
    public static Dictionary<string, HashSet<string>> NamespaceGraph(Assembly asm, int depth, Func<Type, bool>? include = null)
    {
        static string Cut(string? ns, int depth)
        {
            if (string.IsNullOrEmpty(ns)) return "(global)";
            var parts = ns.Split('.');
            return string.Join('.', parts.Take(depth));
        }
        var g = new Dictionary<string, HashSet<string>>();
        foreach (var (from, to) in Of(asm))
        {
            if (include != null && !include(from)) continue;
            var a = Cut(from.Namespace, depth);
            if (!g.TryGetValue(a, out var set)) g[a] = set = new HashSet<string>();
            foreach (var t in to)
            {
                if (include != null && !include(t)) continue;
                var b = Cut(t.Namespace, depth);
                if (b != a) set.Add(b);
            }
        }
        return g;
    }

    /// <summary>The strongly connected groups of more than one node (each is a cycle or several).</summary>
    public static List<List<string>> Cycles(Dictionary<string, HashSet<string>> g)
    {
        int index = 0;
        var idx = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var on = new HashSet<string>();
        var result = new List<List<string>>();
        void Visit(string v)
        {
            idx[v] = low[v] = index++;
            stack.Push(v);
            on.Add(v);
            foreach (var w in g.TryGetValue(v, out var s) ? s : [])
            {
                if (!idx.TryGetValue(w, out int wi)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (on.Contains(w)) low[v] = Math.Min(low[v], wi);
            }
            if (low[v] != idx[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); on.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); result.Add(group); }
        }
        foreach (var v in g.Keys.OrderBy(k => k, StringComparer.Ordinal)) if (!idx.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>One line per edge inside a group, naming a type pair that makes it ("A -> B: A.T uses B.U").</summary>
    public static IEnumerable<string> Explain(Assembly asm, IReadOnlyCollection<string> group, int depth)
    {
        static string Cut(string? ns, int depth) => string.IsNullOrEmpty(ns) ? "(global)" : string.Join('.', ns.Split('.').Take(depth));
        var seen = new Dictionary<(string, string), List<string>>();
        foreach (var (from, to) in Of(asm))
        {
            var a = Cut(from.Namespace, depth);
            if (!group.Contains(a)) continue;
            foreach (var t in to)
            {
                var b = Cut(t.Namespace, depth);
                if (b == a || !group.Contains(b)) continue;
                if (!seen.TryGetValue((a, b), out var l)) seen[(a, b)] = l = new List<string>();
                l.Add($"{from.FullName} uses {t.FullName}");
            }
        }
        foreach (var ((a, b), l) in seen.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
            yield return $"{a} -> {b} ({l.Count}): {string.Join("; ", l.Take(4))}";
    }
}
