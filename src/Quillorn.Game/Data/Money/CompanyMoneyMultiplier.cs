using AirplaneType = global::Game.Airplane.Params.AirplaneType;

namespace Data.Money;

/// <summary>The campaign's rewards, one entry per airplane type: money per kilometre and per point of destruction score.</summary>
public sealed class CompanyMoneyMultiplier
{
    public const string File = "economy/company-money.json";

    public float[] DistanceMultipliers = new float[Enum.GetValues<AirplaneType>().Length];
    public float[] KillScoreMultipliers = new float[Enum.GetValues<AirplaneType>().Length];

    public int GetDistanceMoney(int index, float distance) => (int)MathF.Floor(DistanceMultipliers[index] * distance);

    public int GetKillMoney(int index, int killScore) => (int)MathF.Floor(KillScoreMultipliers[index] * killScore);

<<<<<<< HEAD
    private static readonly Dictionary<string, CompanyMoneyMultiplier> _loaded = new(StringComparer.Ordinal);

    /// <summary>The table from the assets; a missing or broken file stops with one line naming the file and field.</summary>
    public static CompanyMoneyMultiplier Load(string assetsDir)
    {
        var path = Path.Combine(assetsDir, File);
        if (_loaded.TryGetValue(path, out var cached)) return cached;
        JObject root;
        try { root = JObject.Parse(System.IO.File.ReadAllText(path)); }
        catch (Exception ex) when (ex is IOException or Newtonsoft.Json.JsonException or UnauthorizedAccessException)
        {
            throw new Game.Levels.LevelFileException(File, "(file)", "-", $"cannot be read ({ex.Message.Split('\n')[0]})");
        }
        var m = new CompanyMoneyMultiplier();
        foreach (var (key, target) in new[] { ("distance", m.DistanceMultipliers), ("kill", m.KillScoreMultipliers) })
        {
            if (root[key] is not JObject table) throw new Game.Levels.LevelFileException(File, key, "-", "missing table");
            foreach (var t in Enum.GetValues<AirplaneType>())
            {
                if (table[t.ToString()] is not JValue v || v.Type is not (JTokenType.Float or JTokenType.Integer) || v.Value<float>() < 0)
                    throw new Game.Levels.LevelFileException(File, key, t.ToString(), "needs a number of at least 0");
                target[(int)t] = v.Value<float>();
            }
        }
        return _loaded[path] = m;
=======
    /// <summary>The table from assets/economy/company-money.json, as the content loader read and checked it at start.</summary>
    public static CompanyMoneyMultiplier Load(string assetsDir)
    {
        var current = global::Content.GameContent.Current;
        return string.Equals(Path.GetFullPath(assetsDir), current.AssetsDir, StringComparison.Ordinal)
            ? current.CompanyMoney
            : global::Content.GameContent.Load(assetsDir).CompanyMoney;
>>>>>>> main
    }
}
