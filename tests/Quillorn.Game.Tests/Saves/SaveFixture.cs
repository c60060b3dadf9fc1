using Quillorn.Engine;
using System.Numerics;
using Managers;
using Frame;
using MainSettingsManager = global::Managers.MainSettingsManager;

namespace Quillorn.Game.Tests.Saves;

/// <summary>A fresh engine (on a temp folder or in memory) with the process-wide save state reset.</summary>
public sealed class SaveFixture : IDisposable
{
    /// <summary>
    /// Restart replaces this object, so read it afresh instead of keeping a reference.
    /// </summary>
    public EngineRuntime Rt { get; private set; }
    public string? Dir { get; }
    public List<string> Logs { get; } = new();

    private readonly bool _background;

    public SaveFixture(bool onDisk = false, bool background = false)
    {
        _background = background;
        ResetStatics();
        if (onDisk)
        {
            Dir = Path.Combine(Path.GetTempPath(), "quillorn-saves-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
        }
        Rt = new EngineRuntime(new EngineOptions { DataDir = Dir, BackgroundSaves = background });
        Application.logMessageReceived += OnLog;
    }

    // Logged from the game's thread only; the lock keeps a stray line from another thread from tearing the list.
    private void OnLog(string message, string stack, LogType type) { lock (Logs) Logs.Add(message); }

    public int Count(string line) => Logs.Count(l => l == line);

    public MainSettingsManager Start(Action<MainSettingsManager>? setUp = null)
    {
        var go = new GameObject("Settings");
        var m = go.AddComponent<MainSettingsManager>();
        // The callback runs after the component is added but before Initialize, so it can change
        // what loading will see.
        setUp?.Invoke(m);
        m.Initialize();
        return m;
    }

    public string? Stored(string key) => Rt.Prefs.GetString(key);

    public void Store(string key, string text) => Rt.Prefs.SetString(key, text);

    /// <summary>Ends this engine as a quitting host would and starts a new one on the same folder.</summary>
    public void Restart()
    {
        Rt.NotifyQuitting();
        Rt.Dispose();
        ResetStatics();
        Rt = new EngineRuntime(new EngineOptions { DataDir = Dir, BackgroundSaves = _background });
    }

    private static void ResetStatics()
    {
        MainSettingsManager.ResetForTests();
        AchievementsManager.ResetInstance();
        Menu.Settings.GameLoadParams.ResetInstance();
        FirebaseManager.SentEvents.Clear();
        EventManager.ResetForTests();
        Core.SystemTime.ResetForTests();
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Rt.Dispose();
        ResetStatics();
        // A folder that cannot be deleted for an I/O reason is left behind, so cleanup does not
        // fail a test that passed.
        if (Dir != null) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
