namespace Game.UI;

/// <summary>
/// The engine-boost heat model. Boosting fills the heat from 0 to 1 in <see cref="t_Overhit"/>
/// seconds; releasing cools it back in <see cref="t_Recover"/> seconds. Reaching full heat cuts the
/// boost by itself, and the finger-up that follows is ignored. The timers run on a host script
/// (the HUD), so a paused game (time scale 0) neither heats nor cools.
/// </summary>
public sealed class BoostEngineInfo
{
    public enum EventType
    {
        Enter = 1,
        Exit = -1,
    }

    internal const string HeatRoutine = "BoostEngine_Heat";
    internal const string CoolRoutine = "BoostEngine_Cool";

    /// <summary>Raised when the heat reaches 1; the HUD hooks the boost release onto it.</summary>
    public event Action<object?> onOverhit = static _ => { };

    public float m_t_invokeUpdate = 0.02f;
    public float m_t_Overhit = 5f;
    public float m_t_Recover = 10f;
    public float baseSoundPitch = 0.88f;
    public float workSoundPitch = 1f;
    public bool b_needRecover;
    public bool b_dropIsCalled;

    /// <summary>The boost button object (not used by the model).</summary>
    public GameObject? btn;

    /// <summary>Pushes the heat to the widgets (bar fill and colour, button face); set by the HUD.</summary>
    public Action<BoostEngineInfo>? redraw;

    public Color touchImg_startColor = new(0.96f, 0.93f, 0.85f);
    public Color touchImg_endColor = new(0.95f, 0.45f, 0.12f);

    private float _value;
    private Behaviour? _host;
    private Action? _heatTick;
    private Action? _coolTick;

    public float t_InvokeUpdate => m_t_invokeUpdate;
    public float t_Overhit => m_t_Overhit;
    public float t_Recover => m_t_Recover;

    /// <summary>True while the heating timer runs.</summary>
    public bool IsBoosting => _host != null && _host.IsInvoking(HeatRoutine);

    /// <summary>True while the cooling timer runs.</summary>
    public bool IsCooling => _host != null && _host.IsInvoking(CoolRoutine);

    /// <summary>Heat, 0..1. Full heat raises <see cref="onOverhit"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            // Whole ticks of float steps land a hair short of 1; count that as full.
            if (_value >= 1f - 1e-4f)
            {
                _value = 1f;
                onOverhit(null);
            }
            else if (_value <= 1e-6f) _value = 0f;
            b_needRecover = _value != 0f;
        }
    }

    public float BarFill => _value;

    /// <summary>Pure red that darkens and fades as the bar fills.</summary>
    public Color BarColor
    {
        get
        {
            float k = 1f - 0.3f * _value;
            return new Color(k, 0f, 0f, k);
        }
    }

    public Color TouchColor => Color.Lerp(touchImg_startColor, touchImg_endColor, _value);

    /// <summary>Gives the timers a home; the HUD calls this once when it starts.</summary>
    public void Attach(Behaviour host)
    {
        _host = host;
        _heatTick = HeatTick;
        _coolTick = CoolTick;
        Redraw();
    }

    /// <summary>Boost pressed (resumes heating from the current heat).</summary>
    public void Set()
    {
        if (_host == null) return;
        b_dropIsCalled = false;
        FlightLinks.BoostEvent(EventType.Enter);
        _host.CancelInvoke(CoolRoutine);
        _host.CancelInvoke(HeatRoutine);
        _host.InvokeRepeating(HeatRoutine, _heatTick!, 0f, m_t_invokeUpdate);
        FlightLinks.SetEngineSoundPitch(workSoundPitch);
    }

    /// <summary>Boost released or cut by full heat; a second release is ignored.</summary>
    public void Drop()
    {
        if (_host == null || b_dropIsCalled) return;
        b_dropIsCalled = true;
        FlightLinks.BoostEvent(EventType.Exit);
        _host.CancelInvoke(HeatRoutine);
        _host.CancelInvoke(CoolRoutine);
        _host.InvokeRepeating(CoolRoutine, _coolTick!, 0f, m_t_invokeUpdate);
        FlightLinks.SetEngineSoundPitch(baseSoundPitch);
    }

    // One tick is one timer period of game time, so a full heat-up takes exactly t_Overhit seconds
    // of boosting whatever the frame rate.
    private void HeatTick()
    {
        Value = _value + m_t_invokeUpdate / m_t_Overhit;
        Redraw();
    }

    private void CoolTick()
    {
        Value = _value - m_t_invokeUpdate / m_t_Recover;
        Redraw();
        if (!b_needRecover) _host?.CancelInvoke(CoolRoutine);
    }

    public void Redraw() => redraw?.Invoke(this);
}
