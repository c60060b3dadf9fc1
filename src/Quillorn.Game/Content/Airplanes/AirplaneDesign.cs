using Game.Fight.AfterEffect;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>One convex piece of an airplane's side view, in the airplane's axes (nose along +x).</summary>
public sealed record ShapePart(string Name, Vector2[] Points, Color Color, int Order = 0);

/// <summary>
/// Everything that makes one airplane model: its parts and slots, masses, force curves, surfaces,
/// upgrade tables for every level, damage tables and its look. Distances in world units with the
/// centre of mass at the origin; the airplane faces +x.
/// </summary>
public sealed class AirplaneDesign
{
    public AirplaneType Type;
    public string Title = "";
    public bool Jet;
    public bool RetractableGear = true;

    // ---- slots
    public Vector2[] EnginePositions = [new(2.2f, 0)];
    public AirplaneTagName[] Guns = [];
    public int ArmorPlates = 2;

    // ---- masses and forces, per upgrade level
    public float[] MassByLevel = [1f];
    public float[] EngineForceByLevel = [1f];
    public float[] EngineFuelUseByLevel = [0.4f];
    public float[] PropellerForceByLevel = [1f];
    public float[] FuelCapacityByLevel = [6000f];
    public int[] FuelTankHpByLevel = [100];
    public int[] GearHpByLevel = [80];
    public float[] BrakeFrictionByLevel = [0.3f];
    public int[] PlateHpByLevel = [150];

    // ---- part hit points as set on the asset
    public int EngineHp = 120, PropellerHp = 60, WingHp = 150, RudderHp = 80, ElevatorHp = 60, PilotHp = 50, GunHp = 40, PlateHp = 100;

    // ---- surfaces: each main-wing section gives its own lift; the tail surface steers
    public int WingSections = 2;
    public Vector2 WingPosition = new(0.1f, 0);
    /// <summary>Chord (x), thickness (y) and span (z) of one wing section, normal and with flaps out.</summary>
    public Vector3 WingSize = new(1.4f, 0.03f, 4f);
    public Vector3 FlapSize = new(1.6f, 0.05f, 4f);
    public Vector2 TailPosition = new(-3.2f, 0.2f);
    public Vector3 TailSize = new(0.9f, 0.02f, 2.4f);
    /// <summary>Rotational damping of the body (air resistance of the whole frame to turning).</summary>
    public float AngularDrag = 3f;
    /// <summary>Nose-up angle at rest on the runway; places the second wheel.</summary>
    public float RestAngle = 6f;

    // ---- ground contact
    public Vector2 GearPosition = new(0.45f, -1.05f);
    public float WheelRadius = 0.32f;
    public Vector2 TailWheelPosition = new(-3.1f, -0.45f);
    public float TailWheelRadius = 0.12f;
    /// <summary>Outline of the hull collider (convex).</summary>
    public Vector2[] Hull = [];

    // ---- look
    public ShapePart[] Look = [];
    public float PropellerRadius = 0.9f;
    /// <summary>How far ahead of its engine the propeller turns.</summary>
    public float PropellerOffset = 0.45f;
    public Color PropellerColor = new(0.25f, 0.22f, 0.2f);
    public float CameraSize = 9f;
    /// <summary>Firing rumble of the piston engine's drone, Hz: lower for the big, slow engines.</summary>
    public float EngineSoundHz = 48f;

    // ---- damage tables (mildest step first)
    public AE_HitOnHP[] EngineTable = AirplaneCatalog.DefaultEngineTable;
    public AE_HitOnHP[] PropellerTable = AirplaneCatalog.DefaultPropellerTable;

    public int EngineCount => EnginePositions.Length;
}
