using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Airplane.Controls.Wings;
using Game.Airplane.Upgrade;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Fight.Fire;
using Game.Load;
using Game.UI;
using Game.UI.Controls;
using Quillorn.Engine;
using System.Numerics;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

/// <summary>Records the pushes the flight model gives; moves only when a test says so.</summary>
public sealed class RecordingBody : Behaviour, IFlightBody
{
    public Vector2 velocity { get; set; }
    public float mass { get; set; } = 1f;
    public float gravityScale { get; set; } = 1f;
    public bool isStatic { get; set; }
    public Vector2 TotalForce;
    public int ForceCount;
    public readonly List<(Vector2 Force, Vector2 At)> AtPosition = new();

    public void AddForce(Vector2 force) { TotalForce += force; ForceCount++; }
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint) { TotalForce += force; AtPosition.Add((force, worldPoint)); }
    public void ClearForces() { TotalForce = Vector2.Zero; ForceCount = 0; AtPosition.Clear(); }
}

/// <summary>A headless engine with every flight static reset, and a small airplane builder.</summary>
public sealed class FlightFixture : IDisposable
{
    public readonly EngineRuntime Rt;
    public InputControl Input = null!;
    public UIController Ui = null!;

    public FlightFixture()
    {
        ResetStatics();
        Rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-flight-tests") });
        Input = new GameObject("Input").AddComponent<InputControl>();
        Ui = new GameObject("HUD").AddComponent<UIController>();
    }

