using Game.Fight.AfterEffect;
using static Content.Airplanes.Shapes;
using static Game.Airplane.Params;

namespace Content.Airplanes;

/// <summary>
/// The eight airplane models. Each is tuned so that it takes off, climbs and holds level flight on
/// its own character: the early models light and slow, the later ones faster and stronger, the
/// bombers heavier with more wing. Upgrade tables cover every level the hangar can fit.
/// </summary>
public static class AirplaneCatalog
{
    public static readonly AE_HitOnHP[] DefaultEngineTable =
    [
        new(0.9f, "less_90"), new(0.8f, "less_80", "EngineDamaged"), new(0.7f, "less_70"), new(0.6f, "less_60"),
        new(0.5f, "less_50", "EngineDamaged", FX_Manager.FX_Types.Fire), new(0.4f, "less_40", "", FX_Manager.FX_Types.Fire),
        new(0.3f, "less_30", "", FX_Manager.FX_Types.Fire), new(0.2f, "less_20"), new(0.1f, "less_10"),
        new(0f, "full_0", "EngineDestroyed", FX_Manager.FX_Types.Fire),
    ];

    public static readonly AE_HitOnHP[] DefaultPropellerTable =
    [
        new(0.95f, "Slide"), new(0.5f, "Slide_less_50", "PropellerDamaged"), new(0f, "full_0", "PropellerDestroyed"),
    ];

    public static readonly AE_HitOnHP[] WingTable = [new(0.3f, "less_30", "WingDamaged"), new(0f, "full_0", "WingDestroyed")];
    public static readonly AE_HitOnHP[] RudderTable = [new(0.9f, "Slide"), new(0.5f, "Slide_less_50", "RudderDamaged"), new(0f, "full_0", "RudderDestroyed")];
    public static readonly AE_HitOnHP[] ElevatorTable = [new(0.9f, "Slide"), new(0.5f, "Slide_less_50", "ElevatorDamaged"), new(0f, "full_0")];
    public static readonly AE_HitOnHP[] FuelTable = [new(0f, "Death", "FuelTankDestroyed", FX_Manager.FX_Types.FuelExplosion)];
    public static readonly AE_HitOnHP[] GearTable = [new(0.2f, "less_20", "GearDamaged"), new(0f, "full_0", "GearDestroyed")];
    public static readonly AE_HitOnHP[] PilotTable = [new(0.7f, "less_70", "PilotWounded"), new(0f, "full_0", "PilotKilled")];
    public static readonly AE_HitOnHP[] GunTable = [new(0.8f, "less_80"), new(0f, "full_0", "GunDestroyed")];

    private static AirplaneDesign[]? _all;

    public static IReadOnlyList<AirplaneDesign> All => _all ??= [Spad(), Il2(), Bf109(), Pe2(), Ju88(), Fw190(), B29(), Jet()];

    public static AirplaneDesign Get(AirplaneType type)
    {
        foreach (var s in All) if (s.Type == type) return s;
        throw new ArgumentOutOfRangeException(nameof(type), $"No airplane model {type}");
    }

    /// <summary>Per-level values: base × each step's factor.</summary>
    private static float[] Levels(float baseValue, params float[] factors) => factors.Select(f => baseValue * f).ToArray();
    private static int[] Levels(int baseValue, params float[] factors) => factors.Select(f => (int)MathF.Round(baseValue * f)).ToArray();

    private static readonly float[] Up4 = [1f, 1.08f, 1.16f, 1.25f];
    private static readonly float[] Up3 = [1f, 1.05f, 1.1f];
    private static readonly float[] Lighter4 = [1f, 0.96f, 0.92f, 0.88f];
    private static readonly float[] Hp4 = [1f, 1.3f, 1.6f, 2f];

