/*
 * Checks that airplane messages have texts and reach the screen. MessageIds gathers ids from the
 * damage tables and the HUD's own lists, and each becomes a test case checked against both
 * language files and the HUD templates. A second test flies an airplane, moves the gear and
 * destroys the engine, then looks for the translated texts among the HUD's floating ones.
 */
using Content.Airplanes;
using Game.Airplane.Components;
using Game.UI;
using Quillorn.Engine;
using Quillorn.Engine.UI;
using Quillorn.Game.Tests.Flight;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.UI;

/// <summary>The airplane's messages: a text for each in both languages, and they reach the HUD.</summary>
public class MessageTextsTests
{
    private static string TextFile(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "text", name);

    public static IEnumerable<object[]> MessageIds()
    {
        // The shared tables are walked again for each airplane, so the set drops the repeats;
        // ordinal sorting keeps the case order the same under any culture.
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var d in AirplaneCatalog.All)
            foreach (var table in new[] { d.EngineTable, d.PropellerTable, AirplaneCatalog.WingTable, AirplaneCatalog.RudderTable, AirplaneCatalog.ElevatorTable,
                         AirplaneCatalog.FuelTable, AirplaneCatalog.GearTable, AirplaneCatalog.PilotTable, AirplaneCatalog.GunTable })
                foreach (var step in table)
                    if (!string.IsNullOrEmpty(step.damageTextID)) ids.Add(step.damageTextID);
        // Adding the HUD's ids makes the check work both ways: a template without a text fails, as
        // does a table id without a template.
        foreach (var id in HudTexts.ButtonIds) ids.Add(id);
        foreach (var id in HudTexts.DamageIds) ids.Add(id);
        return ids.Select(id => new object[] { id });
    }

    [Theory]
    [MemberData(nameof(MessageIds))]
    public void Every_message_id_has_a_text_in_english_and_russian_and_a_hud_template(string id)
    {
        var en = GameTexts.Parse("en.json", File.ReadAllText(TextFile("en.json")));
        var ru = GameTexts.Parse("ru.json", File.ReadAllText(TextFile("ru.json")));
        // A missing key gives null, so it fails in the same way as a blank text.
        Assert.False(string.IsNullOrWhiteSpace(en.GetValueOrDefault(HudTexts.Key(id))), $"no English text for {id}");
        Assert.False(string.IsNullOrWhiteSpace(ru.GetValueOrDefault(HudTexts.Key(id))), $"no Russian text for {id}");
        Assert.True(HudTexts.ButtonIds.Contains(id) || HudTexts.DamageIds.Contains(id), $"{id} has no floating text on the HUD");
    }

    [Fact]
    public void Gear_and_damage_messages_show_as_the_hud_floating_texts()
    {
        using var rt = FlightFixture.StartOnRange(AirplaneType.BF109, "quillorn-message-test");
        // The finally block runs before rt is disposed, because rt is declared outside the try.
        try
        {
            var hud = EngineObject.FindObjectOfType<FlightHud>()!;
            FlightFixture.FullThrottle();
            rt.RunSeconds(6, 50);
            GearComponent.EnableStatus = GearComponent.ReverseEnableStatus; // what the gear button does
            rt.RunFrames(2, 50);
            Assert.True(Shown(hud.ButtonTexts).Contains(Localization.Translate("message.GearOff")), $"last {(global::Game.Airplane.AirplaneMessages.LastButtonText)}, shown [{string.Join(",", Shown(hud.ButtonTexts))}], scene controller {(global::Game.Controllers.SceneController.Instance != null)}, gear {GearComponent.EnableStatus}");

            var engine = EngineComponent.Instances[0];
            // Taking away exactly the current HP brings the engine to zero in one step.
            engine.Armor!.DecreaseHP(engine.Armor.HP);
            rt.RunFrames(5, 50);
            Assert.Contains(Shown(hud.DamageTexts), t => t == Localization.Translate("message.EngineDestroyed"));
            // Guards the check above: if Translate handed back the key itself, both sides there
            // would still match.
            Assert.NotEqual("message.EngineDestroyed", Localization.Translate("message.EngineDestroyed"));
        }
        finally { FlightFixture.ResetStatics(); }
    }

    /// <summary>
    /// Null entries are skipped before the search, and a floating text with several Text components
    /// adds each of them to the list.
    /// </summary>
    private static List<string> Shown(TextManager m) =>
        m.LiveTexts.Where(g => g != null).SelectMany(g => g.GetComponentsInChildren<Text>(true)).Select(t => t.text).ToList();
}
