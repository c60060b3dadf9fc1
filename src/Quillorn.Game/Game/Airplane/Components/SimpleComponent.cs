using Common;
using Game.Airplane.Upgrade;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Load;

namespace Game.Airplane.Components;

/// <summary>A computer airplane's one damageable part: it tells the airplane how much engine it has left.</summary>
public interface ISimpleComponent : ISimpleDamageEffect
{
    event Action<float> onEngineForceChange;
}

/// <summary>
/// The whole damage model of a computer-flown airplane in one part. Its table names the routines
/// "less_30" (it catches fire and, seven times in ten, is hit hard enough to lose the engine) and
/// "full_0" (the engine is gone: a tenth of its pull, the propeller stops, the fuel explodes).
/// Each step plays at most once; a hit that jumps several steps plays only the worst.
/// </summary>
public class SimpleComponent : Behaviour, ISimpleComponent
{
    public event Action<float> onEngineForceChange = delegate { };

    public AE_HitOnHP[] infos = [];
    public IPropellerAnimator?[] propellerAnimators = [];

    private readonly ArrayIndexes _lastIndex = new();
    private float _maxHp = 1f;
    private float _procent = 1f;
    private IAirplaneControlHelper? _airplaneHelpController;
    private ISimpleArmor? _armor;
    private Action<int>? _invokeHandler;

    /// <summary>The routines a table of this part may name.</summary>
    public static readonly string[] Routines = [nameof(less_30), nameof(full_0), nameof(EMPTY_FUNCTION)];

    public float MaxHp => _maxHp;
    public float Procent => _procent;
    public AE_HitOnHP[] Infos => infos;
    public ArrayIndexes LastIndex => _lastIndex;
    public IAirplaneControlHelper? Helper => _airplaneHelpController;

    protected override void Start()
    {
        SetPropellerAnimatorState("Start");
        _airplaneHelpController = GetComponentInParent<IAirplaneControlHelper>();
        _airplaneHelpController?.SetReady(2);
    }

    public void Initialize(ISimpleArmor armor)
    {
        if (_armor != null && _invokeHandler != null) _armor.onChangeHP -= _invokeHandler;
        _armor = armor;
        _maxHp = armor.HP;
        _invokeHandler ??= _Invoke;
        armor.onChangeHP += _invokeHandler;
        onEngineForceChange(1f);
    }

    public void _Invoke(int hp)
    {
        switch (FindDamageAfterEffectFunction(hp))
        {
            case nameof(less_30): less_30(); break;
            case nameof(full_0): full_0(); break;
        }
        _airplaneHelpController?.BaseTextureController?.EnableTexture(_procent);
    }

    public string FindDamageAfterEffectFunction(int hp)
    {
        _procent = _maxHp != 0 ? hp / _maxHp : 0f;
        var table = infos;
        for (int i = table.Length - 1; i >= 0; i--)
        {
            var step = table[i];
            if (_procent > step.critical_value || step.isAchieved) continue;
            step.isAchieved = true;
            // The milder steps this hit jumped over are spent too.
            for (int j = 0; j < i; j++) table[j].isAchieved = true;
            _lastIndex.Set(i);
            return step.procedurename;
        }
        return nameof(EMPTY_FUNCTION);
    }

    public void CallTextInfo(int index)
    {
        if (index < 0 || index >= infos.Length) return;
        if (!string.IsNullOrEmpty(infos[index].damageTextID)) AirplaneMessages.AddDamageText(infos[index].damageTextID);
    }

    public bool CallFxEffects(int index, Action<GameObject>? callback)
    {
        if (index < 0 || index >= infos.Length || infos[index].fx_effects.Length == 0) return false;
        var fx = _airplaneHelpController?.FxManager;
        foreach (var t in infos[index].fx_effects) fx?.Invoke(t, callback);
        return true;
    }

    public void EMPTY_FUNCTION() { }

    /// <summary>On fire; three times in ten the hit also takes the engine.</summary>
    public void less_30()
    {
        BaseFunctionCall(_lastIndex.Get(true));
        _airplaneHelpController?.FxManager?.Invoke(FX_Manager.FX_Types.Fire, null);
        if (Rng.value > 0.7f) full_0();
    }

    /// <summary>The engine is gone: a tenth of its pull is left.</summary>
    public void full_0()
    {
        BaseFunctionCall(_lastIndex.Get(true));
        onEngineForceChange(0.1f);
        SetPropellerAnimatorState("Stop");
        _airplaneHelpController?.FxManager?.Invoke(FX_Manager.FX_Types.FuelExplosion, null);
    }

    public void SetPropellerAnimatorState(string state)
    {
        string other = state == "Start" ? "Stop" : "Start";
        foreach (var a in propellerAnimators)
        {
            if (a == null) continue;
            a.ResetTrigger(other);
            a.SetTrigger(state);
        }
    }

    private void BaseFunctionCall(int savedIndex)
    {
        if (savedIndex == -1) return;
        CallTextInfo(savedIndex);
        CallFxEffects(savedIndex, null);
        var step = infos[savedIndex];
        if (step.isPrefubLoaded) return;
        step.isPrefubLoaded = true;
        AsyncLoader.LoadAndInstantiate(step.prefubinfo);
    }

    /// <summary>As fresh for the airplane's next flight: every step open again, the engine whole.</summary>
    public void Recycle()
    {
        foreach (var s in infos)
        {
            s.isAchieved = false;
            s.isPrefubLoaded = false;
        }
        _lastIndex.Reset();
        _procent = 1f;
        SetPropellerAnimatorState("Start");
        onEngineForceChange(1f);
    }
}
