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

    /// <summary>
    /// Set for a pooled airplane: each effect is built the first time it plays and then kept (hidden when
    /// its time is up or by <see cref="HideKept"/>), so later flights show the same copy again.
    /// </summary>
    public bool keepEffects;
    private readonly KeptEffect?[] _kept = new KeptEffect?[3];
    private Action<GameObject>?[]? _keepers;

    public bool WasCalled(FX_Types type) => fx_called[(int)type];

    public void Invoke(FX_Types type, Action<GameObject>? callback)
    {
        int i = (int)type;
        if (i < 0 || i >= fx_called.Length || fx_called[i]) return;
        fx_called[i] = true;
        if (i >= effects.Length || effects[i] == null) return;
        if (!keepEffects || i >= _kept.Length)
        {
            Load(callback, effects[i]);
            return;
        }
        if (_kept[i] is { } kept && kept)
        {
            var t = effects[i].TransformInfo;
            kept.transform.localPosition = t.position;
            kept.transform.localRotation = t.queaternion.Quaternion;
            kept.Show();
            callback?.Invoke(kept.gameObject);
            return;
        }
        _keepers ??= [go => _kept[0] = KeptEffect.Keep(go), go => _kept[1] = KeptEffect.Keep(go), go => _kept[2] = KeptEffect.Keep(go)];
        var keep = _keepers[i]!;
        LoadKept(keep, callback, effects[i]);
    }

    // Apart from Invoke: a lambda that captures a parameter makes its closure on every call of the method
    // that holds it, even when that branch is not taken.
    private static void Load(Action<GameObject>? callback, PrefabInfo info) => AsyncLoader.LoadAndInstantiate(go => callback?.Invoke(go), info);

    private static void LoadKept(Action<GameObject> keep, Action<GameObject>? callback, PrefabInfo info)
        => AsyncLoader.LoadAndInstantiate(callback == null ? keep : go => { keep(go); callback(go); }, info);

    /// <summary>Hides the kept effects and opens every kind again (a pooled airplane going back).</summary>
    public void HideKept()
    {
        Array.Clear(fx_called);
        foreach (var k in _kept) if (k != null && k) k.Hide();
    }

    /// <summary>Whether <paramref name="t"/> is one of this airplane's kept effects.</summary>
    public bool IsKept(Transform t)
    {
        foreach (var k in _kept) if (k != null && k && k.transform == t) return true;
        return false;
    }
}
