using Game.Fight.Armor;
using Game.Load;

namespace Content.Targets;

/// <summary>
/// Builds a target of a kind where a level places it: a static body with its outline as collider on
/// the kind's layer, its armor, its look, and its wreck, made directly under the target when it is destroyed.
/// </summary>
public static class TargetBuilder
{
    /// <summary>Hands an armed target its weapon (the enemy weapons' builder, once the scene has one).</summary>
    public static Action<GameObject, TargetKind>? ArmWeapon = static (go, kind) => Game.Fight.Enemy.EnemyWeapons.Attach(go, kind.Weapon!, kind.WeaponAt);

    public static GameObject Build(Transform parent, TargetKind kind, Vector2 localPosition)
    {
        var go = new GameObject("Target_" + kind.Id, parent) { layer = (int)kind.Layer };
        go.transform.localPosition = localPosition;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = kind.Size;
        box.offset = new Vector2(0, kind.Size.Y / 2);
        box.isTrigger = !kind.Solid;

        var armor = go.AddComponent<EnemyArmorController>();
        armor.enemy_tag_name = kind.Tag;
        armor.kill_score = kind.KillScore;
        armor.sqrHitDelta = kind.SqrHitDelta;
        armor.SetStartHP(kind.Hp);

        var look = Draw(new GameObject("Look", go.transform), kind.Look);
        armor.m_textureOverrideInfo = new TextureOverrideInfo { b_isUsable = true, m_destroyInfo = [new TextureOverrideInfo.DestroyInfo { m_objects = [look] }] };
        if (kind.Wreck.Length > 0)
            armor._destroyPref = new PrefabInfo
            {
                m_InstantiateOrLoad = true,
                obj = WreckPrefab(kind),
                TransformInfo = new LoadTransform { parent = go.transform },
            };
        if (kind.KillAchievements.Length > 0)
            go.AddComponent(new Game.Fight.Achievements.AnyWayKillFlatAchievement { achievementTypes = [.. kind.KillAchievements], EnemyArmor = armor });
        if (kind.RamAchievements.Length > 0)
            go.AddComponent(new Game.Fight.Achievements.ContactKillFlatAchievement { achievementTypes = [.. kind.RamAchievements], EnemyArmor = armor });
        if (kind.Weapon != null)
        {
            ArmWeapon?.Invoke(go, kind);
            // The weapon goes with the target's look: a wreck has no gun standing on it.
            if (go.transform.Find(Game.Fight.Enemy.EnemyWeapons.WeaponName) is { } weapon)
                armor.m_textureOverrideInfo.m_destroyInfo[0].m_objects = [look, weapon.gameObject];
        }
        return go;
    }

    private static readonly Dictionary<TargetKind, Prefab> Wrecks = new(ReferenceEqualityComparer.Instance);

    /// <summary>The kind's wreck, one prefab per kind.</summary>
    public static Prefab WreckPrefab(TargetKind kind)
    {
        lock (Wrecks)
        {
            if (!Wrecks.TryGetValue(kind, out var p))
                Wrecks[kind] = p = new Prefab("Wreck_" + kind.Id, go => Draw(go, kind.Wreck));
            return p;
        }
    }

    private static GameObject Draw(GameObject go, IEnumerable<Airplanes.LookPiece> pieces)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.sortingLayerID = SortingLayer.DefaultId;
        r.sortingOrder = 2;
        foreach (var part in pieces.SelectMany(p => p.Parts()).OrderBy(p => p.Order))
            r.AddPolygon(part.Points, part.Color).Styled(0.05f, highlight: part.Order <= 1);
        return go;
    }
}
