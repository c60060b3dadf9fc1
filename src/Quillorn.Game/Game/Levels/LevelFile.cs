using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Levels;

/// <summary>A level file that cannot be flown; the message is one line: "file: entry: field: problem".</summary>
public sealed class LevelFileException : Exception
{
    public string File { get; }
    public string Entry { get; }
    public string Field { get; }
    public string Problem { get; }

    public LevelFileException(string file, string entry, string field, string problem)
        : base($"assets/{file}: {entry}: {field}: {problem}")
    {
        File = "assets/" + file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }
}

/// <summary>How a level looks: season, time of day and its colours, all in the flat style.</summary>
public sealed class LevelLook
{
    /// <summary>The seasons the scenery is drawn for.</summary>
    public static readonly string[] Seasons = ["summer", "autumn", "winter", "spring"];

    /// <summary>The times of day a sky is authored for.</summary>
    public static readonly string[] TimesOfDay = ["morning", "day", "evening", "dusk", "night"];

    public string season = "summer";
    public string timeOfDay = "day";
    public string skyTop = "#4f8fd0";
    public string skyBottom = "#cfe8f5";
    public string sun = "#fff3b8";
    public string grass = "#7db35a";
    public string soil = "#8a6a45";
    public string farHills = "#9fb4c8";
    public string nearHills = "#8fbf7a";
    public string trees = "#3f7f3a";
    public string water = "#3f7fb5";
    public string snowCaps = "";
    public bool stars;
}

/// <summary>An aerodrome: a runway from <see cref="x"/> over <see cref="length"/> units that ends a flight landed on it.</summary>
public sealed class AerodromeData
{
    public int point;
    public float x;
    public float length = 420f;
}

public sealed class RepairData
{
    public int point = -4;
    public float x;
    public float length = 300f;
}

/// <summary>A smooth hill centred at <see cref="x"/>.</summary>
public sealed class HillData
{
    public float x;
    public float width = 300f;
    public float height = 40f;
}

/// <summary>A lake from <see cref="from"/> to <see cref="to"/>; its bed lies <see cref="depth"/> below the water.</summary>
public sealed class WaterData
{
    public float from;
    public float to;
    public float depth = 6f;
}

/// <summary>A ground or scenery target standing on the ground at <see cref="x"/>; its kind is an id of assets/targets.</summary>
public sealed class TargetData
{
    public float x;
    public string kind = "";
}

/// <summary>A tutorial explanation that opens when the airplane passes <see cref="x"/>.</summary>
public sealed class TriggerData
{
    public float x;
    public string text = "";
}

/// <summary>
/// A stretch of a long level with a look of its own (coast, town, mountains…), from <see cref="from"/>
/// to the next region; its <see cref="look"/> states only what differs from the level's.
/// </summary>
public sealed class RegionData
{
    public float from;
    public string name = "";
    public LevelLook look = new();
    public float? treeDensity;
    public float? houseDensity;
}

/// <summary>
/// A free-mode mission's object, by mission index: a zone to fly through (<c>trigger</c>, its middle
/// <see cref="height"/> above the ground) or a ground target to destroy (<c>kill</c>, of kind <see cref="target"/>).
/// </summary>
public sealed class MissionData
{
    public string kind = "trigger";
    public float x;
    public float height = 60f;
    public float width = 40f;
    public float size = 50f;
    /// <summary>The kind of target (assets/targets) a kill mission's object is.</summary>
    public string target = "truck";
}

/// <summary>One level section: its look, ground, aerodromes and what lies between them.</summary>
public sealed class LevelData
{
    public string file = "";
    public int section;
    public string title = "";
    public LevelLook look = new();
    public float startX = -600f;
    public float endX = 3000f;
    public float pieceWidth = 500f;
    public int seed = 1;
    public float treeDensity = 0.03f;
    public float houseDensity = 0.006f;
    public List<AerodromeData> aerodromes = new();
    public RepairData? repair;
    public List<HillData> hills = new();
    public List<WaterData> water = new();
    public List<TargetData> targets = new();
    public List<TriggerData> triggers = new();
    /// <summary>Stretches with their own look, left to right (a long level changes along the way).</summary>
    public List<RegionData> regions = new();
    /// <summary>Free-mode missions, by mission index.</summary>
    public List<MissionData> missions = new();

