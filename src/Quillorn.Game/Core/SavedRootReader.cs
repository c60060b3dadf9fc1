using Newtonsoft.Json.Linq;

namespace Core;

/// <summary>What reading one stored root gave: the root (null when unreadable), what had to be mended, and why it failed.</summary>
public sealed record SavedRootRead<T>(T? Root, IReadOnlyList<string> Mended, bool MendedFromBackup, string? Failure) where T : class
{
    public bool Clean => Root != null && Mended.Count == 0;
}

/// <summary>
/// Reads a stored root and checks it against what the game needs. A text of the current format
/// whose members are missing, null where the game needs a value, of the wrong kind, or whose fixed
/// lists are too short is mended member by member: first from the root's backup (the save before),
/// then from fresh defaults, and every mended member is named. A text that cannot be parsed, or that
/// holds none of the root's members (empty, blank, "null", a bare reference), is unreadable.
/// Older formats go through the usual migration onto fresh defaults.
/// </summary>
public static class SavedRootReader
{
    public static SavedRootRead<T> Read<T>(string? text, int version, string? backupText, Func<T> fresh) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return Failed<T>(text == null ? "it is missing" : "it is empty");
        try
        {
            if (version != global::Settings.Version.VersionSettings.LAST_VERSION)
                return new SavedRootRead<T>(DataManager.LoadVersioned(version, text, fresh), Array.Empty<string>(), false, null);

            JObject stored;
            try { stored = DataManager.ParseTree(text)!; }
            catch (Common.Exceptions.JsonExtendedException ex) when (ex.InnerException is Newtonsoft.Json.JsonException inner)
            {
                // Name the root, as a typed read does.
                throw new Common.Exceptions.JsonExtendedException(Common.Exceptions.JsonOperation.Deserialize, $"With [{typeof(T).Name}] type error: {inner.Message}", inner);
            }
            var freshTree = DataManager.ToTree(fresh());
            if (!HoldsAnyMember(stored, freshTree)) return Failed<T>("it holds no saved data");

            // Fresh defaults say what the game needs; where the backup holds that member, its value wins.
            var gaps = new List<(string Path, string Name)>();
            Fill(stored, freshTree, "", "", gaps);
            MendNegative(stored, freshTree, gaps);
            bool fromBackup = false;
            if (gaps.Count > 0 && BackupTree(backupText, freshTree) is { } backup)
            {
                foreach (var (jsonPath, _) in gaps)
                {
                    var good = backup.SelectToken(jsonPath);
                    var slot = stored.SelectToken(jsonPath);
                    if (good == null || slot == null || KindOf(good) != KindOf(slot) || IsNegativeWhereCounted(good)) continue;
                    if (good is JObject go && slot is JObject so && !SameClass(go, so)) continue;
                    slot.Replace(good.DeepClone());
                    fromBackup = true;
                }
            }
            var root = DataManager.FromTree<T>(stored);
            return new SavedRootRead<T>(root, gaps.Select(g => g.Name).ToArray(), fromBackup, null);
        }
        catch (Exception ex) when (ex is Common.Exceptions.JsonExtendedException or Newtonsoft.Json.JsonException or InvalidOperationException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return Failed<T>(ex.Message);
        }
    }

    /// <summary>Members that hold a count or a best score: below zero they are damaged (or edited by hand), not a result.</summary>
    private static readonly string[] NeverNegative =
    [
        "gameModeInfos.airFightModeInfo._record",
        "gameModeInfos.antiAircraftModeInfo._record",
    ];

    private static bool IsNegativeWhereCounted(JToken t) =>
        t is JValue { Type: JTokenType.Integer or JTokenType.Float } v && v.Value<double>() < 0 && Array.IndexOf(NeverNegative, v.Path) >= 0;

    /// <summary>A negative count is mended as a missing one: from the backup, else its starting value.</summary>
    private static void MendNegative(JObject stored, JObject freshTree, List<(string, string)> gaps)
    {
        foreach (var path in NeverNegative)
        {
            if (stored.SelectToken(path) is not { } have || !IsNegativeWhereCounted(have) || freshTree.SelectToken(path) is not { } want) continue;
            have.Replace(want.DeepClone());
            gaps.Add((path, path));
        }
    }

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

    private enum Kind { Null, Object, Array, Value }

    private static Kind KindOf(JToken t) => t.Type switch
    {
        JTokenType.Null or JTokenType.Undefined => Kind.Null,
        JTokenType.Object => Kind.Object,
        JTokenType.Array => Kind.Array,
        _ => Kind.Value,
    };

    /// <summary>Fills what <paramref name="target"/> lacks from <paramref name="source"/>, noting each filled member.</summary>
    private static void Fill(JObject target, JObject source, string path, string name, List<(string, string)> gaps)
    {
        // An object of another class (one kind of achievement for another) is left as it is.
        if (!SameClass(target, source)) return;
        foreach (var p in source.Properties())
        {
            if (p.Name == "$type") continue;
            var want = p.Value;
            if (KindOf(want) == Kind.Null) continue;
            var childPath = path + "['" + p.Name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";
            var childName = name.Length == 0 ? p.Name : name + "." + p.Name;
            if (!target.TryGetValue(p.Name, out var have) || KindOf(have) != KindOf(want))
            {
                target[p.Name] = want.DeepClone();
                gaps.Add((childPath, childName));
            }
            else Descend(have, want, childPath, childName, gaps);
        }
    }

    private static void Descend(JToken have, JToken want, string path, string name, List<(string, string)> gaps)
    {
        switch (have)
        {
            case JObject ho when want is JObject wo:
                Fill(ho, wo, path, name, gaps);
                break;
            case JArray ha when want is JArray wa:
                for (int i = 0; i < wa.Count; i++)
                {
                    var (itemPath, itemName) = ($"{path}[{i}]", $"{name}[{i}]");
                    if (i >= ha.Count) { ha.Add(wa[i].DeepClone()); gaps.Add((itemPath, itemName)); continue; }
                    if (KindOf(wa[i]) == Kind.Null) continue;
                    if (KindOf(ha[i]) != KindOf(wa[i]) || !SameSlot(ha[i], wa[i])) { ha[i] = wa[i].DeepClone(); gaps.Add((itemPath, itemName)); continue; }
                    Descend(ha[i], wa[i], itemPath, itemName, gaps);
                }
                break;
        }
    }
}
