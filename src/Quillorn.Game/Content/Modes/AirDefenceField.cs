using Content.Files;

namespace Content.Modes;

/// <summary>
/// The air-defence field as its file gives it: lives, the charge bar's thresholds and refill, the
/// battery's guns and their shells, the stream of airplanes (models, heights, spawn curve), where
/// they enter and where they get through, the reticle's screen margins, and the look of the scene.
/// </summary>
public sealed class AirDefenceField : IContentChecked
{
    public const string File = "modes/airdefence.json";

    public string Comment = "";
    /// <summary>Airplanes that may get through before the game is over.</summary>
    [Within(1, 999)] public int Lives = 15;
    /// <summary>Charge-bar fills, ascending, each one more gun per shot; the last is the most a shot can fire.</summary>
    [Count(1)] public float[] Thresholds = [0.3f, 0.6f, 0.9f];
    /// <summary>Seconds an empty bar takes to fill.</summary>
    [Above(0)] public float RefillSeconds = 2f;
    /// <summary>The battery, left to right.</summary>
    [Count(1, 12)] public AirDefenceGun[] Guns = [new()];
    /// <summary>Spawn number → seconds until the next airplane ([n, seconds] points joined by straight lines).</summary>
    [Count(1)] public Vector2[] SpawnEvery = [new(0, 3), new(20, 1.5f)];
    /// <summary>Bot models that fly over, taken in turn.</summary>
    [Count(1)] public string[] Airplanes = ["enemy_bomber"];
    /// <summary>The band, world units above the ground, the airplanes fly in.</summary>
    public Vector2 Heights = new(45, 110);
    /// <summary>x where airplanes appear (left of the view) and where they get through (right of it).</summary>
    public float SpawnX = -150f;
    public float IntersectX = 145f;
    /// <summary>Seconds a wreck falls before its airplane goes back to the pool.</summary>
    [AtLeast(0)] public float WreckSeconds = 10f;
    /// <summary>Reticle margins in screen pixels: [left, bottom] and [right, top].</summary>
    public Vector2 MinMargin = new(40, 160);
    public Vector2 MaxMargin = new(40, 60);
    /// <summary>Reticle travel per 1/60 s at full stick, as a share of the knob's travel (the knob's offset / this).</summary>
    [Above(0)] public float StickDivider = 110f;
    /// <summary>Half the height of the view, world units; the ground's top is at 0.</summary>
    [Within(10, 500)] public float ViewHalfHeight = 72f;
    /// <summary>World y of the view's centre.</summary>
    public float ViewCentreY = 58f;
    public ArenaLook Look = new();

    public void Check(ContentCheck check)
    {
        for (int i = 0; i < Thresholds.Length; i++)
        {
            check.Require(Thresholds[i] > 0f && Thresholds[i] <= 1f, $"thresholds[{i}]", $"must be within 0…1 (above 0), got {Thresholds[i]}");
            if (i > 0) check.Require(Thresholds[i] > Thresholds[i - 1], $"thresholds[{i}]", $"thresholds go up: {Thresholds[i]} must be above {Thresholds[i - 1]}");
        }
        check.Require(Heights.X > 0 && Heights.Y >= Heights.X, "heights", $"must be [lowest, highest] with 0 < lowest <= highest, got [{Heights.X}, {Heights.Y}]");
        check.Require(IntersectX > SpawnX, "intersectX", $"must be to the right of spawnX ({SpawnX}), got {IntersectX}");
        for (int i = 0; i < SpawnEvery.Length; i++)
        {
            check.Require(SpawnEvery[i].Y >= 0.1f, $"spawnEvery[{i}]", $"the value must be >= 0.1, got {SpawnEvery[i].Y}");
            if (i > 0) check.Require(SpawnEvery[i].X > SpawnEvery[i - 1].X, $"spawnEvery[{i}]", $"points go left to right: {SpawnEvery[i].X} must be above {SpawnEvery[i - 1].X}");
        }
        for (int i = 0; i < Guns.Length; i++) Guns[i].Check(check, $"guns[{i}]");
    }
}

/// <summary>One gun of the battery: where it stands and the shells it fires.</summary>
public sealed class AirDefenceGun
{
    /// <summary>x of the gun on the ground.</summary>
    public float X;
    /// <summary>Barrel length and width, world units (drawn).</summary>
    public Vector2 Barrel = new(3.2f, 0.45f);
    /// <summary>Random change of a shell's distance, [least, most] world units.</summary>
    public Vector2 DistanceSpread = new(-1.5f, 1.5f);
    /// <summary>Random change of a shell's angle, [least, most] degrees.</summary>
    public Vector2 AngleSpread = new(-1.5f, 1.5f);
    /// <summary>Shrapnel rays of a burst, their reach and their damage each.</summary>
    public int Shrapnel = 14;
    public float BurstRadius = 6f;
    public int Damage = 12;

    public void Check(ContentCheck check, string at)
    {
        check.Require(Barrel.X > 0 && Barrel.Y > 0, at + ".barrel", $"must be [length, width] above 0, got [{Barrel.X}, {Barrel.Y}]");
        check.Require(DistanceSpread.Y >= DistanceSpread.X, at + ".distanceSpread", "must be [least, most]");
        check.Require(AngleSpread.Y >= AngleSpread.X, at + ".angleSpread", "must be [least, most]");
        check.Require(Shrapnel is >= 1 and <= 64, at + ".shrapnel", $"must be within 1…64, got {Shrapnel}");
        check.Require(BurstRadius > 0, at + ".burstRadius", $"must be > 0, got {BurstRadius}");
        check.Require(Damage >= 0, at + ".damage", $"must be >= 0, got {Damage}");
    }
}
