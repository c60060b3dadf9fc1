using Quillorn.Engine;
using Frame;
using Menu.Settings;
using Air = global::Game.Airplane.Params.Air;

namespace Quillorn.Game.Tests.Frame;

/// <summary>A headless engine per test, and the process-wide state of the frame reset around it.</summary>
public abstract class FrameTest : IDisposable
{
    protected readonly EngineRuntime Rt;

    protected FrameTest(EngineOptions? options = null)
    {
        ResetStatics();
        Rt = new EngineRuntime(options ?? new EngineOptions());
    }

    public virtual void Dispose()
    {
        // Disabling every object unhooks static subscriptions (the log file's listener).
        Rt.NotifyQuitting();
        Rt.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        EventManager.ResetForTests();
        Singleton<GameLoadParams>.ResetInstance();
        Singleton<MenuLoadParams>.ResetInstance();
        Singleton<MenuLoader>.ResetInstance();
        Singleton<MainDebugController>.ResetInstance();
        Singleton<SingletonTests.Probe>.ResetInstance();
        Singleton<SingletonTests.OtherProbe>.ResetInstance();
        GameLoadParams.ResetStandaloneForTests();
        MenuLoadParams.LoadPoint = MenuLoadParams.MenuLoadPoint.StartMenu;
        MainDebugController.ResetForTests();
        Air.AttenuateRatio = 0;
    }

    /// <summary>Adds a script whose fields must be set before its Awake runs (as a scene builder would).</summary>
    protected static T AddConfigured<T>(GameObject go, T component) where T : Component => go.AddComponent(component);
}
