using Game.Load;

namespace Game.Fight.AfterEffect;

/// <summary>The airplane's effects: each kind (fire, fuel explosion, crash explosion) is played at most once.</summary>
public class FX_Manager : Behaviour
{
    public enum FX_Types
    {
        Fire = 0,
        FuelExplosion = 1,
        CrashExplosion = 2,
    }

    public bool[] fx_called = new bool[3];
    /// <summary>Indexed by effect kind.</summary>
    public PrefabInfo[] effects = [PrefabInfo.Empty(), PrefabInfo.Empty(), PrefabInfo.Empty()];

    public bool WasCalled(FX_Types type) => fx_called[(int)type];

    public void Invoke(FX_Types type, Action<GameObject>? callback)
    {
        int i = (int)type;
        if (i < 0 || i >= fx_called.Length || fx_called[i]) return;
        fx_called[i] = true;
        if (i >= effects.Length || effects[i] == null) return;
        AsyncLoader.LoadAndInstantiate(go => callback?.Invoke(go), effects[i]);
    }
}
