using System.Collections;
using System.Globalization;
using Frame;
using Game.Modes.Tutorial;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The flight HUD's state. It listens to the flight's gauges (speed, height, fuel, flaps, bombs,
/// guns: <see cref="Game.Load.FlightGauges"/>), and the HUD's own parts set the rest (ammunition,
/// score); it keeps what to show and the HUD view draws it. Texts are rebuilt only when the
/// shown value changes, so steady flight allocates nothing. Also owns the engine-boost heat model.
/// </summary>
public partial class UIController : Singleton<UIController>
{
    public const string BoostLockerName = "EngineBoost";

    /// <summary>What an ammunition panel holds under infinite ammunition.</summary>
    public const string InfiniteAmmoText = "Inf";

    public float LastSpeedRound { get; private set; }
    public float LastHeightIndicator { get; private set; }
    public float LastSpeed { get; private set; }
    public float LastHeight { get; private set; }
    public float LastFuelPosition { get; private set; }

    /// <summary>Height dial zones, lowest first (scene configuration).</summary>
    public HeightIndicatorInfo[] heightIndicatorInfoes = Array.Empty<HeightIndicatorInfo>();

    /// <summary>One test per zone except the last: the height lies below that zone's ledge.</summary>
    public Func<float, bool>[] predicateArray = Array.Empty<Func<float, bool>>();

    public FuelIndicatorInfo fuelInfo = new() { t_onStartPositionise = 1.5f, clamps = new Vector2(-120f, 120f) };
    public BoostEngineInfo boostEngineInfo = new();

    /// <summary>One icon per bomb type; exactly one is visible.</summary>
    public GameObject[] bombsTypes = Array.Empty<GameObject>();

    /// <summary>Ammunition panels, one per possible gun pair.</summary>
    public FireInfo[] fireInfos = Array.Empty<FireInfo>();

    public bool _infinityAmmo;

    /// <summary>The kill-score popup, its text and its animation (both looked up on first use if not assigned).</summary>
    public GameObject? killScore;
    public Text? killScore_text;
    public Animator? killScore_anim;

    /// <summary>The popup animation's trigger that replays it from the start.</summary>
    public const string KillScoreRestartTrigger = "Restart";

    private readonly HudNumber _speed = new();
    private readonly HudNumber _height = new();
    private Coroutine? _fuelSweep;
    private int _bombsCount = int.MinValue;
    private int _killScore = int.MinValue;
    private bool _started;

    // ---- what the view shows -----------------------------------------------------------------

    public string SpeedText => _speed.Text;
    public string HeightText => _height.Text;
    public ReadOnlySpan<char> SpeedChars => _speed.Chars;
    public ReadOnlySpan<char> HeightChars => _height.Chars;
    public float SpeedDialFill { get; private set; } = GaugeMath.SpeedDialFill(0f);
    public Color SpeedDialColor { get; private set; } = GaugeMath.SpeedDialColor(0f);
    public int ActiveHeightZone { get; private set; }
    public float HeightNeedleAngle { get; private set; } = GaugeMath.HeightNeedleStart;
    public float FuelNeedleAngle { get; private set; }
    public int BombTypeIndex { get; private set; }
    public string BombsCountText { get; private set; } = "0 x";
    public bool KillScoreVisible { get; private set; }
    public string KillScoreText { get; private set; } = "";
    /// <summary>Counts the popup's "Restart" triggers, so the view replays its animation.</summary>
    public int KillScoreRestarts { get; private set; }
    public string DebugText { get; private set; } = "";
    /// <summary>Bumped whenever something other than the per-tick dials changed.</summary>
    public int Revision { get; private set; }

    protected override void Start() => StartHud();

    /// <summary>Start-up: the zone tests, " 0" on the speed read-out, the boost cut at full heat.</summary>
    public void StartHud()
    {
        if (_started) return;
        _started = true;
        int n = Math.Max(0, heightIndicatorInfoes.Length - 1);
        predicateArray = new Func<float, bool>[n];
        for (int i = 0; i < n; i++)
        {
            float ledge = heightIndicatorInfoes[i].ledge;
            predicateArray[i] = h => h < ledge;
        }
        SetAirplaneSpeed(0f);
        SetAirplaneHeight(0f);
        boostEngineInfo.onOverhit += BoostEngine_Drop;
        boostEngineInfo.Attach(this);
        Fuel_SetPosition(0f);
    }

    private Game.Load.FlightGauges? _gauges;

    // The registered HUD shows the flight's gauges; the flight model only publishes them.
    protected override void Register()
    {
        base.Register();
        if (!ReferenceEquals(Instance, this)) return;
        var g = _gauges = Game.Load.Flight.Current.Gauges;
        g.onSpeedDial += SetAirplaneSpeedRound;
        g.onHeightDial += SetAirplaneHeightIndicator;
        g.onSpeedReadout += SetAirplaneSpeed;
        g.onHeightReadout += SetAirplaneHeight;
        g.onFuel += Fuel_SetPosition;
        g.onRefuel += Fuel_SetOnStart;
        g.onWingSpace += SetWingSpaceStatus;
        g.onBombCount += Bombs_SetCount;
        g.onBombType += Bombs_SetType;
        g.onGunsReady += Fire_OnStart;
    }

    protected override void OnDestroy()
    {
        boostEngineInfo.onOverhit -= BoostEngine_Drop;
        UnsubscribeAmmo();
        if (_gauges is not { } g) return;
        g.onSpeedDial -= SetAirplaneSpeedRound;
        g.onHeightDial -= SetAirplaneHeightIndicator;
        g.onSpeedReadout -= SetAirplaneSpeed;
        g.onHeightReadout -= SetAirplaneHeight;
        g.onFuel -= Fuel_SetPosition;
        g.onRefuel -= Fuel_SetOnStart;
        g.onWingSpace -= SetWingSpaceStatus;
        g.onBombCount -= Bombs_SetCount;
        g.onBombType -= Bombs_SetType;
        g.onGunsReady -= Fire_OnStart;
        _gauges = null;
    }

    // ---- speed and height --------------------------------------------------------------------

    public virtual void SetAirplaneSpeed(float value)
    {
        LastSpeed = value;
        if (_speed.Set(value)) Revision++;
    }

    public virtual void SetAirplaneSpeedRound(float value)
    {
        LastSpeedRound = value;
        SpeedDialFill = GaugeMath.SpeedDialFill(value);
        SpeedDialColor = GaugeMath.SpeedDialColor(value);
    }

    public virtual void SetAirplaneHeight(float value)
    {
        LastHeight = value;
        if (_height.Set(value)) Revision++;
    }

    public virtual void SetAirplaneHeightIndicator(float value)
    {
        LastHeightIndicator = value;
        var zones = heightIndicatorInfoes;
        if (zones.Length == 0) return;
        int zone = zones.Length - 1;
        for (int i = 0; i < predicateArray.Length; i++)
            if (predicateArray[i](value)) { zone = i; break; }
        if (zone != ActiveHeightZone) Revision++;
        ActiveHeightZone = zone;
        for (int j = 0; j < zones.Length; j++)
            if (zones[j]._var is { IsDestroyed: false } face && face.activeSelf != (j == zone)) face.SetActive(j == zone);
        HeightNeedleAngle = GaugeMath.HeightNeedleAngle(value, zones[zone].cursorZposition);
        if (zones[zone]._cursor is { } needle) needle.localRotation = HeightNeedleAngle;
    }

    public virtual void SetWingSpaceStatus(object status) { }

    // ---- fuel --------------------------------------------------------------------------------

    public virtual void Fuel_SetPosition(float ct)
    {
        LastFuelPosition = ct;
        FuelNeedleAngle = GaugeMath.FuelNeedleAngle(ct, fuelInfo.clamps);
        if (fuelInfo._cursor is { } needle) needle.localRotation = FuelNeedleAngle;
    }

    /// <summary>Sweeps the fuel needle from <paramref name="startCT"/> to <paramref name="maxCT"/>, then runs <paramref name="callback"/>.</summary>
    public virtual void Fuel_SetOnStart(float maxCT, Action? callback, float startCT)
    {
        if (_fuelSweep != null) StopCoroutine(_fuelSweep);
        _fuelSweep = StartCoroutine(FuelSweep(maxCT, callback, startCT));
    }

    private IEnumerator FuelSweep(float maxCT, Action? callback, float startCT)
    {
        float t0 = Time.time;
        float span = fuelInfo.t_onStartPositionise > 0f ? fuelInfo.t_onStartPositionise : 1e-6f;
        while (true)
        {
            float ct = (Time.time - t0) / span + startCT;
            if (ct >= maxCT) break;
            Fuel_SetPosition(ct);
            yield return null;
        }
        Fuel_SetPosition(maxCT);
        _fuelSweep = null;
        callback?.Invoke();
    }

    // ---- engine boost ------------------------------------------------------------------------

    /// <summary>Boost button pressed (refused while the tutorial locks it).</summary>
    public void BoostEngine_Set(object? eventData)
    {
        if (TutorialController.GetButtonLockerState(BoostLockerName)) return;
        if (!_started) StartHud();
        boostEngineInfo.Set();
    }

    /// <summary>Boost button released, or the boost cut at full heat.</summary>
    public void BoostEngine_Drop(object? eventData)
    {
        if (!_started) StartHud();
        boostEngineInfo.Drop();
    }

    // ---- bombs, guns, score ------------------------------------------------------------------

    public virtual void Bombs_SetType(int index)
    {
        BombTypeIndex = index;
        for (int i = 0; i < bombsTypes.Length; i++)
            if (bombsTypes[i] != null) bombsTypes[i].SetActive(i == index);
        Revision++;
    }

    public virtual void Bombs_SetCount(int count)
    {
        if (count == _bombsCount) return;
        _bombsCount = count;
        BombsCountText = string.Format(CultureInfo.InvariantCulture, "{0} x", count);
        Revision++;
    }

    /// <summary>Sets up one ammunition panel per gun pair; the rest are hidden.</summary>
    public virtual void Fire_OnStart()
    {
        var pairs = FlightLinks.GunPairs();
        int n = pairs.Count;
        for (int i = fireInfos.Length - 1; i >= n; i--) fireInfos[i]?.parent?.SetActive(false);
        _infinityAmmo = FlightLinks.InfiniteAmmo();
        for (int j = 0; j < n && j < fireInfos.Length; j++)
        {
            var pair = pairs[j];
            var panel = fireInfos[j];
            if (panel == null) continue;
            panel.parent?.SetActive(true);
            panel.typeText = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", pair.GunCount, pair.GunName);
            if (_infinityAmmo) { if (panel.hasAmmount) panel.ammountText = InfiniteAmmoText; }
            else
            {
                panel.Subscribe(pair);
                pair.OnAmmunitionCountUpdate();
            }
        }
        Revision++;
    }

    private void UnsubscribeAmmo()
    {
        if (_infinityAmmo) return;
        for (int j = 0; j < fireInfos.Length; j++) fireInfos[j]?.Unsubscribe();
    }

    /// <summary>−1 hides the popup; any other score shows "+score" and replays its animation.</summary>
    public virtual void Kill_ShowScore(int score)
    {
        if (score == -1)
        {
            KillScoreVisible = false;
            killScore?.SetActive(false);
            Revision++;
            return;
        }
        if (score != _killScore)
        {
            _killScore = score;
            KillScoreText = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
        }
        KillScoreVisible = true;
        if (killScore != null)
        {
            killScore.SetActive(true);
            killScore_text ??= killScore.GetComponentInChildren<Text>(true);
            killScore_anim ??= killScore.GetComponentInChildren<Animator>(true);
        }
        if (killScore_text != null) killScore_text.text = KillScoreText;
        killScore_anim?.SetTrigger(KillScoreRestartTrigger);
        KillScoreRestarts++;
        Revision++;
    }

    public virtual void DebugLog(string text)
    {
        DebugText = text ?? "";
        Revision++;
    }
}