    private static void Common(AirplaneDesign s, float mass, float engine, float propeller, float fuel, float fuelUse, int plateHp)
    {
        s.MassByLevel = Levels(mass, Lighter4);
        s.EngineForceByLevel = Levels(engine, Up4);
        s.PropellerForceByLevel = Levels(propeller, Up3);
        s.EngineFuelUseByLevel = Levels(fuelUse, 1f, 1.04f, 1.08f, 1.12f);
        s.FuelCapacityByLevel = Levels(fuel, 1f, 1.25f, 1.5f, 1.8f);
        s.FuelTankHpByLevel = Levels(80, Hp4);
        s.GearHpByLevel = Levels(70, Hp4);
        s.BrakeFrictionByLevel = [0.3f, 0.4f, 0.5f, 0.6f];
        s.PlateHpByLevel = Levels(plateHp, Hp4);
    }

    // A fuselage from tail to nose: tail cone, body, nose, as convex pieces.
    private static ShapePart[] Fuselage(Color c, float tail, float tailTop, float tailBottom, float mid0, float mid1, float top, float bottom, float nose, float noseR)
        =>
        [
            new("TailCone", Quad(tail, tailBottom, tailTop, mid0, bottom, top), c, 1),
            new("Body", Box(mid0, bottom, mid1, top), c, 1),
            new("Nose", HalfEllipse(mid1, (top + bottom) / 2, nose - mid1, (top - bottom) / 2, true), c, 1),
        ];

    private static ShapePart Canopy(float x0, float x1, float baseY, float h, Color c) =>
        new("Canopy", HalfEllipse((x0 + x1) / 2, baseY, h, (x1 - x0) / 2, true, 8).Select(p => new Vector2((x0 + x1) / 2 - (p.Y - baseY), baseY + (p.X - (x0 + x1) / 2))).ToArray(), c, 2);

    private static ShapePart Fin(float x0, float x1, float y0, float h, Color c) =>
        new("Fin", Poly(x0, y0, x1, y0, x1 + (x0 - x1) * 0.25f, y0 + h, x0 - 0.1f, y0 + h * 0.8f), c, 0);

    private static ShapePart Stab(float x0, float x1, float y, Color c) =>
        new("Stabiliser", Poly(x0, y - 0.06f, x1, y - 0.04f, x1, y + 0.04f, x0, y + 0.06f), c, 3);

    private static ShapePart Wing(string name, float x0, float x1, float y, float t, Color c, int order = 3) =>
        new(name, Poly(x0, y - t * 0.4f, x1, y - t * 0.5f, x1 + 0.15f, y, x1, y + t * 0.5f, x0, y + t * 0.6f), c, order);

    private static ShapePart Roundel(float x, float y, float r, Color outer) => new("Marking", Ellipse(x, y, r, r, 12), outer, 2);

    private static AirplaneDesign Spad()
    {
        var s = new AirplaneDesign { Type = AirplaneType.SPAD_S7, Title = "SPAD S.VII", RetractableGear = false };
        s.EngineSoundHz = 34;
        Common(s, mass: 0.76f, engine: 0.75f, propeller: 1f, fuel: 5000, fuelUse: 0.4f, plateHp: 60);
        s.EnginePositions = [new(2.1f, 0.05f)];
        s.Guns = [AirplaneTagName.GunMachine0];
        s.ArmorPlates = 1;
        s.WingSections = 2; // the two wings of the biplane
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(1.8f, 0.01f, 8f);
        s.FlapSize = new(2.2f, 0.03f, 8f);
        s.TailPosition = new(-3f, 0.15f);
        s.TailSize = new(1.4f, 0.01f, 6f);
        s.GearPosition = new(0.6f, -1.05f);
        s.WheelRadius = 0.34f;
        s.TailWheelPosition = new(-2.9f, 0);
        s.TailWheelRadius = 0.08f;
        s.RestAngle = 8f;
        s.AngularDrag = 4.5f;
        s.Hull = Poly(-3f, -0.25f, 2.3f, -0.45f, 2.5f, 0.25f, -3f, 0.2f);
        s.PropellerRadius = 0.85f;
        var body = Hex("#b59a63"); var dark = Hex("#7a6540"); var wing = Hex("#c9b27c");
        s.Look =
        [
            Fin(-3.3f, -2.5f, 0.1f, 0.95f, dark),
            .. Fuselage(body, -3.3f, 0.18f, -0.05f, -1.2f, 1.6f, 0.42f, -0.42f, 2.35f, 0.4f),
            new("Cowling", Box(1.5f, -0.46f, 2.25f, 0.46f), Hex("#9a9a96"), 2),
            new("Cockpit", Box(-0.7f, 0.34f, 0.1f, 0.5f), Hex("#3a2f22"), 2),
            Wing("UpperWing", -0.5f, 1f, 1.25f, 0.16f, wing, 4),
            Wing("LowerWing", -0.4f, 1.1f, -0.35f, 0.14f, wing, 4),
            new("StrutFront", Box(0.75f, -0.3f, 0.83f, 1.22f), dark, 3),
            new("StrutRear", Box(-0.25f, -0.3f, -0.17f, 1.22f), dark, 3),
            new("GearLeg", Poly(0.3f, -0.4f, 0.45f, -0.4f, 0.68f, -1.05f, 0.56f, -1.05f), dark, 0),
            Stab(-3.2f, -2.3f, 0.12f, wing),
            Roundel(-1.6f, 0.05f, 0.22f, Hex("#1f3f8f")), Roundel(-1.6f, 0.05f, 0.14f, Hex("#ffffff")), Roundel(-1.6f, 0.05f, 0.07f, Hex("#c8202c")),
        ];
        s.CameraSize = 8f;
        return s;
    }

