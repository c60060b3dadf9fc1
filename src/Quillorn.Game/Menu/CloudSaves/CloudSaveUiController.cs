using System.Globalization;
using System.Text;
using Core;
using Frame;
using Managers;
using Menu.CloudSaves.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Settings;

namespace Menu.CloudSaves;

/// <summary>A fetched cloud copy after its check: valid or not, and the document when it is.</summary>
public sealed class CloudSaveReceivedArgs
{
    public bool IsRemoteValid { get; init; }
    public CloudSettings? RemoteSettings { get; init; }
    public Action? Handler { get; init; }
}

/// <summary>
/// Receives every fetched cloud copy in the menu, reads it as outside input (only the game's own
/// saved types may be named in it, through the save store's allow-list) and hands it to the start-up
/// dialog or to the manual one. A copy that cannot be read never touches this computer's progress.
/// </summary>
public class CloudSaveUiController : Behaviour, IInitializableController
{
    public AutoSaveUiController autoSaveUiController = new();
    public ManualSaveUiController manualSaveUiController = new();

    private MainSettingsManager? _manager;

    public static CloudSaveUiController? Current
    {
        get => _current is { IsDestroyed: false } && _engine == EngineId() ? _current : null;
        private set
        {
            _current = value;
            _engine = EngineId();
        }
    }
    private static CloudSaveUiController? _current;
    private static int _engine;

    // One of an engine that has ended (tests, tools) is no longer the menu's.
    private static int EngineId() => EngineRuntime.HasCurrent ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(EngineRuntime.Current) : 0;

    internal static void ResetForTests() => _current = null;

    public bool WasDestroyed { get; private set; }
    public short SortId => throw new InvalidOperationException("Unused!");

    public void Initialize()
    {
        if (_manager != null) return;
        _manager = MainSettingsManager.Instance;
        if (_manager != null) _manager.onCloudLoadResponse += OnCloudLoadResponse;
        Current = this;
        manualSaveUiController.Host = this;
    }

    protected override void Update() => manualSaveUiController.Tick(Time.unscaledDeltaTime);

    protected override void OnDestroy()
    {
        WasDestroyed = true;
        if (_manager != null) _manager.onCloudLoadResponse -= OnCloudLoadResponse;
        _manager = null;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void OnCloudLoadResponse(CloudLoadResponseArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (valid, settings) = SafeParseData(args.Data);
        var received = new CloudSaveReceivedArgs { IsRemoteValid = valid, RemoteSettings = settings, Handler = args.Handler };
        if (args.Auto) autoSaveUiController.CheckoutSettings(received);
        else manualSaveUiController.CheckoutSettings(received);
    }

    public static (bool Valid, CloudSettings? Settings) SafeParseData(byte[]? data)
    {
        string text = data == null ? "" : Encoding.UTF8.GetString(data);
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.Log("Received RemoteSettings-string is null");
            return (false, null);
        }
        try
        {
            if (Services.Json.Parse(text) is not JObject tree) throw new JsonException("not an object");
            var settings = CloudSettings.BuildFromRemote(tree);
            if (settings.GameSettings == null || settings.AudioSettings == null) throw new JsonException("no game or audio settings");
            return (true, settings);
        }
        catch (Exception ex) when (ex is JsonException or Common.Exceptions.JsonExtendedException or InvalidOperationException or ArgumentException or FormatException or InvalidCastException)
        {
            Debug.Log("Couldn't deserialize RemoteSettings-string");
            return (false, null);
        }
    }
}

/// <summary>One of the two cloud dialogs: what it shows and what its buttons do (the panel draws it).</summary>
public abstract class BaseSaveUiController
{
    public string flightsCountText = "";
    public string dateTimeSaveText = "";
    public Action? Handler { get; protected set; }
    public CloudSettings? RemoteSettings { get; protected set; }

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsOpen { get; protected set; }

    /// <summary>Raised when the dialog opens or closes, for the panel that draws it.</summary>
    public event Action? Changed;

    protected void RaiseChanged() => Changed?.Invoke();

    public void CheckoutSettings(CloudSaveReceivedArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Handler = args.Handler;
        if (!args.IsRemoteValid)
        {
            OnInvalidRemote();
            return;
        }
        int r = CompareCloud(args.RemoteSettings);
        switch (r)
        {
            case -1:
                RemoteSettings = args.RemoteSettings;
                OnLocalLess();
                break;
            case 0: OnSettingsEqual(); break;
            case 1: OnRemoteLess(); break;
            default: throw new InvalidOperationException($"Unexpected compare value: \"{r}\"");
        }
    }

