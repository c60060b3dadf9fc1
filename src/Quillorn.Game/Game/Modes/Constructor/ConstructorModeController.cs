using Frame;
using Game.Airplane;
using Game.ControlPoint;
using Game.Fight.AfterEffect;
using Managers;
using WingType = Game.Airplane.Controls.WingController.WingType;
using SetUpData = Settings.Game.Models.Modes.WingSetUpData;

namespace Game.Modes.Constructor;

/// <summary>
/// The constructor's test flight: once the airplane is assembled its main wing and rudder are put
/// where the player's set-up says, and the distance meter starts from where it stands. The flight
/// ends only as any flight does (the game-over routine); on the way to the end panel its distance
/// is added to the lifetime total.
/// </summary>
public class ConstructorModeController : Singleton<ConstructorModeController>, IInitializableController
{
    public short sortId = 5;
    /// <summary>The sliders the saved set-up is read against (the scene gives the content's).</summary>
    public SurfaceSliders wingSliders = new() { Angle = new(0, 18), Base = new(0, 0, 8.71f) };
    public SurfaceSliders rudderSliders = new() { Angle = new(-20, 20) };

    private bool _wasDestroyed, _saved;
    public bool WasDestroyed => _wasDestroyed;
    public short SortId => sortId;

    /// <summary>The set-up applied to this flight's airplane, once it is.</summary>
    public ConstructorSetUp? Applied { get; private set; }

    protected override void OnDestroy()
    {
        _wasDestroyed = true;
        if (AE_GameOver.ModeRecordSaver == (Action)SaveFlight) AE_GameOver.ModeRecordSaver = null;
    }

    public void Initialize()
    {
        AE_GameOver.ModeRecordSaver = SaveFlight;
        StartCoroutine(StartRoutine());
    }

    private System.Collections.IEnumerator StartRoutine()
    {
        yield return MainAirplaneControlHelper.LoadAwait;
        var info = MainSettingsManager.GameSettings?.gameModeInfos?.constructorModeInfo;
        var airplane = Airplane.Controls.MainAirplaneController.Instance;
        if (airplane != null)
            Applied = ConstructorSetUp.Apply(airplane.transform, wingSliders, rudderSliders,
                info?.GetWingData(WingType.Wing) ?? SetUpData.WingBase,
                info?.GetWingData(WingType.Rudder) ?? SetUpData.RudderBase);
        DistanceController.Instance?.SetUpPosition();
    }

    // Once per flight, however the end is reached.
    private void SaveFlight()
    {
        if (_saved) return;
        _saved = true;
        SaveRecord();
    }

    /// <summary>Adds this flight's distance (kilometres from the start, never below 0) to the lifetime total.</summary>
    public static void SaveRecord()
    {
        var st = MainSettingsManager.GameSettings?.statistics;
        var dc = DistanceController.Instance;
        if (st == null || dc == null) return;
        float d = dc.GetDistance;
        if (d > 0f) st.TotalDistance += d;
    }
}
