using Game.UI.Kit;
using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>
/// The floating-text ids the HUD shows and the templates built from them. An id's words live in the
/// text files under "message." + id ("message.GearOn"), in the player's language at the time it shows.
/// </summary>
public static class HudTexts
{
    public static readonly string[] ButtonIds =
    {
        "FlapsUnavailable", "FlapsOn", "FlapsOff", "GearUnavailable", "GearFixed", "GearOn", "GearOff",
        "BreaksUnavailable", "BreaksGearUp", "BreaksOn", "BreaksOff", "FuelEmpty", "GunsUnavailable", "BombsUnavailable", "TutorialLocked",
        "AutopilotOn", "AutopilotOff", "LevelEnd", "MissionComplete", "RoadEnd", "ClockWaits",
        "Level", "TurnLoop", "TurnPullThrough", "TurnClimb",
    };

    /// <summary>Every damage message an airplane's damage tables or its after-effects can raise.</summary>
    public static readonly string[] DamageIds =
    {
        "EngineDamaged", "EngineFire", "EngineDestroyed", "PropellerDamaged", "PropellerDestroyed", "WingDamaged", "WingDestroyed",
        "RudderDamaged", "RudderDestroyed", "ElevatorDamaged", "TailDamaged", "FuelLeak", "FuelTankDestroyed", "GearDamaged",
        "GearDestroyed", "PilotWounded", "PilotKilled", "GunDestroyed", "Crash", "Crashed", "HardLanding",
    };

    /// <summary>The text key of a message id.</summary>
    public static string Key(string id) => "message." + id;

    /// <summary>Makes sure the game's texts are registered (the flight scene may be the first thing built).</summary>
    public static void Register() => Quillorn.GameTexts.EnsureRegistered();

    /// <summary>Nominal size of one floating text (its slot), canvas units.</summary>
    public static readonly Vector2 FloatingTextSize = new(420, 44);

    /// <summary>One hidden text template per id, in the player's language at the time it is shown.</summary>
    public static StringID_Object_value[] Templates(string[] ids, Color color)
    {
        var list = new StringID_Object_value[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            string id = ids[i];
            list[i] = new StringID_Object_value(id, new Prefab(id, go =>
            {
                var rt = go.GetRectTransform();
                rt.Place(UiKit.Centre, UiKit.Centre, Vector2.Zero, FloatingTextSize);
                var bg = go.AddComponent<Image>();
                bg.shape = ImageShape.RoundedRect;
                bg.cornerRadius = 12f;
                bg.color = GameTheme.Glass.WithAlpha(0.7f);
                bg.raycastTarget = false;
                var label = new GameObject("label", go.transform);
                label.GetRectTransform().Stretch(8, 0, 8, 0);
                var t = label.AddComponent<Text>();
                t.text = Localization.Translate(Key(id));
                t.fontSize = 28;
                t.bold = true;
                t.color = color;
                t.alignment = TextAnchor.MiddleCenter;
                t.horizontalOverflow = HorizontalWrapMode.Overflow;
                UiKit.Fit(t);
                go.SetActive(false);
            }));
        }
        return list;
    }
}
