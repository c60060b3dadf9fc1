using Frame;
using static Game.Airplane.Params;

namespace Game.Load;

/// <summary>Loads the airplane to fly and its damage-model view.</summary>
public class AirplaneLoadController : Singleton<AirplaneLoadController>, IInitializableController
{
    /// <summary>One airplane's assets.</summary>
    public sealed class AirplanePrefubs
    {
        public AirplaneType planeType;
        public PrefabInfo airplane = PrefabInfo.Empty();
        public PrefabInfo damagemodel = PrefabInfo.Empty();

        public AirplaneType PlaneType => planeType;
        public PrefabInfo Airplane => airplane;
        public PrefabInfo DamageModel => damagemodel;
    }

    /// <summary>The airplane type to fly (the menu's choice, or the jet with the jet-fighter modifier).</summary>
    public static AirplaneType Airplane
    {
        get
        {
            if (_airplane is AirplaneType forced) return forced;
            if (FlightSession.Modifier(Game.Params.GameModifierTypes.JetFighter)) return AirplaneType.JetFight;
            return FlightSession.Flight.Airplane;
        }
        set => _airplane = value;
    }

    private static AirplaneType? _airplane;

    /// <summary>Forgets a type set here, so the menu's choice counts again.</summary>
    public static void ClearAirplane() => _airplane = null;

    public short sortId = 1;
    public AirplanePrefubs[] settings = [];
    public AirplanePrefubs? CurrentSettings;
    /// <summary>Where the airplane is placed when it arrives.</summary>
    public Vector2 startPoint;
    private bool _wasDestroyed;

    public short SortId => sortId;
    public bool WasDestroyed => _wasDestroyed;

    /// <summary>The flight's airplane type: the chosen entry's, or <see cref="Airplane"/> before one is chosen.</summary>
    public static AirplaneType CurrentType => Instance?.CurrentSettings?.planeType ?? Airplane;

    protected override void OnDisable() => _wasDestroyed = true;

    public void Initialize()
    {
        CurrentSettings = null;
        foreach (var s in settings) if (s.planeType == Airplane) { CurrentSettings = s; break; }
        if (CurrentSettings == null)
            throw new InvalidOperationException("The armor settings for airplane [" + Airplane + "] not found");
        var info = CurrentSettings.airplane;
        AsyncLoader.Load(asset =>
        {
            if (asset is not Prefab p) return;
            var go = EngineObject.Instantiate(p);
            go.name = "Airplane";
            // A campaign flight starts at its start control point; other scenes give their own place.
            var cp = LevelLoadController.Instance?.CheckPoint;
            go.transform.position = cp != null ? cp.Completion.StartPoint() : startPoint;
            go.transform.rotation = info.TransformInfo.queaternion.Quaternion;
        }, info);
        AsyncLoader.Load(asset =>
        {
            if (asset is not Prefab p) return;
            var go = EngineObject.Instantiate(p, CurrentSettings.damagemodel.TransformInfo.parent);
            go.transform.localPosition = CurrentSettings.damagemodel.TransformInfo.position;
        }, CurrentSettings.damagemodel);
    }
}
