using Content.Files;

namespace Content.Modes;

/// <summary>
/// The air fight's arena as its file gives it: the clock, the kill-time and spawn curves, the enemy
/// and where it appears, and the look of the sky. A curve is a list of [x, y] points joined by
/// straight lines and flat beyond its ends.
/// </summary>
public sealed class AirFightArena : IContentChecked
{
    public const string File = "modes/airfight.json";

    /// <summary>A note for whoever edits the file.</summary>
    public string Comment = "";
    /// <summary>Seconds on the clock at the start.</summary>
    [Within(1, 3600)] public int StartSeconds = 60;
    /// <summary>Kill count → seconds the kill adds (whole seconds count: 2.9 adds 2).</summary>
    [Count(1)] public Vector2[] KillTime = [new(1, 8), new(10, 6), new(30, 4)];
    /// <summary>Spawn number → seconds until the next spawn.</summary>
    [Count(1)] public Vector2[] SpawnEvery = [new(0, 3), new(3, 8), new(20, 5)];
    /// <summary>Enemies alive at most.</summary>
    [Within(1, 20)] public int MaxEnemies = 3;
    /// <summary>How far ahead of the player an enemy appears, [least, most] world units.</summary>
    public Vector2 SpawnAhead = new(5, 40);
    /// <summary>Height an enemy is created at (its own height keeper takes it from there).</summary>
    [Within(1, 1000)] public float SpawnHeight = 100f;
    /// <summary>The bot model of the enemies.</summary>
    [Required] public string Enemy = "enemy_fighter";
    /// <summary>Distance at which an enemy's pointer is faintest.</summary>
    [Above(0)] public float PointerFadeDistance = 150f;
    /// <summary>An enemy this far ahead of or behind the player has left the fight (its slot is free again).</summary>
    [Above(0)] public float EscapeDistance = 300f;
    /// <summary>Seconds a wreck stays before its bot goes back to the pool.</summary>
    [AtLeast(0)] public float WreckSeconds = 10f;
    /// <summary>Until the player has this many kills, enemies are made within a newcomer's reach: ahead at the player's height (above a floor), held there, slower than the player (0: never).</summary>
    [Within(0, 100)] public int EasyKills = 3;
    /// <summary>How far ahead such an enemy is made, [least, most] world units.</summary>
    public Vector2 EasyAhead = new(30, 55);
    /// <summary>The share of the player's speed such an enemy flies at (never faster than its model cruises).</summary>
    [Within(0.1, 1)] public float EasySpeedShare = 0.85f;
    /// <summary>The lowest such an enemy flies, above the ground.</summary>
    [AtLeast(0)] public float EasyFloor = 60f;
    public ArenaLook Look = new();

    public void Check(ContentCheck check)
    {
        check.Require(SpawnAhead.X >= 0 && SpawnAhead.Y >= SpawnAhead.X, "spawnAhead", $"must be [least, most] with 0 <= least <= most, got [{SpawnAhead.X}, {SpawnAhead.Y}]");
        check.Require(EasyAhead.X >= 0 && EasyAhead.Y >= EasyAhead.X, "easyAhead", $"must be [least, most] with 0 <= least <= most, got [{EasyAhead.X}, {EasyAhead.Y}]");
        CheckCurve(check, KillTime, "killTime", minY: 0);
        CheckCurve(check, SpawnEvery, "spawnEvery", minY: 0.1f);
    }

    private static void CheckCurve(ContentCheck check, Vector2[] points, string field, float minY)
    {
        for (int i = 0; i < points.Length; i++)
        {
            check.Require(points[i].Y >= minY, $"{field}[{i}]", $"the value must be >= {minY}, got {points[i].Y}");
            if (i > 0) check.Require(points[i].X > points[i - 1].X, $"{field}[{i}]", $"points go left to right: {points[i].X} must be above {points[i - 1].X}");
        }
    }

    /// <summary>The points as a curve of straight pieces.</summary>
    public static AnimationCurve Curve(Vector2[] points)
    {
        if (points.Length == 0) return AnimationCurve.Constant(0f, 1f, 0f);
        if (points.Length == 1) return AnimationCurve.Constant(points[0].X, points[0].X + 1f, points[0].Y);
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slopeIn = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float slopeOut = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].X, points[i].Y, slopeIn, slopeOut);
        }
        return new AnimationCurve(keys);
    }

    private static float Slope(Vector2 a, Vector2 b) => (b.Y - a.Y) / (b.X - a.X);
}

/// <summary>The arena's sky: its colours from the horizon up.</summary>
public sealed class ArenaLook
{
    public Color SkyTop = Color.FromHex("#3f78c0");
    public Color SkyBottom = Color.FromHex("#f2d9b0");
    /// <summary>How much wider the view is than in other flights.</summary>
    [Within(0.5, 4)] public float ViewScale = 1.6f;
}
