using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Settings;

namespace Core;

/// <summary>What reading one stored root gave: the root (null when unreadable), what had to be mended, and why it failed.</summary>
public sealed record SavedRootRead<T>(T? Root, IReadOnlyList<string> Mended, bool MendedFromBackup, string? Failure) where T : class
{
    public bool Clean => Root != null && Mended.Count == 0;
}

/// <summary>
/// Reads a stored root and checks it against what the game needs, member by member. Fresh
/// defaults say which members the root has and what kind each is; <see cref="SavedRanges"/> says
/// which values the game can act on. A member that is missing, null where the game needs a value,
/// of the wrong kind, a number that does not fit its type or is not finite, out of range, or an
/// object whose type tag is not the game's own class for that place is mended: from the root's
/// backup (the save before) where that holds a sound value, else from the fresh default. Every
/// other member of the stored text is kept, and every mended member is named.
/// A text that cannot be parsed, or that holds none of the root's members (empty, blank, "null",
/// a bare reference), is unreadable. Whatever the JSON library throws on the way is the entry's
/// damage, never a crash. Older formats are merged onto fresh defaults first and then checked the same way.
/// </summary>
public static class SavedRootReader
{
    /// <summary>Members of the reader's own bookkeeping that no saved class has; never kept in a stored object.</summary>
    private static readonly string[] ForeignMetadata = ["$ref", "$id", "$values"];

    /// <summary>How many members the last pass may still mend after a failed conversion before the text counts as unreadable.</summary>
    private const int MaxLateMends = 64;

