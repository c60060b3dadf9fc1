using Content.Airplanes;
using Content.Files;
using Game.Airplane.Bots;
using Game.Airplane.Components;
using Game.Fight.AfterEffect;

namespace Content.Bots;

/// <summary>What a computer airplane is for: a fighter chases and shoots, a bomber flies on.</summary>
public enum BotRole
{
    Fighter = 0,
    Bomber = 1,
}

/// <summary>A model's height band and how it keeps it (see <see cref="HeightSaver"/>).</summary>
public sealed class BotHeight : IContentChecked
{
    /// <summary>Seconds between new target heights.</summary>
    [Above(0)] public float Change = 6f;
    [AtLeast(0)] public float Min = 60f;
    [AtLeast(0)] public float Max = 160f;
    /// <summary>Speed the airplane appears with, world units a second.</summary>
    [AtLeast(0)] public float StartSpeed = 24f;
    /// <summary>Engine factor: thrust is 200 × air density × this.</summary>
    [Above(0)] public float EngineFactor = 1.6f;
    /// <summary>Horizontal distance over which the airplane climbs or dives to a new target height.</summary>
    [Above(0)] public float Reach = 60f;

    public void Check(ContentCheck check) => check.Require(Max >= Min, "max", $"must be >= min ({Min}), got {Max}");

    public HeightSaver ToSaver() => new()
    {
        t_change = Change, minHeinght = Min, maxHeinght = Max, startSpeed = StartSpeed,
        engineKoeff = EngineFactor, deltaHeightChange = Reach,
    };
}

/// <summary>A model's forward machine gun and how its pilot uses it.</summary>
public sealed class BotGunDesign : IContentChecked
{
    /// <summary>Damage of a round at the muzzle; it falls off to 0 at <see cref="Range"/> (whole points, rounded down).</summary>
    [Above(0)] public int Damage = 10;
    /// <summary>The damage in the hard campaign.</summary>
    [Above(0)] public int HardDamage = 14;
    /// <summary>How far a round reaches.</summary>
    [Above(0)] public float Range = 100f;
    /// <summary>How close a target must be for the pilot to open fire.</summary>
    [Above(0)] public float FireRange = 60f;
    /// <summary>Seconds between rounds of a burst.</summary>
    [Above(0)] public float Interval = 0.1f;
    [Above(0)] public float Burst = 0.6f;
    /// <summary>Seconds between the end of a burst and the next one.</summary>
    [AtLeast(0)] public float Pause = 2.5f;
    /// <summary>How far off the nose (degrees) a target may be for the pilot to fire.</summary>
    [Within(0, 90)] public float AheadAngle = 10f;
    /// <summary>Scatter of the rounds either side of the nose, degrees.</summary>
    [Within(0, 30)] public float Dispersion = 2f;
    /// <summary>Where the muzzle is, in the airplane's axes.</summary>
    public Vector2 Position = new(2.8f, 0.1f);

    public void Check(ContentCheck check) => check.Require(FireRange <= Range, "fireRange", $"must be <= range ({Range}): a round does not reach farther, got {FireRange}");
}

/// <summary>
/// One computer airplane model as a file under assets/bots gives it: side, role, hit points and
/// hit model, height band, surfaces and look. Distances in world units, centre of mass at the
/// origin, nose along +x (enemies are mirrored when placed). The initial values are the defaults.
/// </summary>
public sealed class BotDesign : IContentChecked
{
    [Required] public string Id = "";
    [Required] public SimpleAirplaneTypes Side;
    [Required] public string Title = "";
    public BotRole Role = BotRole.Fighter;

    // ---- armor
    [Above(0)] public int Hp = 30;
    [Within(0, 1)] public float HitChance = 0.4f;
    [Within(0, 1)] public float DeathChance = 0.5f;
    [Within(0, 1)] public float DeathStroke = 0.05f;
    /// <summary>What is left when it is shot down, one of <see cref="BotBuilder.Wrecks"/>.</summary>
    public string Wreck = BotBuilder.WreckFighter;
    /// <summary>Seconds the falling wreck stays before the airplane is done with.</summary>
    [Above(0)] public float WreckSeconds = 4f;
    /// <summary>The damage part's table, mildest step first; routines of a computer airplane only.</summary>
    public DamageStep[] Damage =
    [
        new() { Below = 0.3f, Routine = nameof(SimpleComponent.less_30) },
        new() { Below = 0f, Routine = nameof(SimpleComponent.full_0) },
    ];

    /// <summary>The forward gun; none for an unarmed model.</summary>
    public BotGunDesign? Gun;
    /// <summary>A gunner's gun firing back over the tail (its ahead angle is measured from straight behind).</summary>
    public BotGunDesign? TailGun;

    // ---- flight
    public BotHeight Height = new();
    [Above(0)] public float Mass = 1f;
    [AtLeast(0)] public float AngularDrag = 3f;
    public Vector2 WingPosition = new(0f, 0f);
    [Above(0)] public Vector3 WingSize = new(1.8f, 0.01f, 8f);
    [Within(1, 8)] public int WingSections = 2;
    public Vector2 TailPosition = new(-3.2f, 0.2f);
    [Above(0)] public Vector3 TailSize = new(1.0f, 0.01f, 4f);
    /// <summary>Shows the wanted direction as a line (a tuning aid).</summary>
    public bool DrawDirection;

    // ---- look
    /// <summary>Outline bullets hit (convex); empty: the outline of the whole picture.</summary>
    [Count(0, 8)] public Vector2[] Hull = [];
    [Count(1, 4)] public Vector2[] EnginePositions = [new(2.2f, 0)];
    [AtLeast(0)] public float PropellerRadius = 0.9f;
    public float PropellerOffset = 0.45f;
    public Color PropellerColor = new(0.25f, 0.22f, 0.2f);
    [FileName("look"), Count(1, 64)] public LookPiece[] LookPieces = [];

    [NotInFile] public AE_HitOnHP[] DamageTable = [];

    private ShapePart[]? _look;

    /// <summary>The side view, piece by piece, back to front as listed.</summary>
    public ShapePart[] Look => _look ??= LookPieces.SelectMany(p => p.Parts()).ToArray();

    public void Check(ContentCheck check)
    {
        check.Require(Id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'), "id", "only a-z, 0-9 and _");
        check.Require(Hull.Length == 0 || Hull.Length >= 3, "hull", $"needs 3 or more corners (or none), got {Hull.Length}");
        check.Require(Array.IndexOf(BotBuilder.Wrecks, Wreck) >= 0, "wreck", $"unknown wreck \"{Wreck}\" (known: {string.Join(", ", BotBuilder.Wrecks)})");
        for (int i = 0; i < Damage.Length; i++)
        {
            var s = Damage[i];
            check.Require(Array.IndexOf(SimpleComponent.Routines, s.Routine) >= 0, $"damage[{i}].routine",
                $"unknown routine \"{s.Routine}\" for a computer airplane (known: {string.Join(", ", SimpleComponent.Routines)})");
            check.Require(i == 0 || s.Below < Damage[i - 1].Below, $"damage[{i}].below", $"steps go from the mildest down: {s.Below} must be below {(i > 0 ? Damage[i - 1].Below : 0)}");
        }
        DamageTable = Damage.Select(s => s.ToStep()).ToArray();
    }
}
