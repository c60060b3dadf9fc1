/*
 * Passes the saved models' change calls and settings reads straight to the static
 * MainSettingsManager; it keeps nothing itself, so each read sees the settings held there at that
 * moment.
 */
using Data.Settings;
using Settings;
using GameSettings = Settings.Game.GameSettings;

namespace Managers;

/// <summary>The save manager as the saved models see it (<see cref="SavedRoot"/>).</summary>
internal sealed class SavedRootStore : ISavedRootStore
{
    public void Changed<T>() where T : class => MainSettingsManager.CallSaveRequest<T>();
    public void ChangedSoon<T>() where T : class => MainSettingsManager.CallGatheredSaveRequest<T>();
    public GameSettings? Game => MainSettingsManager.GameSettings;
    public AirplaneComponentsSettings DefaultAirplanes => MainSettingsManager.DefaultAirplanesSettings;
}