    /// <summary>The region at world x; null before the first (the level's own look holds there).</summary>
    public RegionData? RegionAt(float x)
    {
        RegionData? best = null;
        foreach (var r in regions) if (r.from <= x) best = r;
        return best;
    }

    public LevelLook LookAt(float x) => RegionAt(x)?.look ?? look;

    public float TreeDensityAt(float x) => RegionAt(x)?.treeDensity ?? treeDensity;

    public float HouseDensityAt(float x) => RegionAt(x)?.houseDensity ?? houseDensity;

    /// <summary>Ground height at world x: hills raise it, lakes sink it; aerodromes stay flat at 0.</summary>
    public float GroundHeight(float x)
    {
        float h = 0f;
        for (int i = 0; i < hills.Count; i++)
        {
            var hill = hills[i];
            float d = (x - hill.x) / (hill.width * 0.5f);
            if (d > -1f && d < 1f) h += hill.height * 0.5f * (1f + MathF.Cos(d * MathF.PI));
        }
        for (int i = 0; i < water.Count; i++)
        {
            var w = water[i];
            if (x <= w.from || x >= w.to) continue;
            float d = (x - w.from) / (w.to - w.from);
            h -= w.depth * MathF.Sin(d * MathF.PI) + 1.5f;
        }
        return h;
    }

    /// <summary>True over a lake's surface.</summary>
    public bool IsWater(float x)
    {
        foreach (var w in water) if (x > w.from && x < w.to) return true;
        return false;
    }

    /// <summary>Highest ground between two x positions (sampled every 10 units).</summary>
    public float HighestGround(float x0, float x1)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        float h = float.MinValue;
        for (float x = x0; x <= x1; x += 10f) h = MathF.Max(h, GroundHeight(x));
        return MathF.Max(h, GroundHeight(x1));
    }

    public AerodromeData? Aerodrome(int point)
    {
        foreach (var a in aerodromes) if (a.point == point) return a;
        return null;
    }

    /// <summary>The first aerodrome after the one numbered <paramref name="point"/> (the next flight's goal).</summary>
    public AerodromeData? NextAerodrome(float fromX)
    {
        AerodromeData? best = null;
        foreach (var a in aerodromes) if (a.x > fromX + 1f && (best == null || a.x < best.x)) best = a;
        return best;
    }

    public int PieceCount => (int)MathF.Ceiling((endX - startX) / pieceWidth);
}

/// <summary>
/// Reads level files (assets/levels/*.json) and checks them against what the level builder needs.
/// A missing field keeps its default; a wrong one stops with one line naming file, entry and field.
/// </summary>
public static class LevelFile
{
    public const string Folder = "levels";

    /// <summary>The tallest hoop opening, world units: within the view of the closest-framed airplane (16 high).</summary>
    public const float MaxHoopSize = 12f;

    /// <summary>Least room between a hoop's bottom and the ground, world units.</summary>
    public const float HoopClearance = 6f;

    private static readonly Dictionary<string, LevelData> _cache = new(StringComparer.Ordinal);

