/*
 * Checks the text tables the game draws its words from: that the English and Russian files carry
 * matching keys, that the keys the code builds exist in both, that broken JSON gives a one-line
 * error, and that counts, distances and the HUD read properly in the chosen language. Tests of the
 * shipped files go through Load, which parses one file into a dictionary. Tests of translated
 * output go through Localization, whose tables must be registered first.
 * Localization.CurrentLanguage is static, so a test that switches it puts English back in a
 * finally block.
 */
using Game.UI;
using Game.UI.Desktop;
using Game.UI.EndPanels;
using Game.UI.Pause;
using Quillorn.Engine;
using Quillorn.Engine.UI;

namespace Quillorn.Game.Tests.UI;

public class GameTextsTests
{
    private static string Assets => Quillorn.Engine.Platform.DataFolders.FindAssets();

    private static Dictionary<string, string> Load(string file) => GameTexts.Parse(file, File.ReadAllText(Path.Combine(Assets, file)));

    [Fact]
    public void Both_shipped_files_load_with_the_same_well_formed_keys()
    {
        var en = Load("text/en.json");
        var ru = Load("text/ru.json");
        Assert.All(en.Keys, k => Assert.True(GameTexts.IsWellFormedKey(k), k));
        // Except works one way only, so the sets are subtracted both ways: here keys missing from
        // Russian show up, on the next line keys missing from English.
        Assert.Empty(en.Keys.Except(ru.Keys));
        Assert.Empty(ru.Keys.Except(en.Keys));
    }

    /// <summary>Every key the code looks up, so a renamed or forgotten text shows up here, not as a bare key on screen.</summary>
    public static IEnumerable<string> UsedKeys()
    {
        foreach (var id in HudTexts.ButtonIds.Concat(HudTexts.DamageIds)) yield return HudTexts.Key(id);
        // Each binding needs three texts (what it does, its keys, its pad button), and the key is
        // built by the same BindingKey method that the pause menu offers.
        foreach (var b in KeyBindings.Table)
            foreach (var part in new[] { "what", "keys", "pad" }) yield return PauseMenuView.BindingKey(b.Action, part);
        foreach (var t in Enum.GetValues<GameEndPanel.GameEndType>())
            foreach (var ok in new[] { false, true }) yield return GameEndPanel.TitleKey(t, ok);
        // The constants are found by reflection, so a new public reason is checked without
        // touching this list. The cast to string means that a public constant of another type in
        // EndReason would throw here.
        foreach (var f in typeof(EndReason).GetFields().Where(f => f.IsLiteral)) yield return (string)f.GetRawConstantValue()!;
        yield return PauseMenuView.EasyDifficultyKey;
        yield return PauseMenuView.AutoRollKey;
    }

    [Fact]
    public void Every_key_the_code_uses_has_a_text_in_both_languages()
    {
        var en = Load("text/en.json");
        var ru = Load("text/ru.json");
        foreach (var key in UsedKeys())
        {
            Assert.True(en.ContainsKey(key), $"en.json has no '{key}'");
            Assert.True(ru.ContainsKey(key), $"ru.json has no '{key}'");
        }
    }

    [Fact]
    public void The_english_bindings_read_as_the_bindings_table_the_readme_is_made_from()
    {
        var en = Load("text/en.json");
        foreach (var b in KeyBindings.Table)
        {
            // The English file repeats what the bindings table already holds, so a change to a
            // label, key or pad text in KeyBindings.Table must be made in en.json too.
            Assert.Equal(b.Label, en[PauseMenuView.BindingKey(b.Action, "what")]);
            Assert.Equal(b.KeysText, en[PauseMenuView.BindingKey(b.Action, "keys")]);
            Assert.Equal(b.PadText, en[PauseMenuView.BindingKey(b.Action, "pad")]);
        }
    }

    /// <summary>
    /// Each case pairs one broken input with a part of its message. A repeated key and anything
    /// after the closing brace count as invalid JSON, and a text of blanks alone counts as empty.
    /// </summary>
    [Theory]
    [InlineData("{ \"pause.title\": \"PAUSED\", ", "not valid JSON")]
    [InlineData("[\"PAUSED\"]", "must be one object")]
    [InlineData("{ \"pause.title\": 3 }", "key 'pause.title': the text must be a string")]
    [InlineData("{ \"Pause_Title\": \"PAUSED\" }", "key 'Pause_Title': not a dotted lowerCamel key")]
    [InlineData("{ \"pause.title\": \"a\", \"pause.title\": \"b\" }", "not valid JSON")]
    [InlineData("{ \"pause.title\": \"  \" }", "key 'pause.title': the text is empty")]
    [InlineData("{ \"pause.title\": \"PAUSED\" } { }", "not valid JSON")]
    public void A_broken_text_file_gets_one_line_naming_the_file_and_the_problem(string json, string problem)
    {
        // The file name is only a label for the message here; the JSON comes from the second
        // argument.
        var ex = Assert.Throws<GameTextsException>(() => GameTexts.Parse("text/ru.json", json));
        Assert.StartsWith("text/ru.json: ", ex.Message);
        Assert.Contains(problem, ex.Message);
        Assert.DoesNotContain("\n", ex.Message);
    }