    private static AirplaneDesign Il2()
    {
        var s = new AirplaneDesign { Type = AirplaneType.IL_2, Title = "Il-2" };
        s.EngineSoundHz = 44;
        Common(s, mass: 0.885f, engine: 1.19f, propeller: 1f, fuel: 6500, fuelUse: 0.45f, plateHp: 260);
        s.EnginePositions = [new(2.5f, 0)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1, AirplaneTagName.Canon0, AirplaneTagName.Canon1];
        s.ArmorPlates = 4;
        s.WingSections = 2;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(1.8f, 0.01f, 8f);
        s.FlapSize = new(2.2f, 0.03f, 8f);
        s.TailPosition = new(-3.7f, 0.15f);
        s.TailSize = new(1.0f, 0.01f, 4f);
        s.GearPosition = new(0.6f, -1.15f);
        s.RestAngle = 7f;
        s.TailWheelPosition = new(-3.5f, 0);
        s.Hull = Poly(-3.8f, -0.2f, 2.8f, -0.5f, 3.1f, 0.2f, -3.8f, 0.25f);
        var body = Hex("#5f6b3a"); var belly = Hex("#8fa3b0"); var dark = Hex("#3d4526");
        s.Look =
        [
            Fin(-4.1f, -3.3f, 0.1f, 1.05f, dark),
            .. Fuselage(body, -4.1f, 0.22f, -0.05f, -1.6f, 2f, 0.45f, -0.5f, 3.1f, 0.45f),
            new("Belly", Box(-1.6f, -0.5f, 2.2f, -0.28f), belly, 2),
            new("Radiator", Poly(0.4f, -0.5f, 1.6f, -0.5f, 1.45f, -0.78f, 0.6f, -0.78f), dark, 2),
            new("CanopyHump", Poly(-1.5f, 0.42f, 0.9f, 0.42f, 0.6f, 0.85f, -1.1f, 0.85f), Hex("#9fc4d8"), 2),
            new("CanopyFrame", Box(-0.3f, 0.42f, -0.22f, 0.85f), dark, 3),
            Wing("Wing", -0.6f, 1.1f, -0.3f, 0.2f, dark, 4),
            new("Star", Poly(-2.4f, 0.28f, -2.28f, -0.05f, -2.58f, 0.14f, -2.22f, 0.14f, -2.52f, -0.05f), Hex("#c8202c"), 2),
            Stab(-4f, -3.1f, 0.15f, body),
        ];
        return s;
    }

