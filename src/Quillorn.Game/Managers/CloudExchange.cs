using Core;
using Menu.CloudSaves.Utils;
using Settings;
using Settings.Audio;
using Settings.Version;
using GameSettings = Settings.Game.GameSettings;

namespace Managers;

/// <summary>
/// The save manager's side of the cloud copy: it relays a request for the cloud copy to the game
/// services and the fetched copy to the cloud-save panel, and takes a cloud copy in place of the
/// local roots, checked and mended like a local save.
/// </summary>
internal static class CloudExchange
{
    public static bool OnCloudLoadRequest()
    {
        var m = MainSettingsManager.Instance;
        if (m == null)
        {
            Debug.LogError("MaiSettingsController Instance is NULL! Can't call LOADING-request CloudSettings");
            return false;
        }
        if (m.HasCloudLoadRequestListener)
        {
            m.RaiseCloudLoadRequest(new CloudLoadRequestArgs { Auto = false, Handler = null });
            return true;
        }
        Debug.LogError("There is no GPGS-subscriptions on LOADING-request CloudSettings");
        return false;
    }

    public static void OnCloudLoadResponse(CloudLoadResponseArgs args)
    {
        var m = MainSettingsManager.Instance;
        if (m == null) Debug.LogError("MaiSettingsController Instance is NULL! Can't call UI subscriber on LOADED CloudSettings");
        else if (m.HasCloudLoadResponseListener) { m.RaiseCloudLoadResponse(args); return; }
        else Debug.LogError("There is no UI subscriber on LOADED CloudSettings");
        args.Handler?.Invoke();
    }

    public static void RewriteLocal(CloudSettings cloudSettings)
    {
        var m = MainSettingsManager.Instance;
        if (m == null)
        {
            Debug.LogError("MaiSettingsController Instance is NULL! Can't call Save REMOTE -> LOCAL");
            return;
        }
        // A document without its game or audio root would leave the game with nothing to read.
        if (cloudSettings?.GameSettings == null || cloudSettings.AudioSettings == null)
        {
            Debug.LogError("Cloud copy lacks its game or audio settings; local settings kept");
            return;
        }
        var remote = cloudSettings.VersionSettings ?? VersionSettings.New;
        Debug.Log($"CloudSettings are more advanced. Rewriting... Local Settings Version: {MainSettingsManager.VersionSettings?.Id}. Remote Settings version: {remote.Id}. Current version: {VersionSettings.LAST_VERSION}");
        // A cloud copy gets the same check as a local save: what the game needs and the copy lacks
        // comes from the local save, then from fresh defaults, so a flight never meets a hole.
        m.ReplaceRoots(remote, Mended(cloudSettings.GameSettings, m.settingsKey, GameSettings.New), Mended(cloudSettings.AudioSettings, m.audioSettingsKey, AudioSettings.New));
        Debug.Log($"After rewrite-local. Settings Version: {remote.Id}. Current version: {VersionSettings.LAST_VERSION}");
        MainSettingsManager.Save();
    }

    private static T Mended<T>(T root, string key, Func<T> fresh) where T : class
    {
        string? local = null;
        try { local = EngineRuntime.Current.Prefs.GetString(key); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Saved entry '{key}' cannot be read: {ex.Message}"); }
        var read = SavedRootReader.Read(DataManager.ConvertToJson(root), VersionSettings.LAST_VERSION, local, fresh);
        if (read.Root == null || read.Clean) return root;
        Debug.LogWarning($"Cloud copy of '{key}' lacked {read.Mended.Count} member(s) the game needs ({string.Join(", ", read.Mended.Take(4))}); mended from the local save and fresh defaults");
        return read.Root;
    }
}
