using Game.Airplane;
using static Game.Airplane.Params;

namespace Game.Fight.Armor;

/// <summary>One part's picture in a damage-model view: grey when intact, red when destroyed.</summary>
public abstract class BaseArmorVisual : Behaviour
{
    public float base_V_value = 0.6f;
    public AirplaneTagName _tag_name;
    public float MaxHp = 1f;
    protected float _lastCt;

    /// <summary>The colour the picture shows now.</summary>
    public Color CurrentColor { get; protected set; }

    public AirplaneTagName TagName => _tag_name;
    public float LastShownDamage => _lastCt;

    public abstract void StartCallback();
    public abstract void Initialize(params object[] args);

    protected override void Awake() => CurrentColor = FromHsv(0f, 0f, base_V_value);

    /// <summary>Shows the damage share of <paramref name="hp"/>; a picture never recovers.</summary>
    public void Visualise(float hp)
    {
        float ct = MaxHp > 0 ? (MaxHp - hp) / MaxHp : 1f;
        if (ct < _lastCt) return;
        _lastCt = ct;
        CurrentColor = FromHsv(0f, Math.Clamp(ct, 0f, 1f), base_V_value + (1f - base_V_value) * Math.Clamp(ct, 0f, 1f));
    }

    protected static Color FromHsv(float h, float s, float v)
    {
        // Hue 1 and hue 0 are both red; only red is used here.
        float r = v, g = v * (1 - s), b = v * (1 - s);
        _ = h;
        return new Color(r, g, b, 1f);
    }
}

/// <summary>The in-flight damage-model picture of one part.</summary>
public class GameModelArmorVisual : BaseArmorVisual
{
    private bool _reported;

    protected override void Start() => StartCallback();

    protected override void Update()
    {
        // The airplane may arrive after the damage model; report once it exists.
        if (!_reported) StartCallback();
    }

    public override void StartCallback()
    {
        if (_reported) return;
        var helper = MainAirplaneControlHelper.Instance;
        if (helper == null) return;
        _reported = true;
        helper.SetReady(1);
    }

    public override void Initialize(params object[] args)
    {
        if (args.Length == 0 || args[0] is not ISimpleArmor armor) return;
        MaxHp = armor.HP;
        armor.onChangeHP += hp => Visualise(hp);
        armor.onDestroy += () => Visualise(0);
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