    private static AirplaneDesign Bf109()
    {
        var s = new AirplaneDesign { Type = AirplaneType.BF109, Title = "Bf 109" };
        s.EngineSoundHz = 54;
        Common(s, mass: 1.04f, engine: 1.94f, propeller: 1f, fuel: 6000, fuelUse: 0.45f, plateHp: 160);
        s.EnginePositions = [new(2.6f, 0)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1, AirplaneTagName.Canon0];
        s.ArmorPlates = 2;
        s.WingSections = 2;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(1.8f, 0.01f, 8f);
        s.FlapSize = new(2.2f, 0.03f, 8f);
        s.TailPosition = new(-3.6f, 0.2f);
        s.TailSize = new(1.0f, 0.01f, 4f);
        s.GearPosition = new(0.55f, -1.1f);
        s.RestAngle = 8f;
        s.TailWheelPosition = new(-3.4f, 0);
        s.Hull = Poly(-3.8f, -0.15f, 2.8f, -0.4f, 3.1f, 0.15f, -3.8f, 0.2f);
        var body = Hex("#7d8c99"); var belly = Hex("#b6c4cf"); var dark = Hex("#4c5660");
        s.Look =
        [
            Fin(-4f, -3.3f, 0.05f, 0.95f, dark),
            .. Fuselage(body, -4f, 0.15f, -0.1f, -1.4f, 1.9f, 0.4f, -0.4f, 3.05f, 0.35f),
            new("Belly", Box(-1.4f, -0.4f, 2f, -0.2f), belly, 2),
            new("YellowNose", Poly(2.3f, -0.38f, 2.65f, -0.3f, 2.65f, 0.3f, 2.3f, 0.38f), Hex("#e0b41f"), 2),
            new("Canopy", Poly(-0.6f, 0.38f, 0.7f, 0.38f, 0.5f, 0.78f, -0.45f, 0.78f), Hex("#a9cde0"), 2),
            new("CanopyFrame", Box(0.02f, 0.38f, 0.08f, 0.78f), dark, 3),
            Wing("Wing", -0.45f, 0.95f, -0.3f, 0.16f, dark, 4),
            new("Cross", Box(-2.3f, -0.2f, -2.1f, 0.25f), Hex("#1b1b1b"), 2),
            new("CrossBar", Box(-2.42f, -0.03f, -1.98f, 0.08f), Hex("#1b1b1b"), 2),
            Stab(-3.9f, -3f, 0.3f, body),
        ];
        return s;
    }

    private static AirplaneDesign Pe2()
    {
        var s = new AirplaneDesign { Type = AirplaneType.PE2, Title = "Pe-2" };
        s.EngineSoundHz = 42;
        Common(s, mass: 1.56f, engine: 2.91f, propeller: 1f, fuel: 9000, fuelUse: 0.3f, plateHp: 200);
        s.EnginePositions = [new(1.5f, -0.15f), new(1.35f, -0.05f)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1];
        s.ArmorPlates = 3;
        s.WingSections = 3;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(2.0f, 0.01f, 8f);
        s.FlapSize = new(2.4f, 0.03f, 8f);
        s.TailPosition = new(-4.6f, 0.35f);
        s.TailSize = new(1.4f, 0.01f, 6f);
        s.GearPosition = new(0.9f, -1.35f);
        s.WheelRadius = 0.38f;
        s.RestAngle = 6f;
        s.TailWheelPosition = new(-4.3f, 0);
        s.AngularDrag = 3.5f;
        s.Hull = Poly(-4.8f, -0.15f, 3.6f, -0.4f, 3.9f, 0.2f, -4.8f, 0.25f);
        s.PropellerRadius = 0.9f;
        var body = Hex("#56683f"); var belly = Hex("#93a8b8"); var dark = Hex("#37432a");
        s.Look =
        [
            new("FinFar", Poly(-5f, 0.25f, -4.4f, 0.25f, -4.55f, 1.05f, -5f, 0.95f), dark, -1),
            .. Fuselage(body, -5f, 0.25f, -0.05f, -1.8f, 2.8f, 0.42f, -0.42f, 3.9f, 0.42f),
            new("Belly", Box(-1.8f, -0.42f, 3f, -0.25f), belly, 2),
            new("Canopy", Poly(-0.4f, 0.4f, 1.8f, 0.4f, 1.6f, 0.75f, -0.2f, 0.75f), Hex("#a9cde0"), 2),
            Wing("Wing", -0.6f, 1.2f, -0.2f, 0.18f, dark, 3),
            new("Fin", Poly(-5.05f, 0.2f, -4.35f, 0.2f, -4.5f, 1.15f, -5.05f, 1.05f), body, 2),
            Stab(-5f, -3.9f, 0.35f, body),
            new("Star", Poly(-3f, 0.27f, -2.88f, -0.05f, -3.18f, 0.14f, -2.82f, 0.14f, -3.12f, -0.05f), Hex("#c8202c"), 2),
        ];
        s.CameraSize = 10f;
        s.PropellerOffset = 0.2f;
        return s;
    }

