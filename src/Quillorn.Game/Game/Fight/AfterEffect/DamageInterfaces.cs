using Common;
using Game.Fight.Armor;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Fight.AfterEffect;

/// <summary>Anything that can be destroyed as an after-effect of damage.</summary>
public interface IAfterEffect
{
    bool isDestroyed { get; }
    /// <summary>False: an airplane part that touches this object ignores the contact.</summary>
    bool EffectOnCollisionWithAirplane { get; }
    TextureOverrideInfo? TextureOverrideInfo { get; }
    void Destroy();
}

/// <summary>A part that reacts to the hit points of its armor through a damage table.</summary>
public interface ISimpleDamageEffect
{
    float MaxHp { get; }
    float Procent { get; }
    AE_HitOnHP[] Infos { get; }
    ArrayIndexes LastIndex { get; }
    void Initialize(ISimpleArmor armor);
    void _Invoke(int hp);
    string FindDamageAfterEffectFunction(int hp);
    void CallTextInfo(int index);
    bool CallFxEffects(int index, Action<GameObject>? callback);
    void EMPTY_FUNCTION();
}

public interface IDamageAfterEffect : ISimpleDamageEffect
{
    event Action<PrefabInfo> onPrefabLoad;
    AirplaneTagName ComponentTag { get; }
    bool continuingEffect { get; }
}

/// <summary>
/// One step of a component's damage table: the routine to run once the hit-point share falls to
/// <see cref="critical_value"/> or below. Tables run from the mildest step to the worst.
/// </summary>
public sealed class AE_HitOnHP
{
    public string procedurename = "EMPTY_FUNCTION";
    public float critical_value;
    public PrefabInfo prefubinfo = PrefabInfo.Empty();
    public bool isAchieved;
    public bool isPrefubLoaded;
    public string damageTextID = "";
    public FX_Manager.FX_Types[] fx_effects = [];

    public string ProcedureName => procedurename;
    public float CriticalValue => critical_value;
    public PrefabInfo Prefubinfo => prefubinfo;
    public string DamageTextID => damageTextID;
    public FX_Manager.FX_Types[] FX_effects => fx_effects;

    public AE_HitOnHP() { }

    public AE_HitOnHP(float critical, string procedure, string damageText = "", params FX_Manager.FX_Types[] fx)
    {
        critical_value = critical;
        procedurename = procedure;
        damageTextID = damageText;
        fx_effects = fx;
    }

    /// <summary>A fresh copy with the run-time flags cleared (tables are shared templates).</summary>
    public AE_HitOnHP Clone() => new()
    {
        procedurename = procedurename, critical_value = critical_value, prefubinfo = prefubinfo,
        damageTextID = damageTextID, fx_effects = fx_effects,
    };
}