    [Fact]
    public void A_broken_file_at_boot_leaves_the_registered_texts_as_they_were()
    {
        GameTexts.EnsureRegistered();
        var dir = Directory.CreateTempSubdirectory("quillorn-texts");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "text"));
            // The English file is valid and changes a text while the Russian one is broken. Had
            // Register stored each file as soon as it was read, "CHANGED" would be left behind;
            // both must parse before either takes effect.
            File.WriteAllText(Path.Combine(dir.FullName, "text/en.json"), "{ \"pause.title\": \"CHANGED\" }");
            File.WriteAllText(Path.Combine(dir.FullName, "text/ru.json"), "{ broken");
            var ex = Assert.Throws<GameTextsException>(() => GameTexts.Register(dir.FullName));
            Assert.StartsWith("text/ru.json: not valid JSON", ex.Message);
            Assert.Equal("PAUSED", Localization.Translate("pause.title"));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Russian picks the form by the last digits: 1, 21 and 101 take one form, 2 to 4 and 22
    /// another, 0 and 5 a third. Endings 11 to 14 override the last digit, so 111 goes with 5, not
    /// with 1.
    /// </summary>
    [Theory]
    [InlineData(GameTexts.English, "0 kills 1 kill 2 kills 5 kills 11 kills 21 kills 101 kills")]
    [InlineData(GameTexts.Russian, "0 целей 1 цель 2 цели 4 цели 5 целей 11 целей 12 целей 14 целей 21 цель 22 цели 25 целей 101 цель 111 целей 112 целей")]
    public void The_end_panel_counts_kills_in_the_plural_form_the_language_takes(string language, string expected)
    {
        GameTexts.EnsureRegistered();
        // The expected string also supplies the input: words at even positions are the numbers, so
        // "0 kills 1 kill" gives 0 and 1, and the joined result must rebuild the whole string.
        var counts = expected.Split(' ').Where((_, i) => i % 2 == 0).Select(long.Parse);
        Assert.Equal(expected, string.Join(" ", counts.Select(n => n + " " + Localization.TranslateCount(language, "end.kills", n))));
    }

    [Theory]
    [InlineData("English", 4.823f, 2, "4.82 km", "4.82 km")]
    [InlineData("Russian", 4.823f, 2, "4.82 км", "4.82 км")]
    [InlineData("English", 0.08f, 1, "--", "< 0.1 km")] // a stretch paid for reads as one on the end panel
    [InlineData("Russian", 0.08f, 1, "--", "< 0.1 км")]
    [InlineData("English", 0f, 1, "--", "0 km")]
    public void Distances_read_in_the_players_language_and_a_short_paid_one_as_a_number(string language, float km, int accuracy, string shared, string paid)
    {
        GameTexts.EnsureRegistered();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The number format follows the thread's culture, so it is pinned; a machine with a
        // decimal comma could otherwise give "4,82" and fail the test.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Localization.CurrentLanguage = language == "Russian" ? GameTexts.Russian : GameTexts.English;
        try
        {
            Assert.Equal(shared, Common.Extensions.ToDistanceString(km, accuracy));
            // Two separate methods write the shared form and have to agree, while the short form
            // differs only for small distances: 0.08 km is "--" in the first two and "< 0.1 km" in
            // the third.
            Assert.Equal(shared, CompanyEndPanel.ToDistanceString(km, accuracy));
            Assert.Equal(paid, Common.Extensions.ToShortDistanceString(km, accuracy));
        }
        finally
        {
            Localization.CurrentLanguage = GameTexts.English;
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void In_russian_no_english_text_is_drawn_on_the_hud_or_its_panels()
    {
        using var rig = new HudRig();
        var en = Load("text/en.json");
        var ru = Load("text/ru.json");
        // Words that read the same in both (key names, "OK", "Shift") are not English leaking through.
        var russian = ru.Values.ToHashSet();
        var englishOnly = en.Values.Where(v => !russian.Contains(v)).ToHashSet();
        // Set before the HUD is built, so that texts written during the build are Russian as well.
        Localization.CurrentLanguage = GameTexts.Russian;
        try
        {
            var hud = FlightHud.Build();
            rig.Frame();
            hud.SetPaused(true);
            hud.PausePanels.KeyBindings.onClick.Invoke();
            foreach (var p in hud.Panels.endPanels) p.ShowPanel(false, global::Frame.SceneLoader.SceneOrder.Menu);
            rig.Frame();
            // Passing true takes in inactive objects, so labels on panels that are closed at this
            // moment are checked too.
            foreach (var t in hud.GetComponentsInChildren<Text>(true))
                Assert.False(englishOnly.Contains(t.text), $"'{t.text}' on {t.gameObject.name} is English");
        }
        finally { Localization.CurrentLanguage = GameTexts.English; }
    }
}