    public static int CompareCloud(CloudSettings? remoteSettings)
    {
        var remote = remoteSettings ?? throw new ArgumentNullException(nameof(remoteSettings), "RemoteSettings are null!");
        return Math.Sign(CloudSettings.BuildFromLocal().CompareTo(remote));
    }

    protected abstract void OnInvalidRemote();
    protected abstract void OnSettingsEqual();
    protected abstract void OnRemoteLess();
    protected abstract void OnLocalLess();

    /// <summary>Fills the labels with the cloud copy's flight count and save time, and opens.</summary>
    protected void SuccessPanelOpen()
    {
        var remote = RemoteSettings;
        flightsCountText = (remote?.GameSettings?.statistics?.FlightsCount ?? 0).ToString(CultureInfo.InvariantCulture);
        dateTimeSaveText = remote == null ? "" : FormatDate(remote.DateSave);
        IsOpen = true;
        RaiseChanged();
    }

    /// <summary>The save time in the player's local time.</summary>
    public static string FormatDate(long binary)
    {
        try { return DateTime.FromBinary(binary).ToLocalTime().ToString("dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture); }
        catch (ArgumentException) { return "--"; }
    }

    /// <summary>"Load": the cloud copy replaces this computer's progress, and the dialog closes.</summary>
    public void OnLoadButtonClick()
    {
        if (!IsOpen || RemoteSettings == null) return;
        MainSettingsManager.RewriteLocal(RemoteSettings);
        OnCloseButtonClick();
    }

    public virtual void OnCloseButtonClick()
    {
        var h = Handler;
        Disable();
        h?.Invoke();
    }

    /// <summary>Clears the labels and forgets the copy and the handler.</summary>
    protected virtual void Disable()
    {
        bool was = IsOpen;
        IsOpen = false;
        flightsCountText = "";
        dateTimeSaveText = "";
        RemoteSettings = null;
        Handler = null;
        if (was) RaiseChanged();
    }
}

/// <summary>The start-up dialog: opens only when the cloud copy is further on than this computer.</summary>
public sealed class AutoSaveUiController : BaseSaveUiController
{
    /// <summary>How many times it has opened in this run (the start-up load asks once).</summary>
    public int TimesOpened { get; private set; }

    protected override void OnInvalidRemote() => RunHandler();
    protected override void OnSettingsEqual() => RunHandler();
    protected override void OnRemoteLess() => RunHandler();

    protected override void OnLocalLess()
    {
        TimesOpened++;
        SuccessPanelOpen();
    }

    private void RunHandler()
    {
        var h = Handler;
        Handler = null;
        h?.Invoke();
    }
}

/// <summary>What the manual dialog shows: waiting for the cloud, nothing newer there, or the copy to load.</summary>
public enum ManualSavePanel
{
    None = -1,
    Loading = 0,
    Fail = 1,
    Success = 2,
}

/// <summary>The dialog through which the player loads the cloud copy on request.</summary>
public sealed class ManualSaveUiController : BaseSaveUiController
{
    public const double TIME_AWAIT = 10.0;

    public ManualSavePanel Panel { get; private set; } = ManualSavePanel.None;
    internal CloudSaveUiController? Host { get; set; }
    private double _waited = -1;

    /// <summary>Opens the dialog and asks for the cloud copy.</summary>
    public void Show()
    {
        IsOpen = true;
        if (MainSettingsManager.OnCloudLoadRequest())
        {
            Panel = ManualSavePanel.Loading;
            _waited = 0;
        }
        else OnFail();
        RaiseChanged();
    }

    /// <summary>Counts the wait for the answer (unscaled time, so a paused game still gives up).</summary>
    public void Tick(double dt)
    {
        if (_waited < 0 || Panel != ManualSavePanel.Loading) return;
        _waited += dt;
        if (_waited >= TIME_AWAIT) OnFail();
    }

    private void OnFail()
    {
        _waited = -1;
        Panel = ManualSavePanel.Fail;
        var h = Handler;
        Handler = null;
        h?.Invoke();
        RaiseChanged();
    }

    protected override void OnInvalidRemote() => OnFail();
    protected override void OnSettingsEqual() => OnFail();
    protected override void OnRemoteLess() => OnFail();

    protected override void OnLocalLess()
    {
        if (!IsOpen) return;
        _waited = -1;
        Panel = ManualSavePanel.Success;
        SuccessPanelOpen();
    }

    protected override void Disable()
    {
        _waited = -1;
        Panel = ManualSavePanel.None;
        base.Disable();
    }
}
