/*
 * Turns a parsed JSON token into a typed object by reflection. Read picks a branch from the target
 * type, and lists, maps and nested definitions call it again for their parts, so the path grows
 * with the depth. ReadObject creates a definition, matches JSON names to its members, then looks
 * for missing required fields and runs the definition's own check. The member being filled travels
 * along as the source of the rule attributes. An instance holds just the file and entry names for
 * error messages, while the member tables are static, shared by all readers and guarded by a lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Content.Files;

/// <summary>
/// Fills a definition object from one entry of a data file. A definition is a plain class whose
/// field initialisers are the defaults, so a file states only what differs. Public fields and
/// settable properties are read under their lower-camel names; a name the definition lacks, a
/// value of the wrong kind, an unknown enumeration name or a number outside its rule stops the
/// load with the file, the entry and the path of the field.
/// </summary>
public sealed class ContentReader
{
    public string File { get; }
    public string Entry { get; }

    public ContentReader(string file, string entry)
    {
        File = file;
        Entry = entry;
    }

    /// <summary>
    /// Builds the exception without throwing it. Callers write "throw Error(...)", which lets the
    /// compiler see that the branch ends there.
    /// </summary>
    public ContentException Error(string path, string problem) => new(File, Entry, path, problem);

    /// <summary>
    /// The root has no member behind it, so no rule attributes apply to it and a null token for a
    /// class is refused.
    /// </summary>
    public T Read<T>(JToken token) => (T)Read(typeof(T), token, "", null)!;

    /// <summary>
    /// An index joins without a dot: "guns" and "[2]" give "guns[2]", and adding "type" gives
    /// "guns[2].type". If either side is empty, the other is returned alone.
    /// </summary>
    public static string Join(string path, string field)
    {
        if (string.IsNullOrEmpty(field)) return path;
        if (string.IsNullOrEmpty(path)) return field;
        return field.StartsWith('[') ? path + field : path + "." + field;
    }

    /// <summary>The name a member has in the files.</summary>
    public static string FileName(string memberName)
    {
        // Only the first letter after the underscores changes: "_MaxSpeed" becomes "maxSpeed", but
        // "HPMax" becomes "hPMax".
        var n = memberName.TrimStart('_');
        return n.Length == 0 ? n : char.ToLowerInvariant(n[0]) + n[1..];
    }

    /// <summary>
    /// The rules argument is the field or property being filled. Lists and maps hand it on to their
    /// elements, so Within(0, 20) on a map tests each value in it. A nested definition does not
    /// receive it, because its members bring their own.
    /// </summary>
    private object? Read(Type t, JToken tok, string path, MemberInfo? rules)
    {
        var under = Nullable.GetUnderlyingType(t);
        // Null is accepted for a nullable value type, or for a class, list or map whose member is
        // annotated as nullable. A string refuses null even when annotated.
        if (tok.Type == JTokenType.Null)
        {
            if (under != null || (!t.IsValueType && t != typeof(string) && IsNullableReference(rules))) return null;
            throw Error(path, "must not be null");
        }
        if (under != null) t = under;

        if (t == typeof(float) || t == typeof(double))
        {
            double v = Number(tok, path);
            CheckNumber(v, path, rules);
            // The cast to object keeps the float boxed as a float. Without it the conditional
            // would widen both results to double, and setting a float field by reflection would
            // fail. The whole-number branch below casts for the same reason.
            return t == typeof(float) ? (object)ParseFloat(tok) : v;
        }
        if (t == typeof(int) || t == typeof(short) || t == typeof(long))
        {
            long v = Whole(tok, path, t);
            CheckNumber(v, path, rules);
            return t == typeof(int) ? (object)(int)v : t == typeof(short) ? (object)(short)v : v;
        }
        if (t == typeof(bool))
        {
            if (tok.Type != JTokenType.Boolean) throw Error(path, $"must be true or false, got {Describe(tok)}");
            return tok.Value<bool>();
        }
        if (t == typeof(string))
        {
            if (tok.Type != JTokenType.String) throw Error(path, $"must be a text, got {Describe(tok)}");
            var s = tok.Value<string>()!;
            // On a text, Required also demands at least one character. That the field is present
            // at all is tested in ReadObject.
            if (rules?.GetCustomAttribute<RequiredAttribute>() != null && s.Length == 0) throw Error(path, "must not be empty");
            return s;
        }
        if (t.IsEnum) return EnumValue(t, tok, path);
        if (t == typeof(Vector2))
        {
            var v = Numbers(tok, path, 2, "[x, y]", rules);
            return new Vector2(v[0], v[1]);
        }
        if (t == typeof(Vector3))
        {
            var v = Numbers(tok, path, 3, "[x, y, z]", rules);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (t == typeof(Color))
        {
            if (tok.Type == JTokenType.String)
            {
                var s = tok.Value<string>()!;
                // Without the leading "#" the digits become empty and fail the length test, so
                // "ff0000" is refused, as is the short form "#f00".
                var h = s.StartsWith('#') ? s[1..] : "";
                if ((h.Length == 6 || h.Length == 8) && h.All(Uri.IsHexDigit)) return Color.FromHex(s);
            }
            throw Error(path, $"must be a colour \"#rrggbb\" or \"#rrggbbaa\", got {Describe(tok)}");
        }
        if (t.IsArray)
        {
            if (tok is not JArray arr) throw Error(path, $"must be a list, got {Describe(tok)}");
            CheckCount(arr.Count, path, rules);
            var el = t.GetElementType()!;
            var result = Array.CreateInstance(el, arr.Count);
            for (int i = 0; i < arr.Count; i++) result.SetValue(Read(el, arr[i], $"{path}[{i}]", rules), i);
            return result;
        }
        // Must come before the general class branch, since a dictionary is a class too and would
        // otherwise be read as a definition with named fields.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (tok is not JObject obj) throw Error(path, $"must be an object, got {Describe(tok)}");
            CheckCount(obj.Count, path, rules);
            var args = t.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var p in obj.Properties())
            {
                var at = Join(path, p.Name);
                object key = args[0] == typeof(string) ? p.Name
                    : args[0].IsEnum ? EnumName(args[0], p.Name, at)
                    : throw new InvalidOperationException($"Map keys of {args[0].Name} are not readable from files");
                dict[key] = Read(args[1], p.Value, at, rules);
            }
            return dict;
        }
        if (t.IsClass && !t.IsAbstract) return ReadObject(t, tok, path);
        // An unsupported member type is a mistake in the definition class, not in the data, so
        // this is not a ContentException.
        throw new InvalidOperationException($"{t.Name} is not readable from files");
    }

    private static bool IsNullableReference(MemberInfo? m)
    {
        if (m == null) return false;
        var ctx = new NullabilityInfoContext();
        var info = m switch
        {
            FieldInfo f => ctx.Create(f),
            PropertyInfo p => ctx.Create(p),
            _ => null,
        };
        return info?.WriteState == NullabilityState.Nullable;
    }

    /// <summary>A definition object: its defaults, then every field the file states.</summary>
    public object ReadObject(Type t, JToken tok, string path)
    {
        if (tok is not JObject obj) throw Error(path, $"must be an object, got {Describe(tok)}");
        var target = Activator.CreateInstance(t) ?? throw new InvalidOperationException($"Cannot create {t.Name}");
        var members = Members(t);
        foreach (var p in obj.Properties())
        {
            // The lookup is case-sensitive, and an unknown name stops the load, so a misspelt
            // field cannot silently leave its default in place.
            if (!members.TryGetValue(p.Name, out var m))
                throw Error(Join(path, p.Name), $"unknown field (known: {string.Join(", ", members.Keys)})");
            var value = Read(MemberType(m), p.Value, Join(path, p.Name), m);
            if (m is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)m).SetValue(target, value);
        }
        foreach (var (name, m) in members)
            if (m.GetCustomAttribute<RequiredAttribute>() != null && obj.Property(name) == null)
                throw Error(Join(path, name), "missing");
        // Runs last, so rules across fields see the final values. Nested definitions have already
        // checked themselves by then, because Read finished them first.
        if (target is IContentChecked c) c.Check(new ContentCheck(this, path));
        return target;
    }

    /// <summary>
    /// Access goes through the lock. A table is not changed once stored, so ReadObject can go
    /// through it after the lock is released.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> MemberCache = new();

    private static Dictionary<string, MemberInfo> Members(Type t)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(t, out var found)) return found;
            var d = new Dictionary<string, MemberInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.IsInitOnly && f.GetCustomAttribute<NotInFileAttribute>() == null) d[f.GetCustomAttribute<FileNameAttribute>()?.Name ?? FileName(f.Name)] = f;
            // Properties come after fields, so one with the same file name replaces the field.
            // Init-only properties count as settable here, while readonly fields are left out
            // above.
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<NotInFileAttribute>() == null)
                    d[p.GetCustomAttribute<FileNameAttribute>()?.Name ?? FileName(p.Name)] = p;
            MemberCache[t] = d;
            return d;
        }
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private double Number(JToken tok, string path)
    {
        if (tok.Type is JTokenType.Integer or JTokenType.Float) return tok.Value<double>();
        throw Error(path, $"must be a number, got {Describe(tok)}");
    }

    // The text as written, rounded once to the nearest float: the same value a C# literal gives.
    private static float ParseFloat(JToken tok)
    {
        var raw = ((JValue)tok).Value;
        return raw switch
        {
            decimal m => float.Parse(m.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
            long l => l,
            System.Numerics.BigInteger b => (float)b,
            double d => (float)d,
            _ => Convert.ToSingle(raw, CultureInfo.InvariantCulture),
        };
    }

    private long Whole(JToken tok, string path, Type t)
    {
        // A number written with a fraction part is refused even when it is whole, such as 3.0.
        if (tok.Type != JTokenType.Integer) throw Error(path, $"must be a whole number, got {Describe(tok)}");
        var raw = ((JValue)tok).Value;
        // An integer beyond the range of long is held as a BigInteger, so it stops here before the
        // range test.
        if (raw is not long v) throw Error(path, $"is too large, got {Describe(tok)}");
        // Limits follow the target type, so the caller's narrowing cast cannot lose digits: 40000
        // for a short exceeds 32767 and is refused.
        long min = t == typeof(short) ? short.MinValue : t == typeof(int) ? int.MinValue : long.MinValue;
        long max = t == typeof(short) ? short.MaxValue : t == typeof(int) ? int.MaxValue : long.MaxValue;
        if (v < min || v > max) throw Error(path, $"is too large, got {Describe(tok)}");
        return v;
    }

    private float[] Numbers(JToken tok, string path, int n, string shape, MemberInfo? rules)
    {
        if (tok is not JArray arr || arr.Count != n || arr.Any(e => e.Type is not (JTokenType.Integer or JTokenType.Float)))
            throw Error(path, $"must be {shape}, got {Describe(tok)}");
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            CheckNumber(arr[i].Value<double>(), $"{path}[{i}]", rules);
            v[i] = ParseFloat(arr[i]);
        }
        return v;
    }

    private object EnumValue(Type t, JToken tok, string path)
    {
        if (tok.Type != JTokenType.String) throw Error(path, $"must be a name ({string.Join(", ", Enum.GetNames(t))}), got {Describe(tok)}");
        return EnumName(t, tok.Value<string>()!, path);
    }

    private object EnumName(Type t, string name, string path)
    {
        // Comparing with the declared names first matters because Enum.Parse alone would also
        // accept a number such as "3" or a comma-separated list.
        foreach (var n in Enum.GetNames(t))
            if (n == name) return Enum.Parse(t, n);
        throw Error(path, $"unknown name \"{name}\" (known: {string.Join(", ", Enum.GetNames(t))})");
    }

    private void CheckNumber(double v, string path, MemberInfo? rules)
    {
        if (rules == null) return;
        // A member may carry several rules, and the first that fails is reported: 1.5 under
        // Within(0, 1) gives "must be within 0…1, got 1.5".
        foreach (var r in rules.GetCustomAttributes<NumberRuleAttribute>())
            if (r.Check(v) is { } problem) throw Error(path, problem);
    }

    private void CheckCount(int n, string path, MemberInfo? rules)
    {
        // Without a Count attribute the chain yields null and any length passes.
        if (rules?.GetCustomAttribute<CountAttribute>()?.Check(n) is { } problem) throw Error(path, problem);
    }

    /// <summary>How a wrong value is shown back: numbers and names as written, the rest by kind.</summary>
    public static string Describe(JToken tok) => tok.Type switch
    {
        JTokenType.Integer or JTokenType.Float => Convert.ToString(((JValue)tok).Value, CultureInfo.InvariantCulture) ?? "?",
        JTokenType.String => "\"" + tok.Value<string>() + "\"",
        JTokenType.Boolean => tok.Value<bool>() ? "true" : "false",
        JTokenType.Null => "null",
        JTokenType.Array => $"a list of {((JArray)tok).Count}",
        JTokenType.Object => "an object",
        _ => tok.Type.ToString().ToLowerInvariant(),
    };
}
