using Game.Airplane;
using static Game.Airplane.Params;

namespace Game.Fight.Armor;

/// <summary>
/// One part's picture in a damage-model view: grey when intact, redder as the part loses hit
/// points, pure red when destroyed; a picture never recovers. It waits for the player's airplane
/// assembly to exist before its kind starts (<see cref="StartCallback"/>).
/// </summary>
public abstract class BaseArmorVisual : Behaviour
{
    public float base_V_value = 0.6f;
    public AirplaneTagName _tag_name;
    public float MaxHp = 1f;
    /// <summary>The part's image; the view that draws the picture hands it over.</summary>
    public Quillorn.Engine.UI.Image? _img;
    protected float _lastCt;
    private bool _started;

    /// <summary>The colour the picture shows now.</summary>
    public Color CurrentColor { get; protected set; }

    public AirplaneTagName TagName => _tag_name;
    public float LastShownDamage => _lastCt;
    public bool Started => _started;

    public abstract void StartCallback();
    public abstract void Initialize(params object[] args);

    protected override void Awake() => CurrentColor = FromHsv(1f, 0f, base_V_value);

    protected override void Start()
    {
        CurrentColor = FromHsv(1f, _lastCt, Value(_lastCt));
        SetImage(_img);
        TryStart();
    }

    protected override void Update() => TryStart();

    private void TryStart()
    {
        if (_started || MainAirplaneControlHelper.Instance == null) return;
        _started = true;
        StartCallback();
    }

    /// <summary>Gives the picture its image (now or later) and paints it with what it shows.</summary>
    public void SetImage(Quillorn.Engine.UI.Image? img)
    {
        _img = img;
        if (img != null) img.color = CurrentColor;
    }

    /// <summary>Shows the damage share of <paramref name="hp"/>; a share below the last shown one changes nothing.</summary>
    public void Visualise(float hp)
    {
        float ct = MaxHp > 0 ? Math.Clamp((MaxHp - hp) / MaxHp, 0f, 1f) : 1f;
        if (ct < _lastCt) return;
        _lastCt = ct;
        CurrentColor = FromHsv(1f, ct, Value(ct));
        if (_img != null) _img.color = CurrentColor;
    }

    private float Value(float ct) => base_V_value + (1f - base_V_value) * ct;

    /// <summary>HSV with hue 1 (red, as hue 0); only reds and greys are needed here.</summary>
    protected static Color FromHsv(float h, float s, float v)
    {
        _ = h;
        return new Color(v, v * (1 - s), v * (1 - s), 1f);
    }
}

/// <summary>The in-flight damage-model picture of one part: follows its armor's every change.</summary>
public class GameModelArmorVisual : BaseArmorVisual
{
    private ISimpleArmor? _armor;

    /// <summary>Tells the airplane assembly this picture is there.</summary>
    public override void StartCallback() => MainAirplaneControlHelper.Instance?.SetReady(1);

    public override void Initialize(params object[] args)
    {
        if (args.Length == 0 || args[0] is not ISimpleArmor armor || _armor != null) return;
        _armor = armor;
        MaxHp = armor.HP;
        armor.onChangeHP += OnChangeHP;
        armor.onDestroy += OnArmorDestroyed;
    }

    private void OnChangeHP(int hp) => Visualise(hp);
    private void OnArmorDestroyed() => Visualise(0);

    protected override void OnDestroy()
    {
        if (_armor == null) return;
        _armor.onChangeHP -= OnChangeHP;
        _armor.onDestroy -= OnArmorDestroyed;
    }
}

/// <summary>
/// The end panel's picture of one part: when the panel first shows, it takes the part's hit points
/// as they were locked at the end of the flight.
/// </summary>
public class GameEndArmorVisual : BaseArmorVisual
{
    public override void StartCallback()
    {
        var armors = MainAirplaneControlHelper.Instance?.ArmorControllers;
        if (armors == null) return;
        foreach (var a in armors)
        {
            if (a == null || a.TagName != TagName) continue;
            Initialize(a.MaxHp);
            Visualise(a.HP);
            return;
        }
    }

    public override void Initialize(params object[] args)
    {
        if (args.Length > 0 && args[0] is IConvertible n) MaxHp = n.ToSingle(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Switches the airplane's surface look from intact to wrecked by the surface armor left.</summary>
public class BaseTextureController : Behaviour
{
    /// <summary>Looks from intact to wrecked; the last one is the destroyed look.</summary>
    public GameObject?[] textures = [];
    /// <summary>Threshold of each look: the first with share ≥ cutoff is shown.</summary>
    public float[] cutoffs = [];
    public bool LockSurfaceArmorTextureChange;

    public int ShownIndex { get; private set; }

    public void EnableTexture(float ct)
    {
        for (int i = 0; i < cutoffs.Length; i++)
        {
            if (ct < cutoffs[i]) continue;
            Show(i);
            if (i == cutoffs.Length - 1) LockSurfaceArmorTextureChange = true;
            return;
        }
    }

    public void EnableDestroyTexture()
    {
        if (LockSurfaceArmorTextureChange) return;
        Show(Math.Max(0, textures.Length - 1));
        LockSurfaceArmorTextureChange = true;
    }

    private void Show(int index)
    {
        ShownIndex = index;
        for (int i = 0; i < textures.Length; i++)
            if (textures[i] != null && textures[i]!) textures[i]!.SetActive(i == index);
    }
}
