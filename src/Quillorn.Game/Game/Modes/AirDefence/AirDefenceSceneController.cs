using Frame;
using Game.UI.EndPanels;
using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models.Modes;
using Timer = Common.Timer;

namespace Game.Modes.AirDefence;

/// <summary>
/// The air-defence scene's own controller: the lives, the time survived and the record that follows
/// it live, the first-visit explanation, the pause, and the end. Every airplane that reaches the
/// intersect zone costs a life; at none left the timer and the spawner stop and the end panel opens
/// with the time survived and the record (saved on the way).
/// </summary>
public class AirDefenceSceneController : Singleton<AirDefenceSceneController>
{
    public const string AliveRoutine = "AliveTimeTick";
    public const string LoseEndReason = "end.reason.airDefenceOver";

    /// <summary>Raised once, when the lives reach 0.</summary>
    public event Action onGameOver = delegate { };

    public int hp = 15;
    public Text? hpText, aliveTimeText, recordAliveTimeText;
    public GameObject? tutorialPanel;
    public Button? lastTutorialButton;
    public GameObject? pauseMenuPanel, pauseMenuButton;
    public GameEndPanel? gameOverPanel;
    /// <summary>Switched off and on again to play the sound of an airplane getting through.</summary>
    public GameObject? LoseSound;
    public AirDefenceAirplaneSpawner? _airplaneSpawner;
    public AirplaneIntersectTrigger? intersectTrigger;
    /// <summary>Points the menu at the mode selection for the way back (the scene sets it; the menu is above the modes).</summary>
    public Action pointMenuAtModes = static () => { };

    private int _hp;
    private DateTime _aliveTime = Timer.Zero, _recordTime = Timer.Zero;
    private bool _started, _levelStarted, _over, _recordSaved;
    private Action? _aliveTick, _stopTimer, _showEnd, _saveOnLeave;
    private Action<GameObject>? _onIntersect;
    private Action? _stopSpawner;
    private readonly char[] _buffer = new char[12];

    /// <summary>The saved mode (tutorial flag and record seconds), when the saves are loaded.</summary>
    public static AntiAircraftModeInfo? AntiAircraftModeInfo => MainSettingsManager.GameSettings?.gameModeInfos?.antiAircraftModeInfo;

    public bool IsOver => _over;
    public bool LevelStarted => _levelStarted;
    public bool WaitingForTutorial => !_levelStarted && tutorialPanel != null && tutorialPanel.activeSelf;

    /// <summary>Lives left; a negative value is ignored, 0 ends the game (once).</summary>
    public int Hp
    {
        get => _hp;
        set
        {
            if (value < 0) return;
            _hp = value;
            if (hpText != null) WriteNumber(hpText, value);
            if (value == 0 && !_over)
            {
                _over = true;
                onGameOver();
            }
        }
    }

    /// <summary>Time survived; the record follows it once beaten.</summary>
    public DateTime AliveTime
    {
        get => _aliveTime;
        set
        {
            _aliveTime = value;
            if (aliveTimeText != null) aliveTimeText.SetText(AirFight.AirFightController.ClockChars(value, _buffer));
            if (value > _recordTime) RecordTime = value;
        }
    }

    public DateTime RecordTime
    {
        get => _recordTime;
        set
        {
            _recordTime = value;
            if (recordAliveTimeText != null) recordAliveTimeText.SetText(AirFight.AirFightController.ClockChars(value, _buffer));
        }
    }

