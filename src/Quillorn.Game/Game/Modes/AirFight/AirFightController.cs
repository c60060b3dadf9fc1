using System.Globalization;
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models.Modes;
using Timer = Common.Timer;

namespace Game.Modes.AirFight;

/// <summary>
/// The air fight: a countdown that every kill extends, the kill count against the best so far, and
/// the spawner that keeps enemies coming. When the clock runs out the flight is lost at once; the
/// record is saved on the way to the end panel (<see cref="SaveRecord"/>). On the first fight a
/// panel explains the mode and its last button starts the level.
/// </summary>
public class AirFightController : Singleton<AirFightController>, IInitializableController
{
    public short sortId = 5;
    /// <summary>The mode's HUD panel (clock, kills, record).</summary>
    public GameObject? modeInfoObject;
    /// <summary>The enemies' arrows and distances on the HUD.</summary>
    public GameObject? enemyMarkers;
    public Text? currentKillText, recordKillText, aliveTimeText;
    /// <summary>Seconds on the clock at the start.</summary>
    public int startSecondsAlive = 60;
    /// <summary>Kill count → seconds the kill adds (truncated to whole seconds).</summary>
    public AnimationCurve killTimeIncrement = AnimationCurve.Constant(0f, 1f, 5f);
    public Timer? aliveTimer;
    /// <summary>Plays on each tick of the last ten seconds.</summary>
    public AudioSource? criticalTimeSound;
    public GameObject? tutorialPanel;
    public Button? lastTutorialButton;
    /// <summary>The vertical camera follower, switched off for the fight (the view keeps the airplane centred).</summary>
    public Behaviour? CameraMover;

    private bool _wasDestroyed;
    public bool WasDestroyed => _wasDestroyed;
    public short SortId => sortId;

    private int _currentKillValue, _recordKillValue;
    private static readonly TimeSpan _criticalTime = TimeSpan.FromSeconds(10);
    public static readonly Color _normalColor = new(0.1960784f, 0.1960784f, 0.1960784f, 1f);
    public static readonly Color _criticalColor = new(0.6415094f, 0f, 0f, 1f);

    /// <summary>Height (units above the wheels at rest) at which the airplane counts as off the ground.</summary>
    public const float AirborneHeight = 3f;
    /// <summary>The longest the clock waits for the airplane to take off, seconds.</summary>
    public float maxTakeOffWait = 20f;
    /// <summary>The floating text that says the clock waits for the take-off.</summary>
    public const string ClockWaitsTextId = "ClockWaits";

    /// <summary>True once the airplane is off the ground (the clock and the enemies wait for it); no airplane, nothing to wait for.</summary>
    public Func<bool> airborne = static () => MainAirplaneController.Instance is not { } c || c.Height > AirborneHeight;

    private Action<DateTime>? _onUpdate, _onTick;
    private Action? _onEnd;
    private bool _recordSaved, _levelStarted, _timeEnded;
    private AirFightAirplaneSpawner? _spawner;

    /// <summary>The saved air-fight progress (tutorial flag and record), when the saves are loaded.</summary>
    public static AirFightModeInfo? AirFightModeInfoSettings => MainSettingsManager.GameSettings?.gameModeInfos?.airFightModeInfo;

    /// <summary>Kills so far this fight; the label follows, and so does the record when beaten.</summary>
    public int CurrentKillValue
    {
        get => _currentKillValue;
        set
        {
            _currentKillValue = value;
            if (currentKillText != null) WriteNumber(currentKillText, value);
            if (value > _recordKillValue) RecordKillValue = value;
        }
    }

    /// <summary>The record shown: the saved one, or this fight's kills once they beat it.</summary>
    public int RecordKillValue
    {
        get => _recordKillValue;
        set
        {
            _recordKillValue = value;
            if (recordKillText != null) WriteNumber(recordKillText, value);
        }
    }

    /// <summary>True once the countdown has run out.</summary>
    public bool TimeEnded => _timeEnded;

