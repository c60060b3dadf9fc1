using Frame;

namespace Game.UI.Controls;

/// <summary>A source of flight control input: the stick direction, the throttle and the buttons.</summary>
public interface IContol
{
    void AddTouchJoystickListener(Action<bool> listener);
    void RemoveTouchJoystickListener(Action<bool> listener);
    void AddButtonPressedListener(Action<string, Action?> listener);
    void RemoveButtonPressedListener(Action<string, Action?> listener);
    bool TouchStarted { get; }
    float Module { get; }
    Vector2 Direction { get; }
    void IrReadStickVector();
}

/// <summary>
/// The on-screen flight controls: stick, throttle dial and buttons, turned into state and
/// notifications. (Widgets are filled in by the HUD work; the members here are its contract.)
/// </summary>
public partial class InputControl : Singleton<InputControl>, IContol
{
    public event Action<bool>? onTouchJoystick;
    public event Action<string, Action?>? onButtonPressed;
    public event Action<float>? onSliderValueChanged;

    private bool _touchStarted;
    private float _module;

    /// <summary>Current throttle, 0..1.</summary>
    public float Module
    {
        get => _module;
        set
        {
            _module = Math.Clamp(value, 0f, 1f);
            onSliderValueChanged?.Invoke(_module);
        }
    }

    /// <summary>Unit vector of the last accepted stick deflection; initially (1, 0).</summary>
    public Vector2 Direction { get; set; } = new(1, 0);

    public bool TouchStarted
    {
        get => _touchStarted;
        set
        {
            _touchStarted = value;
            onTouchJoystick?.Invoke(value);
        }
    }

    public void AddTouchJoystickListener(Action<bool> listener) => onTouchJoystick += listener;
    public void RemoveTouchJoystickListener(Action<bool> listener) => onTouchJoystick -= listener;
    public void AddButtonPressedListener(Action<string, Action?> listener) => onButtonPressed += listener;
    public void RemoveButtonPressedListener(Action<string, Action?> listener) => onButtonPressed -= listener;

    /// <summary>Raises a button event ("flaps", "breaks") as the buttons do.</summary>
    public void RaiseButtonPressed(string name, Action? done) => onButtonPressed?.Invoke(name, done);

    public virtual void IrReadStickVector() { }
}