    private static AirplaneDesign Ju88()
    {
        var s = new AirplaneDesign { Type = AirplaneType.JU88, Title = "Ju 88" };
        s.EngineSoundHz = 40;
        Common(s, mass: 1.66f, engine: 3.47f, propeller: 1f, fuel: 10000, fuelUse: 0.3f, plateHp: 220);
        s.EnginePositions = [new(1.7f, -0.25f), new(1.55f, -0.1f)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1];
        s.ArmorPlates = 3;
        s.WingSections = 3;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(2.0f, 0.01f, 8f);
        s.FlapSize = new(2.4f, 0.03f, 8f);
        s.TailPosition = new(-4.9f, 0.3f);
        s.TailSize = new(1.4f, 0.01f, 6f);
        s.GearPosition = new(1f, -1.45f);
        s.WheelRadius = 0.42f;
        s.RestAngle = 6f;
        s.TailWheelPosition = new(-4.6f, 0);
        s.AngularDrag = 3.5f;
        s.Hull = Poly(-5.1f, -0.2f, 3.5f, -0.5f, 3.9f, 0.2f, -5.1f, 0.25f);
        var body = Hex("#3f4a3a"); var belly = Hex("#8ea0ad"); var dark = Hex("#262d23");
        s.Look =
        [
            new("Fin", Poly(-5.3f, 0.2f, -4.55f, 0.2f, -4.65f, 1.25f, -5.2f, 1.3f), dark, 0),
            new("TailCone", Quad(-5.3f, -0.05f, 0.3f, -1.5f, -0.48f, 0.45f), body, 1),
            new("Body", Box(-1.5f, -0.48f, 2.6f, 0.45f), body, 1),
            new("Gondola", Poly(0.2f, -0.48f, 2.2f, -0.48f, 2f, -0.78f, 0.6f, -0.78f), body, 1),
            new("Glazing", HalfEllipse(2.6f, 0.0f, 1.3f, 0.5f, true), Hex("#b6d8ea"), 2),
            new("GlazingFrame", Box(3.05f, -0.45f, 3.1f, 0.45f), dark, 3),
            new("Belly", Box(-1.5f, -0.48f, 2.2f, -0.3f), belly, 2),
            Wing("Wing", -0.7f, 1.2f, -0.15f, 0.2f, dark, 3),
            Stab(-5.2f, -4.1f, 0.4f, body),
            new("Cross", Box(-3.1f, -0.2f, -2.9f, 0.28f), Hex("#111111"), 2),
            new("CrossBar", Box(-3.22f, 0f, -2.78f, 0.1f), Hex("#111111"), 2),
        ];
        s.CameraSize = 10.5f;
        s.PropellerOffset = 0.2f;
        return s;
    }