    public static SavedRootRead<T> Read<T>(string? text, int version, string? backupText, Func<T> fresh) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return Failed<T>(text == null ? "it is missing" : "it is empty");
        try
        {
            JObject stored;
            try { stored = DataManager.ParseTree(text)!; }
            catch (Common.Exceptions.JsonExtendedException ex) when (ex.InnerException is JsonException inner)
            {
                // Name the root, as a typed read does.
                return Failed<T>(new Common.Exceptions.JsonExtendedException(Common.Exceptions.JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {inner.Message}", inner).Message);
            }
            var freshTree = DataManager.ToTree(fresh());
            if (version == global::Settings.Version.VersionSettings.LAST_VERSION)
            {
                if (!HoldsAnyMember(stored, freshTree)) return Failed<T>("it holds no saved data");
            }
            else
            {
                // An older format: what it lacks takes the fresh defaults, silently (that is migration, not damage).
                var merged = (JObject)freshTree.DeepClone();
                merged.Merge(stored, DataManager.MergeSettings);
                stored = merged;
            }

            var walk = new Walk(RootName<T>(), BackupTree(backupText, freshTree));
            walk.Object(stored, freshTree, walk.Backup, "", "");
            var root = Convert<T>(stored, freshTree, walk);
            return root == null
                ? Failed<T>(walk.LastFailure ?? "it cannot be turned into the game's data")
                : new SavedRootRead<T>(root, walk.Mended.ToArray(), walk.FromBackup, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the library or a model throws while reading is this entry's damage.
            return Failed<T>(ex.Message);
        }
    }

    /// <summary>
    /// The checked tree as a root object. Should a conversion still fail at some member (a check
    /// missed a case), that member is set back to its fresh default and the conversion tried again.
    /// </summary>
    private static T? Convert<T>(JObject stored, JObject freshTree, Walk walk) where T : class
    {
        for (int attempt = 0; attempt <= MaxLateMends; attempt++)
        {
            try { return stored.ToObject<T>(DataManager.DefaultSerializer); }
            catch (Exception ex) when (ex is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException or NullReferenceException or InvalidOperationException)
            {
                walk.LastFailure = ex.Message;
                string? path = ex switch
                {
                    JsonSerializationException s => s.Path,
                    JsonReaderException r => r.Path,
                    _ => null,
                };
                if (string.IsNullOrEmpty(path) || stored.SelectToken(path) is not { } bad || bad == stored) return null;
                var want = freshTree.SelectToken(path);
                if (want != null && !JToken.DeepEquals(want, bad)) bad.Replace(want.DeepClone());
                else if (bad.Parent is JProperty prop && prop.Parent is JObject) prop.Remove();
                else if (bad.Parent is JArray arr) arr.Remove(bad);
                else return null;
                walk.Mended.Add(path);
            }
        }
        return null;
    }

    private static string RootName<T>() =>
        typeof(T) == typeof(global::Settings.Audio.AudioSettings) ? SavedRanges.AudioRoot
        : typeof(T) == typeof(global::Settings.Version.VersionSettings) ? SavedRanges.VersionRoot
        : SavedRanges.GameRoot;

    private static SavedRootRead<T> Failed<T>(string why) where T : class => new(null, Array.Empty<string>(), false, why);

    /// <summary>The backup as a tree of the same root class, or null when it cannot serve.</summary>
    private static JObject? BackupTree(string? backupText, JObject freshTree)
    {
        if (string.IsNullOrWhiteSpace(backupText)) return null;
        try
        {
            var tree = DataManager.ParseTree(backupText);
            return tree != null && SameClass(tree, freshTree) && HoldsAnyMember(tree, freshTree) ? tree : null;
        }
        catch (Common.Exceptions.JsonExtendedException) { return null; }
    }

    private static bool HoldsAnyMember(JObject stored, JObject freshTree)
    {
        foreach (var p in freshTree.Properties())
            if (p.Name != "$type" && stored.TryGetValue(p.Name, out var v) && v.Type != JTokenType.Null) return true;
        return false;
    }

    private static bool SameClass(JObject a, JObject b) =>
        !(a["$type"] is JValue ta && b["$type"] is JValue tb && !Equals(ta.Value, tb.Value));

    /// <summary>The member that says which slot of a fixed list an entry is for (the airplane list is one entry per type).</summary>
    private const string SlotMember = "_type";

    /// <summary>An entry of a list kept one per type must be for the type of its place.</summary>
    private static bool SameSlot(JToken have, JToken want) =>
        !(want is JObject wo && wo[SlotMember] is JValue w && have is JObject ho && !(ho[SlotMember] is JValue h && JToken.DeepEquals(h, w)));

    private enum Kind { Null, Object, Array, Integer, Number, Boolean, Text, Other }

    private static Kind KindOf(JToken t) => t.Type switch
    {
        JTokenType.Null or JTokenType.Undefined => Kind.Null,
        JTokenType.Object => Kind.Object,
        JTokenType.Array => Kind.Array,
        JTokenType.Integer => Kind.Integer,
        JTokenType.Float => Kind.Number,
        JTokenType.Boolean => Kind.Boolean,
        JTokenType.String => Kind.Text,
        _ => Kind.Other,
    };

    /// <summary>
    /// Whether a stored value can stand where the fresh tree has <paramref name="want"/>: the same
    /// kind, a whole number that fits 32 bits where one is wanted, a finite number that fits a float
    /// (a whole number will do) where a number is wanted.
    /// </summary>
    private static bool Fits(JToken have, JToken want)
    {
        var k = KindOf(want);
        var h = KindOf(have);
        switch (k)
        {
            case Kind.Integer:
                return h == Kind.Integer && SavedRanges.WholeNumber((JValue)have) is not null;
            case Kind.Number:
                if (h == Kind.Integer) return SavedRanges.WholeNumber((JValue)have) is not null || ((JValue)have).Value is long;
                return h == Kind.Number && SavedRanges.Number((JValue)have) is double d && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;
            default:
                return h == k;
        }
    }

    /// <summary>One walk over a stored tree beside the fresh tree and the backup, mending as it goes.</summary>
    private sealed class Walk(string root, JObject? backup)
    {
        public readonly JObject? Backup = backup;
        public readonly List<string> Mended = new();
        public bool FromBackup;
        public string? LastFailure;

        /// <summary>Checks the members of <paramref name="have"/> against <paramref name="want"/>; <paramref name="good"/> is the backup's object at the same place, or null.</summary>
        public void Object(JObject have, JObject want, JToken? good, string rule, string name)
        {
            var goodObj = good as JObject;
            if (!Tag(have, want, goodObj, name)) return;
            if (goodObj != null && !SameClass(goodObj, have)) goodObj = null;
            foreach (var meta in ForeignMetadata)
                if (have.Remove(meta)) Mended.Add(Join(name, meta));
            if (IsDictionary(want)) { Dictionary(have, want, goodObj, rule, name); return; }
            foreach (var p in want.Properties())
            {
                if (p.Name == "$type") continue;
                var w = p.Value;
                var childRule = rule.Length == 0 ? p.Name : rule + "." + p.Name;
                var childName = Join(name, p.Name);
                var g = goodObj?[p.Name];
                if (KindOf(w) == Kind.Null)
                {
                    // The fresh default holds nothing here (a date not set yet): only the rule, if any, speaks.
                    if (have.TryGetValue(p.Name, out var h0) && h0 is JValue hv0 && KindOf(h0) != Kind.Null && SavedRanges.For(root, childRule) is { } r0 && !r0.Holds(hv0))
                        Replace(h0, w, g, r0, childName);
                    continue;
                }
                if (!have.TryGetValue(p.Name, out var h) || !Fits(h, w))
                {
                    if (h == null) { have[p.Name] = JValue.CreateNull(); h = have[p.Name]!; }
                    Replace(h, w, g, SavedRanges.For(root, childRule), childName, childRule);
                    continue;
                }
                Value(h, w, g, childRule, childName);
            }
        }

        /// <summary>Checks one member that is of the right kind: its rule if it is a value, its members if it is an object or a list.</summary>
        private void Value(JToken have, JToken want, JToken? good, string rule, string name)
        {
            switch (have)
            {
                case JObject ho when want is JObject wo:
                    Object(ho, wo, good, rule, name);
                    break;
                case JArray ha when want is JArray wa:
                    Array(ha, wa, good as JArray, rule, name);
                    break;
                case JValue hv:
                    if (SavedRanges.For(root, rule) is { } r && !r.Holds(hv)) Replace(hv, want, good, r, name);
                    break;
            }
        }

        private void Array(JArray have, JArray want, JArray? good, string rule, string name)
        {
            var itemRule = rule + "[*]";
            for (int i = 0; i < want.Count; i++)
            {
                var itemName = $"{name}[{i}]";
                var w = want[i];
                var g = good != null && i < good.Count && SameSlot(good[i], w) ? good[i] : null;
                if (i >= have.Count) { have.Add(JValue.CreateNull()); Replace(have[i], w, g, SavedRanges.For(root, itemRule), itemName, itemRule); continue; }
                if (KindOf(w) == Kind.Null) continue;
                if (!Fits(have[i], w)) { Replace(have[i], w, g, SavedRanges.For(root, itemRule), itemName, itemRule); continue; }
                if (!SameSlot(have[i], w) && have[i] is JObject entry && w is JObject wantEntry)
                {
                    // The entry says it is for another slot: the place in the list decides; the rest of it is kept.
                    Mended.Add(itemName + "." + SlotMember);
                    entry[SlotMember] = wantEntry[SlotMember]!.DeepClone();
                }
                Value(have[i], w, g, itemRule, itemName);
            }
        }

        /// <summary>
        /// A dictionary's entries: each must have a sound value (and, for enumeration keys, a key that
        /// exists). A bad entry takes the backup's entry of the same key, else the fresh one; with
        /// neither it is dropped. Entries the fresh dictionary has and the stored one lacks are added.
        /// </summary>
        private void Dictionary(JObject have, JObject want, JObject? good, string rule, string name)
        {
            var entryRule = rule + ".*";
            var r = SavedRanges.For(root, entryRule);
            JToken? sample = null;
            foreach (var p in want.Properties()) if (p.Name != "$type") { sample = p.Value; break; }
            bool Sound(JToken v) => v is JValue jv && (sample == null || Fits(v, sample)) && (r == null ? sample != null : r.Holds(jv));
            foreach (var p in have.Properties().ToArray())
            {
                if (p.Name == "$type" || Sound(p.Value)) continue;
                var childName = Join(name, p.Name);
                Mended.Add(childName);
                if (good?[p.Name] is JValue gv && Sound(gv)) { p.Value = gv.DeepClone(); FromBackup = true; }
                else if (want[p.Name] is JValue fv) p.Value = fv.DeepClone();
                else p.Remove();
            }
            foreach (var p in want.Properties())
            {
                if (p.Name == "$type" || have.ContainsKey(p.Name)) continue;
                Mended.Add(Join(name, p.Name));
                if (good?[p.Name] is JValue gv && Sound(gv)) { have[p.Name] = gv.DeepClone(); FromBackup = true; }
                else have[p.Name] = p.Value.DeepClone();
            }
        }

        /// <summary>
        /// The object's type tag must name the game's class for this place (or one of its kind, as the
        /// two kinds of achievement). A foreign, unknown or malformed tag is mended to the backup's or
        /// the fresh tag. False when the object cannot be checked further (another kind of entry, left as it is).
        /// </summary>
        private bool Tag(JObject have, JObject want, JObject? good, string name)
        {
            if (want["$type"] is not JValue { Type: JTokenType.String } wantTag) return true;
            var wantType = SavedTypesBinder.Instance.TypeOfTag((string)wantTag!);
            var tag = have["$type"];
            var haveType = tag is JValue { Type: JTokenType.String } ht ? SavedTypesBinder.Instance.TypeOfTag((string)ht!) : null;
            if (haveType != null && haveType == wantType) return true;
            if (haveType != null && wantType != null && Related(haveType, wantType)) return false;
            Mended.Add(Join(name, "$type"));
            var goodTag = good?["$type"] is JValue { Type: JTokenType.String } gt ? SavedTypesBinder.Instance.TypeOfTag((string)gt!) : null;
            JToken use = wantTag;
            if (goodTag != null && goodTag == wantType) { use = good!["$type"]!; FromBackup = true; }
            have.Remove("$type");
            have.AddFirst(new JProperty("$type", use.DeepClone()));
            return true;
        }

        private static bool Related(Type a, Type b) =>
            a.BaseType != null && a.BaseType == b.BaseType && a.BaseType != typeof(object) && a.BaseType.IsAbstract;

        private static bool IsDictionary(JObject want) =>
            want["$type"] is JValue { Type: JTokenType.String } t && ((string)t!).StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal);

        /// <summary>
        /// Puts a sound value in place of <paramref name="bad"/>: the backup's when it fits and keeps
        /// the rule, else the fresh one, else the rule's fallback. An object or list taken over is
        /// checked in its turn.
        /// </summary>
        private void Replace(JToken bad, JToken want, JToken? good, SavedRule? rule, string name, string? ruleKey = null)
        {
            Mended.Add(name);
            // Where the fresh default holds nothing (a date never set), any value of the backup's that keeps the rule will do.
            bool fits = good != null && (KindOf(want) == Kind.Null ? good is JValue && KindOf(good) != Kind.Null : Fits(good, want));
            if (good != null && fits && SameSlot(good, want) && (want is not JObject wo || good is not JObject go || SameClass(go, wo)))
            {
                var candidate = good.DeepClone();
                bad = Put(bad, candidate);
                if (candidate is JValue cv ? rule == null || rule.Holds(cv) : true)
                {
                    FromBackup = true;
                    if (candidate is JContainer) Recheck(candidate, want, ruleKey);
                    return;
                }
            }
            var fresh = want.DeepClone();
            bad = Put(bad, fresh);
            if (fresh is JContainer) { Recheck(fresh, want, ruleKey); return; }
            if (rule != null && fresh is JValue fv && !rule.Holds(fv) && rule.Fallback != null) Put(bad, rule.Fallback(fv));
        }

        /// <summary>Checks an object or list just taken over; what it holds is mended from fresh defaults only.</summary>
        private void Recheck(JToken taken, JToken want, string? ruleKey)
        {
            if (ruleKey == null) return;
            var inner = new Walk(root, null);
            switch (taken)
            {
                case JObject o when want is JObject w: inner.Object(o, w, null, ruleKey, ""); break;
                case JArray a when want is JArray w: inner.Array(a, w, null, ruleKey, ""); break;
            }
        }

        /// <summary>Puts <paramref name="value"/> in place of <paramref name="at"/> and returns what now stands there.</summary>
        private static JToken Put(JToken at, JToken value)
        {
            // The library keeps the old token when an equal value replaces it.
            if (at.Type == value.Type && JToken.DeepEquals(at, value)) return at;
            at.Replace(value);
            return value;
        }

        private static string Join(string name, string member) => name.Length == 0 ? member : name + "." + member;
    }
}
