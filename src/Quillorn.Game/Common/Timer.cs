namespace Common;

/// <summary>
/// A whole-second countdown for mode clocks. The remaining time is a date-time counted up from
/// <see cref="DateTime.MinValue"/>, which stands for zero, so a label can format it directly
/// ("mm:ss"). While running, the repeating routine "Tick" takes one second off every second, the
/// first tick at once. Reaching zero raises <see cref="onTimeEnd"/>; with
/// <see cref="stopOnTimeEnd"/> the clock then stops and stays stopped until it is started again.
/// </summary>
public class Timer : Behaviour
{
    private const string _tickFunctionName = "Tick";
    private static readonly TimeSpan _tickValue = TimeSpan.FromSeconds(1);

    /// <summary>Each tick, after the value went down; carries the new value.</summary>
    public event Action<DateTime> onTimeTick = static _ => { };

    /// <summary>Each change of the value; carries the new value.</summary>
    public event Action<DateTime> onValueUpdate = static _ => { };

    /// <summary>Each time the value is set at zero.</summary>
    public event Action onTimeEnd = static () => { };

    /// <summary>Scene setting (or set by a subclass): stop ticking when the countdown reaches zero.</summary>
    public bool stopOnTimeEnd;

    private bool _isRunning;
    private DateTime _value = DateTime.MinValue;

    /// <summary>Zero on this clock.</summary>
    public static DateTime Zero => DateTime.MinValue;

    /// <summary>The remaining time; <see cref="Zero"/> plus the seconds left.</summary>
    public DateTime Value
    {
        get => _value;
        set
        {
            _value = value;
            onValueUpdate(_value);
            if (_value > DateTime.MinValue) return;
            _value = DateTime.MinValue;
            onTimeEnd();
            if (stopOnTimeEnd && _isRunning)
            {
                _isRunning = false;
                CancelInvoke(_tickFunctionName);
            }
        }
    }

    /// <summary>Whole seconds left.</summary>
    public int Seconds => (int)Math.Min(int.MaxValue, (_value - DateTime.MinValue).Ticks / TimeSpan.TicksPerSecond);

    public bool IsRunning
    {
        get => _isRunning;
        set
        {
            if (_isRunning == value) return;
            _isRunning = value;
            if (value) InvokeRepeating(_tickFunctionName, 0f, (float)_tickValue.TotalSeconds);
            else CancelInvoke(_tickFunctionName);
        }
    }

    /// <summary>Sets the clock to <paramref name="startValue"/> seconds (a negative start means zero).</summary>
    public void Initialize(int startValue) => Value = Offset(DateTime.MinValue, startValue);

    /// <summary>Adds <paramref name="incrementValue"/> seconds (negative takes time off, never below zero).</summary>
    public void AddTime(int incrementValue) => Value = Offset(_value, incrementValue);

    /// <summary>One second off, then <see cref="onTimeTick"/>. At zero a tick changes nothing and raises nothing.</summary>
    public void Tick()
    {
        if (_value == DateTime.MinValue) return;
        Value = Offset(_value, -(int)_tickValue.TotalSeconds);
        onTimeTick(_value);
    }

    // DateTime refuses to go below its smallest value; the clock clamps there (and at the top).
    private static DateTime Offset(DateTime from, int seconds)
    {
        long ticks = from.Ticks + seconds * TimeSpan.TicksPerSecond;
        if (ticks < 0) ticks = 0;
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks);
    }
}
