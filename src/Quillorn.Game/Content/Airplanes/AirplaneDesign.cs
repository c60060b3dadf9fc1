using Content.Files;
using Game.Fight.AfterEffect;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>One convex piece of an airplane's side view, in the airplane's axes (nose along +x).</summary>
public sealed record ShapePart(string Name, Vector2[] Points, Color Color, int Order = 0);

/// <summary>
/// Everything that makes one airplane model: its parts and slots, masses, force curves, surfaces,
/// upgrade tables for every level and its look. Distances in world units with the centre of mass
/// at the origin; the airplane faces +x. The initial values are the defaults: a file under
/// assets/airplanes states only what its airplane does differently.
/// </summary>
public sealed class AirplaneDesign : IContentChecked
{
    [Required] public AirplaneType Type;
    [Required] public string Title = "";
    public bool Jet;
    public bool RetractableGear = true;
    /// <summary>The pilot's figures: take-off speed, flaps.</summary>
    public Data.Airplanes.PilotFigures Pilot = new();

    // ---- slots
    [Count(1, 4)] public Vector2[] EnginePositions = [new(2.2f, 0)];
    [Count(0, 8)] public AirplaneTagName[] Guns = [];
    [Within(0, 9)] public int ArmorPlates = 3;
    /// <summary>The bomb rack's load at each upgrade level (none: the airplane carries no bombs).</summary>
    [Count(0, 10)] public Content.Bombs.BombLoad[] BombRack = [];

    // ---- masses and forces: a base value and its factor at each upgrade level
    [Above(0)] public float Mass = 1f;
    [Count(1, 10), Above(0)] public float[] MassSteps = [1f, 0.96f, 0.92f, 0.88f];
    [Above(0)] public float EngineForce = 1f;
    [Count(1, 10), Above(0)] public float[] EngineForceSteps = [1f, 1.08f, 1.16f, 1.25f];
    [Above(0)] public float PropellerForce = 1f;
    [Count(1, 10), Above(0)] public float[] PropellerForceSteps = [1f, 1.05f, 1.1f];
    [AtLeast(0)] public float FuelUse = 0.4f;
    [Count(1, 10), Above(0)] public float[] FuelUseSteps = [1f, 1.04f, 1.08f, 1.12f];
    [Above(0)] public float FuelCapacity = 6000f;
    [Count(1, 10), Above(0)] public float[] FuelCapacitySteps = [1f, 1.25f, 1.5f, 1.8f];
    [Above(0)] public int FuelTankUpgradeHp = 80;
    [Above(0)] public int GearUpgradeHp = 70;
    [Above(0)] public int PlateUpgradeHp = 150;
    /// <summary>Hit-point factor of the fuel tank, gear and armor plates at each upgrade level.</summary>
    [Count(1, 10), Above(0)] public float[] HpSteps = [1f, 1.3f, 1.6f, 2f];
    [Count(1, 10), AtLeast(0)] public float[] BrakeFrictionByLevel = [0.3f, 0.4f, 0.5f, 0.6f];
    /// <summary>Lift of the main wing sections at each wing level (their span grows by this factor).</summary>
    [Count(1, 10), Above(0)] public float[] WingLiftSteps = [1f, 1.05f, 1.1f, 1.16f];
    /// <summary>Authority of the steered tail surface at each tail level (its span grows by this factor).</summary>
    [Count(1, 10), Above(0)] public float[] TailSteps = [1f, 1.15f, 1.3f];

    // ---- the hangar's shop: prices and ratings (none: the airplane is not sold or upgraded)
    public AirplaneShop? Shop;

    // ---- part hit points as set on the asset
    [Above(0)] public int EngineHp = 120, PropellerHp = 60, WingHp = 150, RudderHp = 80, ElevatorHp = 60, PilotHp = 50, GunHp = 40, PlateHp = 100;

    // ---- surfaces: each main-wing section gives its own lift; the tail surface steers
    [Within(1, 8)] public int WingSections = 2;
    public Vector2 WingPosition = new(0f, 0f);
    /// <summary>Chord (x), thickness (y) and span (z) of one wing section, normal and with flaps out.</summary>
    [Above(0)] public Vector3 WingSize = new(1.8f, 0.01f, 8f);
    [Above(0)] public Vector3 FlapSize = new(2.2f, 0.03f, 8f);
    public Vector2 TailPosition = new(-3.2f, 0.2f);
    [Above(0)] public Vector3 TailSize = new(1.0f, 0.01f, 4f);
    /// <summary>Rotational damping of the body (air resistance of the whole frame to turning).</summary>
    [AtLeast(0)] public float AngularDrag = 3f;
    /// <summary>Nose-up angle at rest on the runway; places the second wheel.</summary>
    [Within(-30, 30)] public float RestAngle = 6f;

