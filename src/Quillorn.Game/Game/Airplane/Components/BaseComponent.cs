using System.Reflection;
using Common;
using Game.Fight.AfterEffect;
using Game.Fight.Armor;
using Game.Load;
using static Game.Airplane.Params;

namespace Game.Airplane.Components;

/// <summary>A damageable part of the player's airplane, paired by slot with its armor.</summary>
public interface IComponent : IDamageAfterEffect
{
    bool UseThisComponent { get; }
    string ComponentName { get; }
    GameObject gameObject { get; }
    IArmor? Armor { get; }
    void RequestHp(Action<int> setHp);
}

/// <summary>
/// Base of every damageable airplane part. The part holds no hit points of its own: its armor does,
/// and on every change the part finds the worst step of its damage table that the remaining share
/// has reached and runs the routine that step names ("less_50", "full_0", …).
/// </summary>
public abstract class BaseComponent : Behaviour, IComponent
{
    public event Action<PrefabInfo> onPrefabLoad = delegate { };

    public AirplaneTagName _component_tag;
    /// <summary>Steps may repeat on every hit.</summary>
    public bool b_continuingEffect;
    public AE_HitOnHP[] infos = [];
    public bool useThisComponent = true;

    private readonly ArrayIndexes _lastIndex = new();
    private IArmor? _armor;
    private float _maxHp = 1f;
    private float _procent = 1f;
    private Action<int>? _invokeHandler;

    public virtual AirplaneTagName ComponentTag => _component_tag;
    public virtual bool continuingEffect => b_continuingEffect;
    public virtual AE_HitOnHP[] Infos => infos;
    public virtual ArrayIndexes LastIndex => _lastIndex;
    public virtual IArmor? Armor => _armor;
    public virtual float MaxHp => _maxHp;
    public virtual float Procent => _procent;
    public virtual string ComponentName => "Базовый компонент";
    public virtual bool UseThisComponent => useThisComponent;

    protected override void Start() => StartComponent();

    /// <summary>A concrete part does its own start steps, then calls this base step.</summary>
    protected virtual void StartComponent()
    {
        var helper = MainAirplaneControlHelper.Instance ?? GetComponentInParent<MainAirplaneControlHelper>();
        helper?.SetReady(2);
    }

    /// <summary>The base keeps the hit points set on the armor.</summary>
    public virtual void RequestHp(Action<int> setHp) { }

    public virtual void Initialize(ISimpleArmor armor)
    {
        _armor = armor as IArmor;
        _maxHp = armor.HP;
        _invokeHandler ??= _Invoke;
        armor.onChangeHP += _invokeHandler;
    }

    public virtual void _Invoke(int hp)
    {
        string name = FindDamageAfterEffectFunction(hp);
        // Deferred to the next scheduling point, never inside the armor's own change.
        if (HasRoutine(name)) Invoke(name, 0f);
    }

    public virtual string FindDamageAfterEffectFunction(int hp)
    {
        _procent = _maxHp != 0 ? hp / _maxHp : 0f;
        var table = Infos;
        for (int i = table.Length - 1; i >= 0; i--)
        {
            var step = table[i];
            if (_procent > step.critical_value) continue;
            if (!continuingEffect)
            {
                if (step.isAchieved) continue;
                step.isAchieved = true;
                // The milder steps this hit jumped over are spent too: a later hit never plays them.
                for (int j = 0; j < i; j++) table[j].isAchieved = true;
            }
            LastIndex.Set(i);
            return step.procedurename;
        }
        return nameof(EMPTY_FUNCTION);
    }

    public virtual void CallTextInfo(int index)
    {
        var table = Infos;
        if (index < 0 || index >= table.Length) return;
        if (!string.IsNullOrEmpty(table[index].damageTextID)) AirplaneMessages.AddDamageText(table[index].damageTextID);
    }

    public virtual bool CallFxEffects(int index, Action<GameObject>? callback)
    {
        var table = Infos;
        if (index < 0 || index >= table.Length || table[index].fx_effects.Length == 0) return false;
        var fx = MainAirplaneControlHelper.Instance?.FxManager;
        foreach (var t in table[index].fx_effects) fx?.Invoke(t, callback);
        return true;
    }

    public void EMPTY_FUNCTION() { }

    /// <summary>Plays a step: its text, its effects, <paramref name="act"/>, and (once) its object.</summary>
    protected void BaseFunctionCall(int savedIndex, Action? act = null)
    {
        if (savedIndex == -1) return;
        CallTextInfo(savedIndex);
        CallFxEffects(savedIndex, null);
        act?.Invoke();
        SpawnStepObject(savedIndex);
    }

    protected void SpawnStepObject(int index)
    {
        var table = Infos;
        if (index < 0 || index >= table.Length) return;
        var step = table[index];
        if (step.isPrefubLoaded) return;
        step.isPrefubLoaded = true;
        onPrefabLoad(step.prefubinfo);
    }

    // Routines are the part's public parameterless methods; anything else a table names is ignored.
    private static readonly Dictionary<(Type, string), bool> RoutineCache = new();

    protected bool HasRoutine(string name) => name != nameof(EMPTY_FUNCTION) && IsRoutine(GetType(), name);

    /// <summary>True when a part of class <paramref name="part"/> has the damage routine <paramref name="name"/>.</summary>
    public static bool IsRoutine(Type part, string name)
    {
        var key = (part, name);
        lock (RoutineCache)
        {
            if (RoutineCache.TryGetValue(key, out var has)) return has;
            var mi = part.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            has = mi != null && mi.ReturnType == typeof(void) && mi.DeclaringType != null && typeof(BaseComponent).IsAssignableFrom(mi.DeclaringType);
            RoutineCache[key] = has;
            return has;
        }
    }

    /// <summary>Empties the registries and aggregates of every part class for the next flight.</summary>
    public static void Clear()
    {
        ElevatorControlComponent.Clear();
        EngineComponent.Clear();
        GearComponent.Clear();
        GunMachineComponent.Clear();
        FuelTankComponent.Clear();
        PilotComponent.Clear();
        PropellerComponent.Clear();
        RudderComponent.Clear();
        WingComponent.Clear();
    }
}

/// <summary>Retired suspension part; kept so old tables still resolve.</summary>
public class SuspensionDeviceComponent : BaseComponent
{
    public override string ComponentName => "Подвес";

    protected override void StartComponent() => throw new NotImplementedException("SuspensionDeviceComponent is OBSOLET!");

    public void Death() => BaseFunctionCall(LastIndex.Get(true));
}
