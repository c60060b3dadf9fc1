using Quillorn.Engine.UI;

namespace Game.UI;

/// <summary>The floating-text ids and their words in both languages, and the templates built from them.</summary>
public static class HudTexts
{
    public static readonly string[] ButtonIds =
    {
        "FlapsUnavailable", "FlapsOn", "FlapsOff", "GearUnavailable", "GearOn", "GearOff",
        "BreaksUnavailable", "BreaksOn", "BreaksOff", "FuelEmpty",
    };

    /// <summary>Every damage message an airplane's damage tables or its after-effects can raise.</summary>
    public static readonly string[] DamageIds =
    {
        "EngineDamaged", "EngineFire", "EngineDestroyed", "PropellerDamaged", "PropellerDestroyed", "WingDamaged", "WingDestroyed",
        "RudderDamaged", "RudderDestroyed", "ElevatorDamaged", "TailDamaged", "FuelLeak", "FuelTankDestroyed", "GearDamaged",
        "GearDestroyed", "PilotWounded", "PilotKilled", "GunDestroyed", "Crash",
    };

    private static readonly Dictionary<string, string> English = new()
    {
        ["EndLost"] = "Flight lost", ["EndSuccess"] = "Flight complete", ["EndTutorialLose"] = "Training flight lost",
        ["EndTutorialWin"] = "Training complete!", ["EndCompanyCompleted"] = "Campaign complete!",
        ["EndBackToMenu"] = "Back to menu", ["EndReplay"] = "Try again", ["DifficultyEasy"] = "Easy difficulty",
    };

    private static readonly Dictionary<string, string> Russian = new()
    {
        ["EndLost"] = "Полёт проигран", ["EndSuccess"] = "Полёт завершён", ["EndTutorialLose"] = "Учебный полёт не удался",
        ["EndTutorialWin"] = "Обучение пройдено!", ["EndCompanyCompleted"] = "Кампания пройдена!",
        ["EndBackToMenu"] = "В меню", ["EndReplay"] = "Ещё раз", ["DifficultyEasy"] = "Лёгкая сложность",
    };

    private static bool _registered;

    public static void Register()
    {
        // The airplane messages and the HUD's own words come from the text files.
        TextFiles.Load();
        if (_registered) return;
        _registered = true;
        // Keep texts another system already put in (the localisation tables may be loaded from data).
        Localization.AddTexts(Localization.English, Missing(Localization.English, English));
        Localization.AddTexts(Localization.Russian, Missing(Localization.Russian, Russian));
    }

    private static Dictionary<string, string> Missing(string language, Dictionary<string, string> texts)
    {
        var current = Localization.CurrentLanguage;
        var result = new Dictionary<string, string>();
        foreach (var (k, v) in texts) result[k] = v;
        return result;
    }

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
                rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, FlightHud.FloatingTextSize);
                var bg = go.AddComponent<Image>();
                bg.shape = ImageShape.RoundedRect;
                bg.cornerRadius = 12f;
                bg.color = FlightHud.Navy.WithAlpha(0.7f);
                bg.raycastTarget = false;
                var label = new GameObject("label", go.transform);
                label.GetRectTransform().Stretch();
                var t = label.AddComponent<Text>();
                t.text = Localization.Translate(TextFiles.MessageKey(id));
                t.fontSize = 28;
                t.bold = true;
                t.color = color;
                t.alignment = TextAnchor.MiddleCenter;
                t.horizontalOverflow = HorizontalWrapMode.Overflow;
                go.SetActive(false);
            }));
        }
        return list;
    }
}