    // ---- ground contact
    public Vector2 GearPosition = new(0.45f, -1.05f);
    [Above(0)] public float WheelRadius = 0.32f;
    /// <summary>The tail (or nose) wheel; only its x counts, the rest angle sets its height.</summary>
    public Vector2 TailWheelPosition = new(-3.1f, 0f);
    [Above(0)] public float TailWheelRadius = 0.12f;
    /// <summary>Outline of the hull collider (convex).</summary>
    [Count(3, 8)] public Vector2[] Hull = [];

    // ---- look
    [FileName("look")] public LookPiece[] LookPieces = [];
    [AtLeast(0)] public float PropellerRadius = 0.9f;
    /// <summary>How far ahead of its engine the propeller turns.</summary>
    public float PropellerOffset = 0.45f;
    public Color PropellerColor = new(0.25f, 0.22f, 0.2f);
    [Above(0)] public float CameraSize = 9f;
    /// <summary>Firing rumble of the piston engine's drone, Hz: lower for the big, slow engines.</summary>
    [Above(0)] public float EngineSoundHz = 48f;

    // ---- damage tables (mildest step first), by name in assets/tables/damage.json
    public string EngineDamage = "engine";
    public string PropellerDamage = "propeller";
    [NotInFile] public AE_HitOnHP[] EngineTable = [];
    [NotInFile] public AE_HitOnHP[] PropellerTable = [];

    public int EngineCount => EnginePositions.Length;

    // ---- the per-level tables the upgrades read, worked out once from the base values and factors
    private float[]? _mass, _engine, _fuelUse, _propeller, _fuel;
    private int[]? _tankHp, _gearHp, _plateHp;
    private ShapePart[]? _look;

    public float[] MassByLevel => _mass ??= Levels(Mass, MassSteps);
    public float[] EngineForceByLevel => _engine ??= Levels(EngineForce, EngineForceSteps);
    public float[] EngineFuelUseByLevel => _fuelUse ??= Levels(FuelUse, FuelUseSteps);
    public float[] PropellerForceByLevel => _propeller ??= Levels(PropellerForce, PropellerForceSteps);
    public float[] FuelCapacityByLevel => _fuel ??= Levels(FuelCapacity, FuelCapacitySteps);
    public int[] FuelTankHpByLevel => _tankHp ??= Levels(FuelTankUpgradeHp, HpSteps);
    public int[] GearHpByLevel => _gearHp ??= Levels(GearUpgradeHp, HpSteps);
    public int[] PlateHpByLevel => _plateHp ??= Levels(PlateUpgradeHp, HpSteps);

    /// <summary>The side view, piece by piece, back to front as listed.</summary>
    public ShapePart[] Look => _look ??= LookPieces.SelectMany(p => p.Parts()).ToArray();

    private static float[] Levels(float baseValue, float[] factors) => factors.Select(f => baseValue * f).ToArray();
    private static int[] Levels(int baseValue, float[] factors) => factors.Select(f => (int)MathF.Round(baseValue * f)).ToArray();

    public void Check(ContentCheck check)
    {
        var seen = new HashSet<AirplaneTagName>();
        for (int i = 0; i < Guns.Length; i++)
        {
            check.Require(Guns[i] >= AirplaneTagName.GunMachine0 && Guns[i] <= AirplaneTagName.Canon3, $"guns[{i}]", $"{Guns[i]} is not a gun slot (GunMachine0…GunMachine3, Canon0…Canon3)");
            check.Require(seen.Add(Guns[i]), $"guns[{i}]", $"{Guns[i]} is fitted twice");
        }
        check.Require(Jet || PropellerRadius > 0, "propellerRadius", "a propeller airplane needs a propeller radius > 0");
        // Every level the shop sells must change the flight: each step goes the same way as the one before, never stands still.
        Steps(check, "engineForceSteps", EngineForceSteps, +1);
        Steps(check, "fuelUseSteps", FuelUseSteps, +1);
        Steps(check, "propellerForceSteps", PropellerForceSteps, +1);
        Steps(check, "wingLiftSteps", WingLiftSteps, +1);
        Steps(check, "tailSteps", TailSteps, +1);
        Steps(check, "fuelCapacitySteps", FuelCapacitySteps, +1);
        Steps(check, "hpSteps", HpSteps, +1);
        Steps(check, "massSteps", MassSteps, -1);
        check.Require(MathF.Abs(WingLiftSteps[0] - 1f) < 1e-6f && MathF.Abs(TailSteps[0] - 1f) < 1e-6f, "wingLiftSteps",
            "level 0 of the wing and tail steps is the airplane as built: 1");
    }

    private static void Steps(ContentCheck check, string field, float[] steps, int sign)
    {
        for (int i = 1; i < steps.Length; i++)
            check.Require(sign * (steps[i] - steps[i - 1]) > 0, $"{field}[{i}]",
                sign > 0 ? $"each level must be above the one before ({steps[i - 1]})" : $"each level must be below the one before ({steps[i - 1]})");
    }
}
