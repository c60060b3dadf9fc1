using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;

namespace Game.Airplane.Bots;

/// <summary>
/// A computer airplane's assembler: it waits for its armor and its damage part to report ready,
/// then wires them to the controller once — the armor's destruction blackens the look and crashes
/// the airplane, the part's engine factor drives the controller's push.
/// </summary>
public class SimpleAirplaneControlHelper : Behaviour, IAirplaneControlHelper
{
    public event Action onAirplaneLoaded = delegate { };

    /// <summary>The counts the assembly waits for: one armor, no damage pictures, one damage part.</summary>
    public ArmorComponentsAmmount _armorSettings = new(1, 0, 1);
    /// <summary>Shows the wanted direction as a short line from the airplane (a tuning aid).</summary>
    public bool drawDirection;
    public LineRenderer? lineRenderer;
    public SimpleAirplaneController? airplaneController;

    private readonly short[] readyComponentNums = new short[3];
    private EngineSoundValue? _engineSound;
    private IFlightBody? _body;
    private FX_Manager? _fxManager;
    private BaseTextureController? _baseTextureController;
    private bool _assembled;

    public bool isBot => true;
    public IFlightBody? body => _body ??= GetComponent<IFlightBody>();
    public EngineSoundValue? engineSound => _engineSound ??= GetComponentInChildren<EngineSoundValue>(true);
    public AE_GameOver? gameOverController => throw new ArgumentNullException(nameof(gameOverController), "A computer airplane has no game-over checker");
    public FX_Manager? FxManager => _fxManager ??= GetComponentInChildren<FX_Manager>(true);
    public BaseTextureController? BaseTextureController => _baseTextureController ??= GetComponentInChildren<BaseTextureController>(true);
    public ArmorComponentsAmmount armorSettings => _armorSettings;
    public IReadOnlyList<short> ReadyCounts => readyComponentNums;
    public bool IsAssembled => _assembled;

    public void AddAirplaneLoadedListener(Action handler) => onAirplaneLoaded += handler;
    public void RemoveAirplaneLoadedListener(Action handler) => onAirplaneLoaded -= handler;

    protected override void Start()
    {
        if (!drawDirection) return;
        lineRenderer ??= GetComponentInChildren<LineRenderer>(true);
        if (lineRenderer != null && lineRenderer.positionCount < 2) lineRenderer.positionCount = 2;
        InvokeRepeating(nameof(DrawDirection), 0f, 0.02f);
    }

    /// <summary>Armor (0) and damage parts (2) count; damage pictures (1) do not exist on a computer airplane.</summary>
    public void SetReady(ushort type)
    {
        if (type != 0 && type != 2) return;
        readyComponentNums[type]++;
        CreateDependences();
    }

    private void CreateDependences()
    {
        if (_assembled || !_armorSettings.IsReady(readyComponentNums)) return;
        airplaneController ??= GetComponent<SimpleAirplaneController>();
        var armor = GetComponentInChildren<ISimpleArmor>(true);
        var component = GetComponentInChildren<ISimpleComponent>(true);
        if (airplaneController == null || armor == null || component == null) return;
        _assembled = true;
        var texture = BaseTextureController;
        if (texture != null) armor.onDestroy += texture.EnableDestroyTexture;
        armor.onDestroy += airplaneController.OnCrash;
        component.onEngineForceChange += airplaneController.OnEngineForceChange;
        component.Initialize(armor);
        onAirplaneLoaded();
    }

    private void DrawDirection()
    {
        if (lineRenderer == null || airplaneController == null) return;
        // In world axes: the airplane's mirroring must not turn the line round.
        var at = transform.position;
        lineRenderer.SetPosition(0, at);
        lineRenderer.SetPosition(1, at + airplaneController.heightSaver.LastDirection * 5f);
    }
}
