using System.Diagnostics;
using System.Text;
using Core;
using Managers;
using Newtonsoft.Json.Linq;
using Quillorn.Engine;
using GameSettings = Settings.Game.GameSettings;
using VersionSettings = Settings.Version.VersionSettings;
using AirplaneInfo = Settings.Game.Models.Airplane.AirplaneInfo;
using AirplaneType = Game.Airplane.Params.AirplaneType;

namespace Quillorn.Bench;

/// <summary>
/// The runs that prove the save store: a game that saves every frame until it is killed at a
/// random moment (driven by bench/kill-saves.sh), and start-ups on thousands of damaged save texts (<see cref="SaveFuzz"/>).
/// </summary>
public static class SaveTorture
{
    /// <summary>
    /// Needs a live EngineRuntime, because it creates a game object; the result is then read from
    /// the manager's statics.
    /// </summary>
    private static MainSettingsManager Start()
    {
        var m = new GameObject("Settings").AddComponent<MainSettingsManager>();
        m.Initialize();
        return m;
    }

    /// <summary>
    /// Statics outlive a disposed runtime; without this a case would see the settings and the
    /// recovery notice of the one before.
    /// </summary>
    private static void ResetStatics()
    {
        MainSettingsManager.ResetForTests();
        Frame.EventManager.ResetForTests();
        Menu.Settings.GameLoadParams.ResetInstance();
    }

    /// <summary>
    /// Starts on <paramref name="dir"/>, prints one line ("start money=N clean=true|false temps=T") and
    /// then saves a changed game root every frame until killed. With <paramref name="checkOnly"/> it
    /// stops after the line.
    /// </summary>
    public static void SaveLoop(string dir, bool checkOnly)
    {
        var prefs = Path.Combine(dir, "prefs");
        int temps = Directory.Exists(prefs) ? Directory.GetFiles(prefs, "*.tmp").Length : 0;
        // As the game runs: the saves' disk work on the store's writer thread.
        using var rt = new EngineRuntime(new EngineOptions { DataDir = dir, Headless = true, BackgroundSaves = true });
        Start();
        var s = MainSettingsManager.GameSettings!;
        bool clean = MainSettingsManager.RecoveryNotice == null;
        Console.WriteLine($"start money={s.playerInfo!.Money} clean={(clean ? "true" : "false")} temps={temps}" + (clean ? "" : " notice=" + MainSettingsManager.RecoveryNotice!.Replace('\n', ' ')));
        Console.Out.Flush();
        if (checkOnly) return;
        while (true)
        {
            s.playerInfo!.Money += 1;
            rt.Frame(1.0 / 60);
        }
    }
}
