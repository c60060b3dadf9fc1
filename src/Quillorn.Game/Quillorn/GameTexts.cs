namespace Quillorn;

/// <summary>The game's fixed texts in English and Russian, looked up by key through <see cref="Localization"/>.</summary>
public static class GameTexts
{
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "propeller combat",
        ["menu.fly"] = "Take off",
        ["menu.quit"] = "Quit",
        ["menu.hint"] = "Mouse, keyboard or gamepad  ·  Enter to choose  ·  Esc to quit",
        ["menu.save_unreadable"] = "Your save could not be read",
        ["menu.back"] = "Back to menu",
        ["airdefence.soon"] = "The anti-aircraft battery is still being built.",
    };

    public static readonly IReadOnlyDictionary<string, string> Russian = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "воздушный бой на винтовых самолётах",
        ["menu.fly"] = "Взлёт",
        ["menu.quit"] = "Выход",
        ["menu.hint"] = "Мышь, клавиатура или геймпад  ·  Enter — выбрать  ·  Esc — выход",
        ["menu.save_unreadable"] = "Сохранение не удалось прочитать",
        ["menu.back"] = "В меню",
        ["airdefence.soon"] = "Зенитная батарея ещё строится.",
    };

    public static void Register()
    {
        Localization.AddTexts(Localization.English, English);
        Localization.AddTexts(Localization.Russian, Russian);
    }
}
