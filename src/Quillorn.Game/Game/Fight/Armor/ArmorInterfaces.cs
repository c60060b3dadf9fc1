using Game.Fight.AfterEffect;
using static Game.Airplane.Params;

namespace Game.Fight.Armor;

/// <summary>A hit-point holder that notifies its listeners of every change.</summary>
public interface ISimpleArmor : IAfterEffect
{
    event Action<int> onChangeHP;
    event Action onDestroy;
    int HP { get; }
    void DecreaseHP(int damage);
    void DecreaseHP_withoutEvents(int damage, bool callDestroy);
    void OnCollideLoadPrefab(Vector2 loadPosition);
    void OnCollide(ref int damage, ref bool goNextArmor);
}

public interface IArmor : ISimpleArmor
{
    AirplaneTagName TagName { get; }
    int MaxHp { get; }
    float[] Layer { get; }
    void SetStartHP(int hp);
}

/// <summary>Sprite swaps and removals an armor applies for its damaged and destroyed looks.</summary>
public sealed class TextureOverrideInfo
{
    public enum OverrideType { Override = 0, Destroy = 1 }

    public sealed class SpriteInfo
    {
        /// <summary>The renderer whose look is swapped; any object with a settable variant index.</summary>
        public ISpriteVariant? m_renderer;
        public int spriteCount;
    }

    public sealed class DestroyInfo
    {
        public GameObject?[] m_objects = [];
    }

    public bool b_isUsable;
    public List<SpriteInfo> m_overrideInfo = new();
    public List<DestroyInfo> m_destroyInfo = new();

    public bool IsUsable => b_isUsable;

    public void Invoke(OverrideType type, int index)
    {
        if (type == OverrideType.Destroy)
        {
            foreach (var d in m_destroyInfo)
                foreach (var o in d.m_objects)
                    if (o != null && o) EngineObject.Destroy(o);
            return;
        }
        foreach (var s in m_overrideInfo)
            if (s.m_renderer != null && index < s.spriteCount) s.m_renderer.SetVariant(index);
    }
}

/// <summary>A drawable with numbered looks (intact, damaged, …).</summary>
public interface ISpriteVariant
{
    void SetVariant(int index);
}
