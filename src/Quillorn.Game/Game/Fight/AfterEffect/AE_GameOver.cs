using Game.UI.EndPanels;
using Frame;
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Controls;
using Game.Load;

namespace Game.Fight.AfterEffect;

/// <summary>Which states of the airplane end the flight; no flag at all means "always".</summary>
public struct AE_GameOver_Conditions
{
    public bool m_checkAirplaneDamaged;
    public bool m_checkAirplaneCrashed;
    public bool m_checkGearKilled;
    public bool m_checkAnyPairEnginePropellerAlive;
    public bool m_checkPilotAlive;

    public readonly bool Any => m_checkAirplaneDamaged || m_checkAirplaneCrashed || m_checkGearKilled || m_checkAnyPairEnginePropellerAlive || m_checkPilotAlive;

    public readonly bool Check()
    {
        if (!Any) return true;
        var status = MainAirplaneController.Instance?.AliveStatus ?? AliveStatus.Ok;
        if (m_checkAirplaneDamaged && status == AliveStatus.Damaged) return true;
        if (m_checkAirplaneCrashed && status == AliveStatus.Crashed) return true;
        if (m_checkGearKilled && GearComponent.AliveStatus != GearComponent.GearAliveStatus.Normal) return true;
        if (m_checkAnyPairEnginePropellerAlive)
        {
            bool allLocked = true;
            foreach (var p in PropellerComponent.Instances) if (!p.ThrustForceLocked) { allLocked = false; break; }
            if (allLocked) return true;
        }
        if (m_checkPilotAlive && !PilotComponent.IsAlive) return true;
        return false;
    }
}

/// <summary>
/// The game-over checker. Enabled, it checks once (after the airplane is assembled); started with
/// <see cref="IStartUpdate"/> it checks every 0.2 s. A detection ends the flight <see cref="t_delay"/> s later.
/// </summary>
public class AE_GameOver : Behaviour, IUpdatable
{
    /// <summary>The flight has been lost; shared by every checker of the scene.</summary>
    public static bool GameFailed { get => Flight.Current.Outcome.Failed; set => Flight.Current.Outcome.Failed = value; }

    /// <summary>The flight has been won by reaching its goal (free mode's end of the road).</summary>
    public static bool GameWon { get => Flight.Current.Outcome.Won; set => Flight.Current.Outcome.Won = value; }

    /// <summary>The end-panel type for the current mode; the end panels supply theirs.</summary>
    public static Func<object> EndTypeProvider = () => Game.UI.EndPanels.GameEndPanel.GetType(FlightSession.Mode, false);

    /// <summary>True once the flight is over either way (the scene controller adds checkpoints).</summary>
    public static Func<bool> AlreadyFinished = static () => Controllers.SceneController.AlreadyFinished;

    /// <summary>Why the flight was lost, when something other than the airplane's state says so (shown and reported).</summary>
    public static string? FailReason { get => Flight.Current.Outcome.FailReason; set => Flight.Current.Outcome.FailReason = value; }

    /// <summary>The mode's record keeper (the air fight's), run by the end before its panel opens.</summary>
    public static Action? ModeRecordSaver { get => Flight.Current.Outcome.ModeRecordSaver; set => Flight.Current.Outcome.ModeRecordSaver = value; }

    public AE_GameOver_Conditions conditions;
    public float t_delay = 2f;

    protected override void OnEnable()
    {
        CancelInvoke("_CheckUpdateReady");
        InvokeRepeating("_CheckUpdateReady", 0f, 0.02f);
    }

    protected override void OnDisable() => IStopUpdate();

    private bool EventsReady()
    {
        var caller = GetComponent<IEventsCaller>();
        return caller == null || caller.Ready;
    }

    private void _CheckUpdateReady()
    {
        if (!MainAirplaneControlHelper.IsLoaded) return;
        CancelInvoke("_CheckUpdateReady");
        if (AlreadyFinished()) return;
        InvokeRepeating("_CheckOnce", 0f, 0.02f);
    }

    private void _CheckOnce()
    {
        if (!EventsReady()) return;
        CancelInvoke("_CheckOnce");
        if (!AlreadyFinished() && conditions.Check()) Fail();
    }

    public void IStartUpdate()
    {
        CancelInvoke("_StartUpdateReady");
        InvokeRepeating("_StartUpdateReady", 0f, 0.02f);
    }

    private void _StartUpdateReady()
    {
        if (!MainAirplaneControlHelper.IsLoaded) return;
        CancelInvoke("_StartUpdateReady");
        if (AlreadyFinished()) return;
        InvokeRepeating("_Update", 0f, 0.2f);
    }

    private void _Update()
    {
        if (!EventsReady() || AlreadyFinished() || !conditions.Check()) return;
        Fail();
    }

    public void IStopUpdate()
    {
        CancelInvoke("_CheckUpdateReady");
        CancelInvoke("_CheckOnce");
        CancelInvoke("_StartUpdateReady");
        CancelInvoke("_Update");
        CancelInvoke("EndGame");
    }

    private void Fail()
    {
        GameFailed = true;
        Invoke("EndGame", t_delay);
    }

    public void ForceLose()
    {
        GameFailed = true;
        EndGame();
    }

    /// <summary>Loses the flight for a reason of the level's (flown out of it), ending it after the usual delay.</summary>
    public void FailWithReason(string reason)
    {
        if (AlreadyFinished()) return;
        FailReason = reason;
        Fail();
    }

    /// <summary>
    /// Ends the flight as a success at once, with the reason said (the free flight that reached the
    /// level's end): the mode's record is saved before the end page opens, and nothing can lose it after.
    /// </summary>
    public void SucceedWithReason(string reason)
    {
        if (AlreadyFinished()) return;
        IStopUpdate();
        GameWon = true;
        Game.UI.EndPanels.EndReason.Key = reason;
        new FlightEnd(EndTypeProvider(), true, ModeRecordSaver).Raise();
    }

    private void EndGame()
    {
        // The campaign keeps the level record of a lost flight too.
        Action? after = FlightSession.Mode == Params.GameMode.Company ? Game.Modes.Company.LevelDuration.SaveRecord : null;
        // Free mode's record is saved before its end page opens.
        Action? before = FlightSession.Mode == Params.GameMode.Free ? Game.Modes.Free.FreeModeController.SaveRecord : null;
        var st = Managers.MainSettingsManager.GameSettings?.statistics;
        if (st != null) st.DeathsCount += 1;
        new FlightEnd(EndTypeProvider(), false, ModeRecordSaver, after).Raise();
    }
}

/// <summary>The after-effect event caller: the checker on the same object waits until it is ready.</summary>
public interface IEventsCaller
{
    bool Ready { get; }
}