    /// <summary>The level files by section number, read from <paramref name="assetsDir"/>; cached per folder.</summary>
    public static IReadOnlyList<LevelData> LoadAll(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, Folder);
        if (!Directory.Exists(dir)) throw new LevelFileException(Folder, "(folder)", "-", "the level folder is missing");
        var list = new List<LevelData>();
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            // The start-up check and a scene may read at once (tests run side by side): one reader at a time.
            LevelData? level;
            lock (_cache)
            {
                if (!_cache.TryGetValue(path, out level))
                {
                    level = Parse(Path.Combine(Folder, Path.GetFileName(path)), File.ReadAllText(path));
                    _cache[path] = level;
                }
            }
            list.Add(level);
        }
        list.Sort((a, b) => a.section.CompareTo(b.section));
        for (int i = 0; i < list.Count; i++)
            if (list[i].section != i)
                throw new LevelFileException(list[i].file, "level", "section", $"expected section {i} (sections run 0, 1, 2, … without gaps)");
        return list;
    }

    /// <summary>The free mode's one long level, beside the campaign's (not one of its sections).</summary>
    public const string FreeFile = "levels/free/free-mode.json";

    /// <summary>Reads the free-mode level from <paramref name="assetsDir"/>; cached like the others.</summary>
    public static LevelData LoadFree(string assetsDir)
    {
        var path = Path.Combine(assetsDir, FreeFile);
        if (!File.Exists(path)) throw new LevelFileException(FreeFile, "(file)", "-", "the free-mode level is missing");
        lock (_cache)
        {
            if (_cache.TryGetValue(path, out var cached)) return cached;
            var level = Parse(FreeFile, File.ReadAllText(path));
            if (level.missions.Count != Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT)
                throw new LevelFileException(FreeFile, "missions", "-", $"the free mode needs one object for each of its {Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT} missions, got {level.missions.Count}");
            _cache[path] = level;
            return level;
        }
    }

    public static void ClearCache()
    {
        lock (_cache) _cache.Clear();
    }

    /// <summary>Reads one level file's text; <paramref name="file"/> names it in messages.</summary>
    public static LevelData Parse(string file, string json)
    {
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            root = JObject.Load(reader);
        }
        catch (JsonException ex)
        {
            throw new LevelFileException(file, "(file)", "-", $"not valid JSON ({FirstLine(ex.Message)})");
        }
        // A number that does not fit a float (1e308, 1e400, NaN) would pass every range check below
        // and break the level in flight: refused here, with its member named.
        CheckNumbers(file, root);
        // A region's look states only what differs from the level's: lay it over a copy of that.
        if (root["regions"] is JArray regionsJson)
            foreach (var r in regionsJson.OfType<JObject>())
            {
                var merged = root["look"] is JObject baseLook ? (JObject)baseLook.DeepClone() : new JObject();
                if (r["look"] is JObject own) merged.Merge(own);
                r["look"] = merged;
            }
        LevelData level;
        try
        {
            var ser = JsonSerializer.Create(new JsonSerializerSettings
            {
                MissingMemberHandling = MissingMemberHandling.Error,
                TypeNameHandling = TypeNameHandling.None,
                Culture = CultureInfo.InvariantCulture,
            });
            level = root.ToObject<LevelData>(ser) ?? throw new LevelFileException(file, "(file)", "-", "empty file");
        }
        catch (JsonException ex)
        {
            var path = ex is JsonSerializationException js && js.Path is { Length: > 0 } p ? p : "-";
            throw new LevelFileException(file, "level", path, FirstLine(ex.Message));
        }
        level.file = file;
        Validate(level);
        return level;
    }

    private static void CheckNumbers(string file, JObject root)
    {
        foreach (var v in root.Descendants().OfType<JValue>())
        {
            if (v.Type is not (JTokenType.Float or JTokenType.Integer)) continue;
            double d = v.Value switch
            {
                double x => x,
                long l => l,
                System.Numerics.BigInteger => double.PositiveInfinity,
                var o => Convert.ToDouble(o, CultureInfo.InvariantCulture),
            };
            if (double.IsFinite(d) && Math.Abs(d) <= MaxCoordinate) continue;
            var (entry, field) = EntryAndField(v.Path);
            var shown = double.IsNaN(d) ? "NaN" : double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "a number beyond any float";
            throw new LevelFileException(file, entry, field, string.Create(CultureInfo.InvariantCulture, $"must be a finite number within ±{MaxCoordinate:0}, got {shown}"));
        }
    }

    /// <summary>The largest number a level file may hold anywhere: a position or size well beyond any level, and still exact enough in a float.</summary>
    public const double MaxCoordinate = 1_000_000;

    /// <summary>The longest level, world units (free mode is about 37,000).</summary>
    public const float MaxLength = 200_000f;

    /// <summary>The deepest lake, world units: the ground under it stays on the screen.</summary>
    public const float MaxDepth = 60f;

    /// <summary>The highest a mission's object may hang: the air thins out to nothing at 600.</summary>
    public const float MaxMissionHeight = 600f;

    /// <summary>The highest hill, world units (the air thins out to nothing at 600).</summary>
    public const float MaxHillHeight = 400f;

    /// <summary>"hills[2].x" → ("hills[2]", "x"); a member of the level itself → ("level", name).</summary>
    private static (string Entry, string Field) EntryAndField(string path)
    {
        int dot = path.IndexOf('.');
        int bracket = path.IndexOf(']');
        if (bracket > 0 && (dot < 0 || bracket < dot))
        {
            var entry = path[..(bracket + 1)];
            var rest = path[(bracket + 1)..].TrimStart('.');
            return (entry, rest.Length == 0 ? "-" : rest);
        }
        if (dot > 0 && path[..dot] is "look" or "repair") return (path[..dot], path[(dot + 1)..]);
        return ("level", path);
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    private static void Fail(LevelData l, string entry, string field, string problem) =>
        throw new LevelFileException(l.file, entry, field, problem);

    private static bool BadColour(string c) =>
        c.Length is not (7 or 9) || c[0] != '#' || !c.AsSpan(1).ToString().All(Uri.IsHexDigit);

    private static void Validate(LevelData l)
    {
        if (l.section < 0) Fail(l, "level", "section", "must be 0 or more");
        if (!(l.pieceWidth >= 100f)) Fail(l, "level", "pieceWidth", "must be at least 100");
        if (!(l.endX > l.startX + l.pieceWidth)) Fail(l, "level", "endX", "must lie at least one piece beyond startX");
        if (!(l.endX - l.startX <= MaxLength)) Fail(l, "level", "endX", string.Create(CultureInfo.InvariantCulture, $"a level is at most {MaxLength:0} units long, got {l.endX - l.startX:0}"));
        if (!(l.pieceWidth <= 5000f)) Fail(l, "level", "pieceWidth", "must be at most 5000");
        if (l.treeDensity is < 0f or > 0.2f) Fail(l, "level", "treeDensity", "must lie between 0 and 0.2");
        if (l.houseDensity is < 0f or > 0.2f) Fail(l, "level", "houseDensity", "must lie between 0 and 0.2");
        CheckLookNames(l, "look", "", l.look);
        foreach (var (name, value) in new[]
                 {
                     ("skyTop", l.look.skyTop), ("skyBottom", l.look.skyBottom), ("sun", l.look.sun), ("grass", l.look.grass),
                     ("soil", l.look.soil), ("farHills", l.look.farHills), ("nearHills", l.look.nearHills), ("trees", l.look.trees),
                     ("water", l.look.water),
                 })
            if (BadColour(value)) Fail(l, "look", name, $"'{value}' is not a colour like #a1b2c3");
        if (l.look.snowCaps.Length > 0 && BadColour(l.look.snowCaps)) Fail(l, "look", "snowCaps", $"'{l.look.snowCaps}' is not a colour");
        if (l.aerodromes.Count < 2) Fail(l, "aerodromes", "-", "a level needs at least two aerodromes");
        float lastX = float.MinValue;
        int lastPoint = int.MinValue;
        for (int i = 0; i < l.aerodromes.Count; i++)
        {
            var a = l.aerodromes[i];
            string e = $"aerodromes[{i}]";
            if (!(a.length >= 150f)) Fail(l, e, "length", "a runway needs at least 150 units");
            if (a.x <= lastX) Fail(l, e, "x", "aerodromes must be listed from left to right without overlap");
            if (a.point <= lastPoint) Fail(l, e, "point", "point numbers must grow along the level");
            if (a.x - 200f < l.startX || a.x + a.length + 200f > l.endX) Fail(l, e, "x", "the runway must lie at least 200 units inside the level");
            lastX = a.x + a.length;
            lastPoint = a.point;
        }
        if (l.repair is { } r && (r.x - 100f < l.startX || r.x + r.length + 100f > l.endX)) Fail(l, "repair", "x", "the repair point must lie inside the level");
        for (int i = 0; i < l.hills.Count; i++)
        {
            var h = l.hills[i];
            if (!(h.width > 0f)) Fail(l, $"hills[{i}]", "width", "must be above 0");
            if (!(h.width <= l.endX - l.startX)) Fail(l, $"hills[{i}]", "width", "must be at most the level's length");
            if (!(h.height > 0f && h.height <= MaxHillHeight)) Fail(l, $"hills[{i}]", "height", string.Create(CultureInfo.InvariantCulture, $"must lie above 0 and at most {MaxHillHeight:0} (a dip in the ground is a lake), got {h.height}"));
            if (!(h.x >= l.startX && h.x <= l.endX)) Fail(l, $"hills[{i}]", "x", "lies outside the level");
            foreach (var (x0, x1) in FlatStrips(l))
                if (h.x + h.width / 2 > x0 && h.x - h.width / 2 < x1) Fail(l, $"hills[{i}]", "x", "a hill may not reach onto a runway or the repair point");
        }
        for (int i = 0; i < l.water.Count; i++)
        {
            var w = l.water[i];
            if (!(w.to > w.from + 10f)) Fail(l, $"water[{i}]", "to", "a lake must be at least 10 units wide");
            if (!(w.depth > 0f && w.depth <= MaxDepth)) Fail(l, $"water[{i}]", "depth", string.Create(CultureInfo.InvariantCulture, $"must lie above 0 and at most {MaxDepth:0}, got {w.depth}"));
            if (!(w.from >= l.startX && w.to <= l.endX)) Fail(l, $"water[{i}]", w.from < l.startX ? "from" : "to", "lies outside the level");
            foreach (var (x0, x1) in FlatStrips(l))
                if (w.to > x0 && w.from < x1) Fail(l, $"water[{i}]", "from", "a lake may not reach onto a runway or the repair point");
        }
        for (int i = 0; i < l.targets.Count; i++)
        {
            var t = l.targets[i];
            if (t.kind.Length == 0) Fail(l, $"targets[{i}]", "kind", "missing: the id of a kind of target");
            if (t.x < l.startX || t.x > l.endX) Fail(l, $"targets[{i}]", "x", "lies outside the level");
            foreach (var (x0, x1) in FlatStrips(l))
                if (t.x > x0 && t.x < x1) Fail(l, $"targets[{i}]", "x", "a target may not stand on a runway, the repair point or their approaches");
            if (l.IsWater(t.x - TargetClearance) || l.IsWater(t.x) || l.IsWater(t.x + TargetClearance)) Fail(l, $"targets[{i}]", "x", "a target may not stand in a lake");
        }
        for (int i = 0; i < l.triggers.Count; i++)
        {
            if (l.triggers[i].text.Length == 0) Fail(l, $"triggers[{i}]", "text", "needs a text key");
            if (!(l.triggers[i].x >= l.startX && l.triggers[i].x <= l.endX)) Fail(l, $"triggers[{i}]", "x", "lies outside the level");
        }
        float lastFrom = float.MinValue;
        for (int i = 0; i < l.regions.Count; i++)
        {
            var rg = l.regions[i];
            string e = $"regions[{i}]";
            if (rg.from <= lastFrom) Fail(l, e, "from", "regions must be listed from left to right");
            if (!(rg.from >= l.startX && rg.from < l.endX)) Fail(l, e, "from", "lies outside the level");
            CheckLookNames(l, e, "look.", rg.look);
            lastFrom = rg.from;
            foreach (var (name, value) in new[]
                     {
                         ("skyTop", rg.look.skyTop), ("skyBottom", rg.look.skyBottom), ("sun", rg.look.sun), ("grass", rg.look.grass),
                         ("soil", rg.look.soil), ("farHills", rg.look.farHills), ("nearHills", rg.look.nearHills), ("trees", rg.look.trees),
                         ("water", rg.look.water),
                     })
                if (BadColour(value)) Fail(l, e, "look." + name, $"'{value}' is not a colour like #a1b2c3");
            if (rg.look.snowCaps.Length > 0 && BadColour(rg.look.snowCaps)) Fail(l, e, "look.snowCaps", $"'{rg.look.snowCaps}' is not a colour");
            if (rg.treeDensity is < 0f or > 0.2f) Fail(l, e, "treeDensity", "must lie between 0 and 0.2");
            if (rg.houseDensity is < 0f or > 0.2f) Fail(l, e, "houseDensity", "must lie between 0 and 0.2");
        }
        if (l.missions.Count > Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT)
            Fail(l, "missions", "-", $"at most {Settings.Game.Models.Modes.FreeModeInfo.MISSIONS_COUNT} missions, got {l.missions.Count}");
        for (int i = 0; i < l.missions.Count; i++)
        {
            var m = l.missions[i];
            string e = $"missions[{i}]";
            if (m.kind is not ("trigger" or "kill")) Fail(l, e, "kind", $"'{m.kind}' is not one of trigger, kill");
            if (m.x < l.startX || m.x > l.endX) Fail(l, e, "x", "lies outside the level");
            if (!(m.height <= MaxMissionHeight)) Fail(l, e, "height", string.Create(CultureInfo.InvariantCulture, $"must be at most {MaxMissionHeight:0}, where the air ends"));
            if (m.kind == "trigger")
            {
                if (!(m.width > 0f)) Fail(l, e, "width", "must be above 0");
                if (!(m.size > 0f)) Fail(l, e, "size", "must be above 0");
                // The whole hoop on the screen of the closest camera, or the player flies through without seeing it.
                if (m.size > MaxHoopSize) Fail(l, e, "size", $"the hoop must fit on the screen: at most {MaxHoopSize.ToString(CultureInfo.InvariantCulture)}, got {m.size.ToString(CultureInfo.InvariantCulture)}");
                // Room under the hoop to pull out after flying through its bottom.
                if (!(m.height - m.size / 2 >= HoopClearance)) Fail(l, e, "height", "the zone must lie above the ground");
            }
            else if (m.target.Length == 0) Fail(l, e, "target", "missing: the id of a kind of target");
        }
    }

    /// <summary>A look's season and time of day must be ones the scenery and the sky are drawn for.</summary>
    private static void CheckLookNames(LevelData l, string entry, string prefix, LevelLook look)
    {
        if (Array.IndexOf(LevelLook.Seasons, look.season) < 0)
            Fail(l, entry, prefix + "season", $"'{look.season}' is not one of {string.Join(", ", LevelLook.Seasons)}");
        if (Array.IndexOf(LevelLook.TimesOfDay, look.timeOfDay) < 0)
            Fail(l, entry, prefix + "timeOfDay", $"'{look.timeOfDay}' is not one of {string.Join(", ", LevelLook.TimesOfDay)}");
    }

    /// <summary>How far from a target's middle the ground under it must be dry.</summary>
    public const float TargetClearance = 10f;

    /// <summary>Stretches that must stay flat: every runway and the repair strip, with a margin.</summary>
    public static IEnumerable<(float From, float To)> FlatStrips(LevelData l)
    {
        foreach (var a in l.aerodromes) yield return (a.x - 120f, a.x + a.length + 120f);
        if (l.repair is { } r) yield return (r.x - 120f, r.x + r.length + 120f);
    }
}