    /// <summary>
    /// A fresh engine with the flight range and its HUD loaded and <paramref name="type"/> assembled on
    /// the runway (statics reset first). The caller disposes the engine.
    /// </summary>
    public static EngineRuntime StartOnRange(AirplaneType type, string dataFolder, Action<Scene>? build = null)
    {
        ResetStatics();
        AirplaneLoadController.Airplane = type;
        var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), dataFolder) });
        rt.Scenes.Register(1, "Game", build ?? Content.Scenes.FlightRangeScene.BuildWithHud);
        rt.Scenes.LoadSceneAsync(1);
        rt.RunFrames(10, 50);
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        return rt;
    }

    /// <summary>Opens the throttle fully, as the dial would.</summary>
    public static void FullThrottle()
    {
        RadialSlider.EngineValue = 1f;
        InputControl.Instance!.Module = 1f;
    }

    /// <summary>The flight's own reset (the one the game runs at a flight's end), then what only tests change.</summary>
    public static void ResetStatics()
    {
        global::Game.FlightState.Reset();
        // A card an earlier test's end panel left open would cover the next test's screen and hold back its cards.
        global::Managers.AdvertisementManager.ResetForTests();
        HalfRoll.AutoRollEnabled = HalfRoll.DefaultAutoRollEnabled;
        AirplaneLoadController.Airplane = AirplaneType.BF109;
        EventManager.ResetForTests();
        controltype = ControlType.Advanced;
    }

    public void Dispose()
    {
        Rt.Dispose();
        ResetStatics();
    }

    public sealed class Plane
    {
        public GameObject Root = null!;
        public RecordingBody Body = null!;
        public MainAirplaneControlHelper Helper = null!;
        public MainAirplaneController Controller = null!;
        public AE_GameOver GameOver = null!;
        public GameObject Upgrades = null!;
        public readonly Dictionary<AirplaneTagName, FriendArmorController> Armors = new();
        public readonly Dictionary<AirplaneTagName, BaseComponent> Parts = new();
        public T Part<T>(AirplaneTagName tag) where T : BaseComponent => (T)Parts[tag];
    }

    /// <summary>
    /// The upgrade objects with identity curves, then an airplane whose parts are the given slots,
    /// each with an armor of 100 hit points and a damage picture.
    /// </summary>
    public Plane Build(params (AirplaneTagName Tag, Type Component, AE_HitOnHP[] Table)[] parts)
    {
        var p = new Plane();
        p.Upgrades = new GameObject("Upgrades");
        var eu = p.Upgrades.AddComponent<EngineUpgrade>();
        eu.m_data = [new EngineUpgradeData { m_koeff_force = ForceCurve.Linear(1f), m_fuelUsage = 0.5f }];
        var pu = p.Upgrades.AddComponent<PropellerUpgrade>();
        pu.m_data = [new PropellerUpgradeData { curve_koeff_force = ForceCurve.Linear(1f) }];
        var fu = p.Upgrades.AddComponent<FuelUpgrade>();
        fu.m_data = [new FuelArmorUpgradeData { m_maxHP = 80 }];
        fu.m_volume_data = [new FuelTankVolumeNewUpgradeData { m_max_size = 100 }];
        p.Upgrades.AddComponent<GearUpgrade>().m_data = [new GearUpgradeData { m_maxHP = 60 }];
        p.Upgrades.AddComponent<LightWeightMaterialsUpgrade>().m_data = [new LightWeightMaterialsUpgradeData { m_mass = 2.5f }];
        p.Upgrades.AddComponent<SurfaceArmorUpgrade>().m_data = [new SurfaceArmorUpgradeData { m_maxHP = 300 }];
        var fire = p.Upgrades.AddComponent<FireUpgrade>();
        fire.m_GunMachine_Data = [MachineGun];
        fire.m_Canon_Data = [Canon];
        fire.m_GunMachine_AmmunitionData = [new FireAmmunitionUpgradeData(MachineGunBelt, MachineGunBelt)];
        fire.m_Canon_AmmunitionData = [new FireAmmunitionUpgradeData(CanonBelt, CanonBelt)];

        p.Root = new GameObject("Airplane");
        p.Root.tag = global::Game.Params.TagInfo.airplane;
        p.Body = p.Root.AddComponent<RecordingBody>();
        p.Helper = p.Root.AddComponent<MainAirplaneControlHelper>();
        short n = (short)parts.Length;
        p.Helper._armorSettings = new ArmorComponentsAmmount(n, n, n);
        p.GameOver = p.Root.AddComponent<AE_GameOver>();
        p.GameOver.enabled = false;
        p.Root.AddComponent<FX_Manager>();
        p.Controller = p.Root.AddComponent<MainAirplaneController>();
        var model = new GameObject("DamageModel");
        foreach (var (tag, type, table) in parts)
        {
            var go = new GameObject(tag.ToString(), p.Root.transform);
            var c = (BaseComponent)go.AddComponent(type);
            c._component_tag = tag;
            c.infos = table.Select(s => s.Clone()).ToArray();
            p.Parts[tag] = c;
            var ag = new GameObject(tag + "Armor", go.transform);
            var a = ag.AddComponent<FriendArmorController>();
            a._tag_name = tag;
            a._health_points = 100;
            p.Armors[tag] = a;
            var v = new GameObject(tag + "Picture", model.transform).AddComponent<GameModelArmorVisual>();
            v._tag_name = tag;
        }
        return p;
    }

    /// <summary>The fixture's guns at level 0: 10 shots a second for 5, and a slow cannon.</summary>
    public static readonly FireUpgradeData MachineGun = new() { m_name = "MG", m_fire_dmg = 5, m_fire_freq = 10, m_anim_speed = 1, m_sound_freq = 5 };
    public static readonly FireUpgradeData Canon = new() { m_name = "Cannon", m_fire_dmg = 30, m_fire_freq = 4, m_anim_speed = 1, m_sound_freq = 4 };
    public const int MachineGunBelt = 50, CanonBelt = 8;

    public static readonly AE_HitOnHP[] EngineTable =
    [
        new(0.9f, "less_90"), new(0.5f, "less_50"), new(0f, "full_0"),
    ];

    public static readonly AE_HitOnHP[] NoTable = [];

    /// <summary>A one-engine airplane with a propeller, pilot and fuel tank.</summary>
    public Plane BuildFighter() => Build(
        (AirplaneTagName.Engine0, typeof(EngineComponent), EngineTable),
        (AirplaneTagName.Propeller0, typeof(PropellerComponent), [new(0.6f, "Slide"), new(0f, "full_0")]),
        (AirplaneTagName.Pilot, typeof(PilotComponent), [new(0f, "full_0")]),
        (AirplaneTagName.FuelTank, typeof(FuelTankComponent), [new(0f, "Death")]));

    /// <summary>A steered tail surface 3 units behind the centre of <paramref name="plane"/>, started; its regulator.</summary>
    public AdvancedWingsController AddTail(Plane plane)
    {
        var tail = new GameObject("Tail", plane.Root.transform);
        tail.transform.localPosition = new Vector2(-3, 0);
        tail.AddComponent<WingData>().b_rotatable = true;
        tail.AddComponent<WingController>();
        Frames(2);
        return tail.GetComponent<AdvancedWingsController>()!;
    }

    /// <summary>Moves the throttle dial as the player does: the dial's value, then the change event.</summary>
    public void Throttle(float t)
    {
        global::Game.UI.Controls.RadialSlider.EngineValue = t;
        Input.Module = t;
    }

    public void Frames(int n) => Rt.RunFrames(n, 50);
    public void Seconds(double s) => Rt.RunSeconds(s, 50);
}
