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
        ["end.restart"] = "Fly it again", ["end.kills"] = "kills", ["end.leftLevel"] = "You flew out of the level: the flight is over",
        ["HardLanding"] = "Hard landing!", ["Crashed"] = "Crashed!",
        ["tutorial.continue"] = "Continue",
        ["tutorial.takeoff"] = "Open the throttle (E) and let the airplane roll. Point the stick up (W) once it is fast, and it lifts off.",
        ["tutorial.climb"] = "The stick says where the nose should point. Climb to a safe height and raise the gear (G).",
        ["tutorial.bombs"] = "Bombs are yours now: X drops one on the target below.",
        ["tutorial.guns"] = "Guns are yours now: hold Space to fire.",
        ["tutorial.boost"] = "Engine boost is yours now: hold Shift for more thrust, but the engine heats up.",
        ["tutorial.repair"] = "Repaired and refuelled. Take off again and fly on to the aerodrome ahead.",
        ["tutorial.landing"] = "To land: gear down (G), throttle back (Q), glide down to the runway, and brake (B) once rolling.",
    };

    private static readonly Dictionary<string, string> Russian = new()
    {
        ["EndLost"] = "Полёт проигран", ["EndSuccess"] = "Полёт завершён", ["EndTutorialLose"] = "Учебный полёт не удался",
        ["EndTutorialWin"] = "Обучение пройдено!", ["EndCompanyCompleted"] = "Кампания пройдена!",
        ["EndBackToMenu"] = "В меню", ["EndReplay"] = "Ещё раз", ["DifficultyEasy"] = "Лёгкая сложность",
        ["end.restart"] = "Ещё раз", ["end.kills"] = "уничтожено", ["end.leftLevel"] = "Вы вылетели за пределы уровня: полёт окончен",
        ["HardLanding"] = "Жёсткая посадка!", ["Crashed"] = "Разбился!",
        ["tutorial.continue"] = "Дальше",
        ["tutorial.takeoff"] = "Дайте газ (E) и разгонитесь. Когда скорость наберётся, направьте ручку вверх (W) — самолёт взлетит.",
        ["tutorial.climb"] = "Ручка задаёт, куда смотрит нос. Наберите безопасную высоту и уберите шасси (G).",
        ["tutorial.bombs"] = "Бомбы открыты: X сбрасывает бомбу на цель внизу.",
        ["tutorial.guns"] = "Пулемёты открыты: удерживайте пробел, чтобы стрелять.",
        ["tutorial.boost"] = "Форсаж открыт: удерживайте Shift для большей тяги, но двигатель греется.",
        ["tutorial.repair"] = "Самолёт починен и заправлен. Взлетайте и летите к аэродрому впереди.",
        ["tutorial.landing"] = "Посадка: шасси (G), убавьте газ (Q), снижайтесь к полосе и тормозите (B) на пробеге.",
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
