using Frame;
using Game.Airplane.Components;
using Game.Fight.AfterEffect;
using Game.UI;

namespace Game.Controllers;

/// <summary>
/// The flight scene's controller: pause, and the way to the HUD's text managers, which it finds in
/// the scene on first use and keeps; the airplane's messages reach those managers through it.
/// </summary>
public class SceneController : Singleton<SceneController>
{
    public Game.UI.Pause.PauseMenu? pauseMenuPanel;
    public GameObject? pauseMenuButton;

    private DamageTextManager? _damageTextManager;
    private BtnPressTextManager? _btnPressTextManager;

    /// <summary>The flight is over: lost, or a new checkpoint reached.</summary>
    public static bool AlreadyFinished => Game.Load.Flight.Current.Outcome.Over;

    /// <summary>True while the game clock stands still; setting it stops or restarts the clock.</summary>
    public static bool PausedGame
    {
        get => EngineRuntime.HasCurrent && Time.timeScale == 0f;
        set { if (EngineRuntime.HasCurrent) Time.timeScale = value ? 0f : 1f; }
    }

    public DamageTextManager? DamageTextManager
    {
        get
        {
            if (_damageTextManager == null) _damageTextManager = FindObjectOfType<DamageTextManager>(true);
            return _damageTextManager;
        }
    }

    public BtnPressTextManager? BtnPressTextManager
    {
        get
        {
            if (_btnPressTextManager == null) _btnPressTextManager = FindObjectOfType<BtnPressTextManager>(true);
            return _btnPressTextManager;
        }
    }

    // What a flight leaves in static places (part registries, boost, throttle, the lost-flight flag…)
    // is reset when the flight scene ends: the next flight must start from fresh ones, not from the
    // wreck this one left. A duplicate that loses its script on creation must not clear the flight still running.
    private bool _registered;

    private Action<string>? _showButtonText, _showDamageText;

    protected override void Register()
    {
        base.Register();
        _registered = ReferenceEquals(Instance, this);
        if (!_registered) return;
        // The airplane's gear, fuel and damage messages become the HUD's floating texts.
        _showButtonText = id => BtnPressTextManager?.AddText(id);
        _showDamageText = id => DamageTextManager?.AddText(id);
        Game.Airplane.AirplaneMessages.onButtonText += _showButtonText;
        Game.Airplane.AirplaneMessages.onDamageText += _showDamageText;
    }

    // Every flight scene counts one flight in the statistics.
    protected override void Start()
    {
        if (!_registered) return;
        var st = Managers.MainSettingsManager.GameSettings?.statistics;
        if (st != null) st.FlightsCount += 1;
    }

    protected override void OnDestroy()
    {
        if (_showButtonText != null) Game.Airplane.AirplaneMessages.onButtonText -= _showButtonText;
        if (_showDamageText != null) Game.Airplane.AirplaneMessages.onDamageText -= _showDamageText;
        if (!_registered) return;
        FlightState.Reset();
        // The scene's other objects go after this one and may still touch the flight as they do:
        // once the whole scene is gone, drop whatever they made of it.
        // Only this controller's own scene counts: a controller destroyed some other way must not end a later flight.
        var own = gameObject.scene;
        if (EngineRuntime.HasCurrent && own != null && own.isLoaded)
        {
            var scenes = EngineRuntime.Current.Scenes;
            void Unloaded(Scene s)
            {
                if (!ReferenceEquals(s, own)) return;
                scenes.SceneUnloaded -= Unloaded;
                Game.Load.Flight.End();
            }
            scenes.SceneUnloaded += Unloaded;
        }
    }

    /// <summary>Pauses (clock stopped, pause menu shown, pause button hidden) or resumes.</summary>
    public virtual void PauseGame(bool value)
    {
        if (value) Debug.Log("PAUSE!!!!");
        PausedGame = value;
        pauseMenuPanel?.SetActive(value);
        pauseMenuButton?.SetActive(!value);
    }
}
