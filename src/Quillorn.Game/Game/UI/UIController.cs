using Frame;

namespace Game.UI;

/// <summary>
/// The flight HUD. Other systems push values in (speed, height, fuel, ammunition, bombs, score);
/// the HUD draws them. (Widgets are filled in by the HUD work; the members here are its contract.)
/// </summary>
public partial class UIController : Singleton<UIController>
{
    public float LastSpeedRound { get; private set; }
    public float LastHeightIndicator { get; private set; }
    public float LastSpeed { get; private set; }
    public float LastHeight { get; private set; }
    public float LastFuelPosition { get; private set; }

    public virtual void SetAirplaneSpeedRound(float value) => LastSpeedRound = value;
    public virtual void SetAirplaneHeightIndicator(float value) => LastHeightIndicator = value;
    public virtual void SetAirplaneSpeed(float value) => LastSpeed = value;
    public virtual void SetAirplaneHeight(float value) => LastHeight = value;
    public virtual void SetWingSpaceStatus(object status) { }
    public virtual void Fuel_SetPosition(float ct) => LastFuelPosition = ct;

    /// <summary>Sweeps the fuel needle from <paramref name="startCT"/> to <paramref name="maxCT"/>, then runs <paramref name="callback"/>.</summary>
    public virtual void Fuel_SetOnStart(float maxCT, Action? callback, float startCT)
    {
        LastFuelPosition = maxCT;
        callback?.Invoke();
    }

    public virtual void Bombs_SetType(int index) { }
    public virtual void Bombs_SetCount(int count) { }
    public virtual void Fire_OnStart() { }
    public virtual void Kill_ShowScore(int score) { }
    public virtual void DebugLog(string text) { }
}