    /// <summary>Whole seconds survived.</summary>
    public int AliveSeconds => (int)(_aliveTime - Timer.Zero).TotalSeconds;
    public int RecordSeconds => (int)(_recordTime - Timer.Zero).TotalSeconds;
    /// <summary>The saved record when this game started, seconds.</summary>
    public int SavedRecordAtStart { get; private set; }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _onIntersect ??= OnAirplaneIntersect;
        intersectTrigger ??= AirplaneIntersectTrigger.Instance;
        if (intersectTrigger != null) intersectTrigger.onIntersect += _onIntersect;
        _stopTimer ??= StopAliveTimer;
        _showEnd ??= ShowEndPanel;
        onGameOver += _stopTimer;
        onGameOver += _showEnd;
        Hp = hp;
        LoadRecord();
        if (TutorialEnable())
        {
            lastTutorialButton?.onClick.AddListener(OnTutorialRead);
            if (tutorialPanel != null) tutorialPanel.SetActive(true);
            else OnTutorialRead();
        }
        else StartLevel();
    }

    /// <summary>True when the mode's explanation is still to be shown (the first visit).</summary>
    public bool TutorialEnable() => AntiAircraftModeInfo is { IsTutorialCompleted: false };

    private void OnTutorialRead()
    {
        if (_levelStarted) return;
        if (tutorialPanel != null) tutorialPanel.SetActive(false);
        var info = AntiAircraftModeInfo;
        if (info != null) info.IsTutorialCompleted = true;
        StartLevel();
    }

    /// <summary>The alive timer (its first second counts at once) and the stream of airplanes.</summary>
    public void StartLevel()
    {
        if (_levelStarted || _over) return;
        _levelStarted = true;
        _aliveTick ??= AliveTimeTick;
        CancelInvoke(AliveRoutine);
        InvokeRepeating(AliveRoutine, _aliveTick, 0f, 1f);
        _airplaneSpawner ??= GetComponent<AirDefenceAirplaneSpawner>();
        if (_airplaneSpawner != null)
        {
            _airplaneSpawner.Initialize();
            _stopSpawner ??= _airplaneSpawner.Stop;
            onGameOver += _stopSpawner;
        }
    }

    private void AliveTimeTick() => AliveTime = _aliveTime.AddSeconds(1);

    private void StopAliveTimer() => CancelInvoke(AliveRoutine);

    /// <summary>The record shown starts from the saved one; this game's time from zero.</summary>
    public void LoadRecord()
    {
        SavedRecordAtStart = Math.Max(0, AntiAircraftModeInfo?.Record ?? 0);
        RecordTime = Timer.Zero.AddSeconds(SavedRecordAtStart);
        AliveTime = Timer.Zero;
    }

    /// <summary>Keeps the record time, in whole seconds. Runs once per game.</summary>
    public void SaveRecord()
    {
        if (_recordSaved) return;
        _recordSaved = true;
        var info = AntiAircraftModeInfo;
        if (info == null) return;
        var t = _recordTime - Timer.Zero;
        int seconds = (int)t.TotalHours * 3600 + t.Minutes * 60 + t.Seconds;
        if (seconds != info.Record) info.Record = seconds;
    }

    /// <summary>An airplane got through: it goes, and a life with it.</summary>
    public void OnAirplaneIntersect(GameObject airplane)
    {
        if (_over) return;
        if (_airplaneSpawner != null) _airplaneSpawner.RemoveAirplane(airplane.transform);
        else EngineObject.Destroy(airplane);
        Hp -= 1;
        if (LoseSound != null)
        {
            LoseSound.SetActive(false);
            LoseSound.SetActive(true);
        }
    }

    /// <summary>Pauses (time stands still, the pause menu shows, its button hides) or resumes.</summary>
    public void PauseGame(bool value)
    {
        if (value && _over) return;
        if (value) Debug.Log("PAUSE!!!!");
        Controllers.SceneController.PausedGame = value;
        pauseMenuPanel?.SetActive(value);
        pauseMenuButton?.SetActive(!value && !_over);
    }

    public bool IsPaused => pauseMenuPanel != null && pauseMenuPanel.activeSelf;

    /// <summary>Back to the menu's mode selection from the pause menu.</summary>
    public void BackToMenu()
    {
        Controllers.SceneController.PausedGame = false;
        pointMenuAtModes();
        SceneLoader.LoadScene(SceneLoader.SceneOrder.Menu, null);
    }

    private void ShowEndPanel()
    {
        EndReason.Key = LoseEndReason;
        pauseMenuButton?.SetActive(false);
        _saveOnLeave ??= SaveAndPointMenu;
        if (gameOverPanel != null) gameOverPanel.ShowPanel(false, SceneLoader.SceneOrder.Menu, _saveOnLeave);
        else _saveOnLeave();
    }

    private void SaveAndPointMenu()
    {
        SaveRecord();
        pointMenuAtModes();
    }

    private void WriteNumber(Text label, int value)
    {
        if (value.TryFormat(_buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture)) label.SetText(_buffer.AsSpan(0, n));
    }

    protected override void OnDestroy()
    {
        onGameOver = delegate { };
        if (intersectTrigger != null && _onIntersect != null) intersectTrigger.onIntersect -= _onIntersect;
        if (EngineRuntime.HasCurrent) Time.timeScale = 1f;
        Load.Flight.End();
    }
}