    private static AirplaneDesign Fw190()
    {
        var s = new AirplaneDesign { Type = AirplaneType.FW190, Title = "Fw 190" };
        s.EngineSoundHz = 50;
        Common(s, mass: 1.2f, engine: 2.96f, propeller: 1f, fuel: 7000, fuelUse: 0.5f, plateHp: 200);
        s.EnginePositions = [new(2.5f, 0)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1, AirplaneTagName.Canon0, AirplaneTagName.Canon1];
        s.ArmorPlates = 3;
        s.WingSections = 2;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(1.8f, 0.01f, 8f);
        s.FlapSize = new(2.2f, 0.03f, 8f);
        s.TailPosition = new(-3.5f, 0.25f);
        s.TailSize = new(1.0f, 0.01f, 4f);
        s.GearPosition = new(0.55f, -1.15f);
        s.RestAngle = 8f;
        s.TailWheelPosition = new(-3.3f, 0);
        s.Hull = Poly(-3.7f, -0.15f, 2.6f, -0.5f, 2.9f, 0.3f, -3.7f, 0.22f);
        var body = Hex("#8c9480"); var belly = Hex("#c0c8c4"); var dark = Hex("#545c4c");
        s.Look =
        [
            Fin(-3.9f, -3.2f, 0.1f, 0.95f, dark),
            new("TailCone", Quad(-3.9f, -0.05f, 0.2f, -1.3f, -0.45f, 0.45f), body, 1),
            new("Body", Box(-1.3f, -0.45f, 1.8f, 0.45f), body, 1),
            new("Cowling", Ellipse(2.15f, 0, 0.6f, 0.55f, 16), Hex("#3b3e38"), 2),
            new("CowlRing", Box(2.55f, -0.5f, 2.75f, 0.5f), Hex("#e0b41f"), 2),
            new("Belly", Box(-1.3f, -0.45f, 1.8f, -0.25f), belly, 2),
            new("Canopy", HalfEllipse(-0.2f, 0.42f, 0.42f, 0.75f, true, 10).Select(p => new Vector2(-0.2f - (p.Y - 0.42f) * 1.0f, 0.42f + (p.X + 0.2f))).ToArray(), Hex("#a9cde0"), 2),
            Wing("Wing", -0.5f, 0.95f, -0.3f, 0.17f, dark, 4),
            new("Cross", Box(-2.2f, -0.2f, -2f, 0.26f), Hex("#111111"), 2),
            new("CrossBar", Box(-2.32f, 0f, -1.88f, 0.1f), Hex("#111111"), 2),
            Stab(-3.8f, -2.9f, 0.25f, body),
        ];
        return s;
    }

    private static AirplaneDesign B29()
    {
        var s = new AirplaneDesign { Type = AirplaneType.B29, Title = "B-29" };
        s.EngineSoundHz = 36;
        Common(s, mass: 2.34f, engine: 5.47f, propeller: 1f, fuel: 12000, fuelUse: 0.22f, plateHp: 300);
        s.EnginePositions = [new(1.9f, -0.35f), new(1.75f, -0.2f), new(1.55f, -0.05f), new(1.35f, 0.1f)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1, AirplaneTagName.GunMachine2, AirplaneTagName.GunMachine3];
        s.ArmorPlates = 5;
        s.WingSections = 4;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(2.0f, 0.01f, 8f);
        s.FlapSize = new(2.4f, 0.03f, 8f);
        s.TailPosition = new(-6.6f, 0.35f);
        s.TailSize = new(1.5f, 0.01f, 6f);
        s.GearPosition = new(-0.25f, -1.55f);
        s.WheelRadius = 0.45f;
        s.TailWheelPosition = new(4.3f, 0); // a nose wheel
        s.TailWheelRadius = 0.3f;
        s.RestAngle = 1f;
        s.AngularDrag = 4f;
        s.Hull = Poly(-6.8f, -0.3f, 5.6f, -0.6f, 6.1f, 0.1f, -6.8f, 0.45f);
        s.PropellerRadius = 1f;
        var body = Hex("#c3c8cc"); var shade = Hex("#9aa1a7"); var dark = Hex("#6d747a");
        s.Look =
        [
            new("Fin", Poly(-7.2f, 0.35f, -5.8f, 0.35f, -6.3f, 2.1f, -7f, 2.1f), body, 0),
            new("TailCone", Quad(-7.2f, 0.05f, 0.5f, -3.5f, -0.6f, 0.6f), body, 1),
            new("Body", Box(-3.5f, -0.6f, 4.6f, 0.6f), body, 1),
            new("Nose", HalfEllipse(4.6f, 0, 1.5f, 0.6f, true), Hex("#b8d6e6"), 2),
            new("NoseFrame", Box(5.15f, -0.55f, 5.2f, 0.58f), dark, 3),
            new("Belly", Box(-3.5f, -0.6f, 4.6f, -0.4f), shade, 2),
            Wing("Wing", -1f, 1.4f, -0.2f, 0.22f, shade, 3),
            Stab(-7.1f, -5.6f, 0.45f, shade),
            new("Star", Ellipse(-4.5f, 0.1f, 0.25f, 0.25f, 12), Hex("#1f3f8f"), 2),
            new("StarBar", Box(-4.95f, 0.03f, -4.05f, 0.17f), Hex("#ffffff"), 2),
        ];
        s.CameraSize = 13f;
        s.PropellerOffset = 0.2f;
        return s;
    }