    /// <summary>True once the clock runs (the airplane has taken off, or waited its longest).</summary>
    public bool ClockStarted { get; private set; }

    /// <summary>Game time the clock started at.</summary>
    public float ClockStartedAt { get; private set; }

    /// <summary>When each kill of this fight came, seconds after the clock started.</summary>
    public IReadOnlyList<float> KillTimes => _killTimes;
    private readonly List<float> _killTimes = new(128);

    /// <summary>True while the level waits for the first fight's explanation to be read.</summary>
    public bool WaitingForTutorial => !_levelStarted && tutorialPanel != null && tutorialPanel.activeSelf;

    public AirFightAirplaneSpawner? Spawner => _spawner;

    protected override void OnDisable() => _wasDestroyed = true;

    public void Initialize()
    {
        if (modeInfoObject != null) modeInfoObject.SetActive(true);
        if (enemyMarkers != null) enemyMarkers.SetActive(true);
        CurrentKillValue = 0;
        RecordKillValue = AirFightModeInfoSettings?.Record ?? 0;
        aliveTimer ??= GetComponent<Timer>() ?? gameObject.AddComponent<Timer>();
        // The end must fire once: the clock stops itself at zero.
        aliveTimer.stopOnTimeEnd = true;
        _onUpdate ??= OnTimeUpdate;
        _onTick ??= OnTimeTick;
        _onEnd ??= OnTimeEnd;
        aliveTimer.onValueUpdate += _onUpdate;
        aliveTimer.onTimeTick += _onTick;
        aliveTimer.onTimeEnd += _onEnd;
        aliveTimer.Initialize(startSecondsAlive);
        AE_GameOver.ModeRecordSaver = SaveRecord;

        if (TutorialEnable())
        {
            if (lastTutorialButton != null)
                lastTutorialButton.onClick.AddListener(OnTutorialRead);
            if (tutorialPanel != null) tutorialPanel.SetActive(true);
            else OnTutorialRead();
        }
        else BeginLevel();

        if (CameraMover != null) CameraMover.enabled = false;
    }

    /// <summary>True when the mode's explanation is still to be shown (the first fight).</summary>
    public bool TutorialEnable() => AirFightModeInfoSettings is { IsTutorialCompleted: false };

    private void OnTutorialRead()
    {
        if (_levelStarted) return;
        if (tutorialPanel != null) tutorialPanel.SetActive(false);
        var info = AirFightModeInfoSettings;
        if (info != null) info.IsTutorialCompleted = true;
        BeginLevel();
    }

    private void BeginLevel()
    {
        if (_levelStarted) return;
        _levelStarted = true;
        StartCoroutine(StartLevel());
    }

