using System.Collections;
using System.Globalization;
using System.Reflection;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.Layering;

/// <summary>
/// Every static field of an assembly, each as a short text of its value: numbers, flags and texts as
/// they are, a list by its count, a delegate by the method it calls, a scene object as live or gone
/// (a destroyed one counts as none, as the engine's own test for an empty slot does), any other object
/// by its type and its own fields one level down. Two snapshots that differ show what a stretch of
/// play left behind.
/// </summary>
public static class StaticSnapshot
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>The types whose statics are read: every non-generic type, and every closed generic one the assembly derives from.</summary>
    public static IEnumerable<Type> TypesOf(Assembly asm)
    {
        var types = asm.GetTypes();
        var seen = new HashSet<Type>();
        foreach (var t in types)
        {
            if (!t.ContainsGenericParameters && seen.Add(t)) yield return t;
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsGenericType && !b.ContainsGenericParameters && b.Assembly == asm && seen.Add(b)) yield return b;
        }
    }

    public static Dictionary<string, string> Take(Assembly asm)
    {
        var snap = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in TypesOf(asm))
        {
            // The compiler's own caches of lambdas and method groups are not the game's state.
            if (t.Name.Contains('<', StringComparison.Ordinal)) continue;
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                string value;
                try { value = Describe(f.GetValue(null), 2); }
                catch (TargetInvocationException e) { value = "throws " + e.InnerException?.GetType().Name; }
                snap[Name(t) + "." + f.Name] = value;
            }
        }
        return snap;
    }

    public static string Name(Type t) => t.IsGenericType
        ? t.FullName![..t.FullName!.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(",", t.GetGenericArguments().Select(a => a.Name)) + ">"
        : t.FullName!;

    public static string Describe(object? v, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case EngineObject o: return o.IsDestroyed ? "null" : "live " + o.GetType().Name;
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable x when v.GetType().IsPrimitive || v.GetType().IsEnum: return x.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Delegate del: return "-> " + string.Join(" + ", del.GetInvocationList().Select(d => d.Method.DeclaringType?.Name + "." + d.Method.Name));
            // A table of lists (the event bus's handlers) by what its lists hold: an emptied list is no entry.
            case IDictionary dict when depth > 0:
                var entries = new List<string>();
                foreach (DictionaryEntry e in dict)
                    if (e.Value is not ICollection { Count: 0 }) entries.Add(Describe(e.Key, 0) + ": " + Describe(e.Value, depth - 1));
                entries.Sort(StringComparer.Ordinal);
                return v.GetType().Name + " [" + string.Join(", ", entries) + "]";
            case ICollection c: return v.GetType().Name + " count " + c.Count.ToString(CultureInfo.InvariantCulture);
            case Type ty: return "typeof " + ty.Name;
        }
        var type = v.GetType();
        if (depth == 0 || !type.Assembly.FullName!.StartsWith("Quillorn", StringComparison.Ordinal)) return type.Name;
        var parts = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                if (f.Name.Contains("k__BackingField", StringComparison.Ordinal) || !f.Name.StartsWith('<'))
                    parts.Add(f.Name + "=" + Describe(f.GetValue(v), depth - 1));
            }
        }
        return type.Name + " { " + string.Join(", ", parts) + " }";
    }

    /// <summary>The fields whose text differs between two snapshots (or that one of them lacks).</summary>
    public static List<string> Differences(Dictionary<string, string> before, Dictionary<string, string> after, Func<string, bool> allowed)
    {
        var diff = new List<string>();
        foreach (var k in before.Keys.Union(after.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            if (allowed(k)) continue;
            before.TryGetValue(k, out var a);
            after.TryGetValue(k, out var b);
            if (a != b) diff.Add($"{k}: {a ?? "(absent)"}  =>  {b ?? "(absent)"}");
        }
        return diff;
    }
}