    private static AirplaneDesign Jet()
    {
        var s = new AirplaneDesign { Type = AirplaneType.JetFight, Title = "Jet fighter", Jet = true };
        Common(s, mass: 1.58f, engine: 6.75f, propeller: 1f, fuel: 9000, fuelUse: 0.7f, plateHp: 220);
        s.EnginePositions = [new(-2.6f, 0)];
        s.Guns = [AirplaneTagName.GunMachine0, AirplaneTagName.GunMachine1];
        s.ArmorPlates = 3;
        s.WingSections = 2;
        s.WingPosition = new(0f, 0f);
        s.WingSize = new(2.0f, 0.01f, 7f);
        s.FlapSize = new(2.4f, 0.03f, 7f);
        s.TailPosition = new(-3.4f, 0.6f);
        s.TailSize = new(1.1f, 0.01f, 4.5f);
        s.GearPosition = new(-0.5f, -1.05f);
        s.WheelRadius = 0.26f;
        s.TailWheelPosition = new(2.6f, 0); // a nose wheel
        s.TailWheelRadius = 0.2f;
        s.RestAngle = 1.5f;
        s.AngularDrag = 3.5f;
        s.Hull = Poly(-3.6f, -0.3f, 3.2f, -0.3f, 3.8f, 0.05f, -3.6f, 0.35f);
        s.PropellerRadius = 0f;
        var body = Hex("#a7b4c2"); var dark = Hex("#5e6b7a"); var belly = Hex("#d0d8e0");
        s.Look =
        [
            new("Fin", Poly(-3.7f, 0.3f, -2.3f, 0.3f, -3f, 1.6f, -3.6f, 1.6f), dark, 0),
            new("Tail", Quad(-3.7f, -0.3f, 0.3f, -1f, -0.4f, 0.4f), body, 1),
            new("Body", Box(-1f, -0.4f, 2.2f, 0.4f), body, 1),
            new("Nose", Poly(2.2f, -0.4f, 4.2f, -0.05f, 4.2f, 0.05f, 2.2f, 0.4f), body, 1),
            new("Intake", Poly(2.2f, -0.32f, 2.6f, -0.2f, 2.6f, 0.2f, 2.2f, 0.32f), Hex("#2b2f36"), 2),
            new("Canopy", Poly(0.4f, 0.38f, 2.1f, 0.38f, 1.7f, 0.78f, 0.8f, 0.8f), Hex("#9fd0ea"), 2),
            new("Belly", Box(-1f, -0.4f, 2.2f, -0.22f), belly, 2),
            new("Wing", Poly(-1.4f, -0.28f, 0.5f, -0.16f, 0.9f, -0.1f, -1.4f, -0.06f), dark, 4),
            new("Stabiliser", Poly(-3.7f, 0.55f, -2.6f, 0.62f, -2.5f, 0.68f, -3.7f, 0.7f), dark, 3),
            new("Nozzle", Box(-3.9f, -0.25f, -3.65f, 0.25f), Hex("#3b3b3b"), 2),
        ];
        s.CameraSize = 11f;
        return s;
    }
}