    /// <summary>
    /// Waits for the airplane, then for it to leave the runway (a minute on the clock is a minute of
    /// fighting, not of finding the throttle; at most <see cref="maxTakeOffWait"/> seconds), then
    /// starts the clock and lets the enemies come.
    /// </summary>
    public System.Collections.IEnumerator StartLevel()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        float since = Time.time;
        if (!airborne()) Controllers.SceneController.Instance?.BtnPressTextManager?.AddText(ClockWaitsTextId);
        while (!airborne() && Time.time - since < maxTakeOffWait) yield return null;
        ClockStarted = true;
        ClockStartedAt = Time.time;
        if (aliveTimer != null) aliveTimer.IsRunning = true;
        if (_timeEnded) yield break;
        _spawner = GetComponent<AirFightAirplaneSpawner>();
        if (_spawner != null)
        {
            _spawner.Initialize();
            if (aliveTimer != null) aliveTimer.onTimeEnd += _spawner.Stop;
        }
        DistanceController.Instance?.SetUpPosition();
    }

    // Labels are written from a buffer: a clock that changes every second makes no garbage.
    private readonly char[] _labelBuffer = new char[12];

    private void WriteNumber(Text label, int value)
    {
        if (value.TryFormat(_labelBuffer, out int n, default, CultureInfo.InvariantCulture)) label.SetText(_labelBuffer.AsSpan(0, n));
        else label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The clock as "mm:ss", red below ten seconds.</summary>
    public void OnTimeUpdate(DateTime value)
    {
        if (aliveTimeText == null) return;
        aliveTimeText.SetText(ClockChars(value, _labelBuffer));
        aliveTimeText.color = IsCritical(value) ? _criticalColor : _normalColor;
    }

    /// <summary>"mm:ss" of <paramref name="value"/> written into <paramref name="into"/> (minutes wrap after 59, as the format does).</summary>
    public static ReadOnlySpan<char> ClockChars(DateTime value, Span<char> into)
    {
        int m = value.Minute, s = value.Second;
        into[0] = (char)('0' + m / 10);
        into[1] = (char)('0' + m % 10);
        into[2] = ':';
        into[3] = (char)('0' + s / 10);
        into[4] = (char)('0' + s % 10);
        return into[..5];
    }

    public static bool IsCritical(DateTime value) => value - Timer.Zero < _criticalTime;

    public void OnTimeTick(DateTime value)
    {
        if (IsCritical(value) && criticalTimeSound != null) criticalTimeSound.Play();
    }

    /// <summary>Time is up: the flight is lost at once, the engines stop and the guns fall silent.</summary>
    public void OnTimeEnd()
    {
        if (_timeEnded) return;
        _timeEnded = true;
        _spawner?.Stop();
        // A flight already lost (a crash a moment ago) ends the way it was going to.
        if (!AE_GameOver.AlreadyFinished() && !AE_GameOver.GameFailed)
        {
            UI.EndPanels.EndReason.Key = UI.EndPanels.EndReason.TimeUp;
            var over = MainAirplaneControlHelper.Instance?.gameOverController;
            if (over != null) over.ForceLose();
        }
        EngineComponent.Lock();
        StopGuns();
    }

    /// <summary>Stops the guns: every pair, and the fire button let go so a held button fires no more.</summary>
    public static void StopGuns()
    {
        PairGunMachineComponents.StopFire();
        UI.Controls.InputControl.Instance?.FirePointerUp();
    }

    /// <summary>One more enemy shot down by the player: the count goes up and the clock gains time.</summary>
    public void SetKill()
    {
        if (_timeEnded) return;
        CurrentKillValue += 1;
        _killTimes.Add(Time.time - ClockStartedAt);
        int add = IncrementSeconds(killTimeIncrement.Evaluate(CurrentKillValue));
        if (add != 0 && aliveTimer != null) aliveTimer.AddTime(add);
    }

    /// <summary>The seconds a kill adds: the curve's value truncated to whole seconds (2.9 adds 2).</summary>
    public static int IncrementSeconds(float curveValue) => float.IsFinite(curveValue) ? (int)curveValue : 0;

    /// <summary>
    /// Keeps the record when this fight reached it (the kills equal the record shown, and are not
    /// zero), and adds the flight's distance to the statistics. Runs once per fight.
    /// </summary>
    public void SaveRecord()
    {
        if (_recordSaved) return;
        _recordSaved = true;
        var info = AirFightModeInfoSettings;
        if (info != null && _currentKillValue != 0 && _currentKillValue == _recordKillValue) info.Record = _currentKillValue;
        var st = MainSettingsManager.GameSettings?.statistics;
        var dc = DistanceController.Instance;
        if (st != null && dc != null) st.TotalDistance += dc.GetDistance;
    }

    protected override void OnDestroy()
    {
        if (AE_GameOver.ModeRecordSaver == (Action)SaveRecord) AE_GameOver.ModeRecordSaver = null;
        if (aliveTimer != null)
        {
            if (_onUpdate != null) aliveTimer.onValueUpdate -= _onUpdate;
            if (_onTick != null) aliveTimer.onTimeTick -= _onTick;
            if (_onEnd != null) aliveTimer.onTimeEnd -= _onEnd;
        }
    }
}
