/*
 * Checks how the text managers hand out screen slots to short notices and how long slots and texts
 * last. AddText returns the slot it took and puts a copy of each template with that id into
 * LiveTexts; a slot is freed before its text vanishes, so the two are followed separately. Make
 * builds a manager with known templates and runs its first frame, while the set-up tests skip that
 * frame and call InitSlots themselves.
 */
using System.Numerics;
using Game.UI;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.UI;

public class TextManagerTests
{
    /// <summary>
    /// The templates are assigned before the first frame, so they are in place when the manager
    /// starts. They switch their objects off, which leaves it to AddText to make a text visible.
    /// GearOff is there twice on purpose, to show that one id can bring up two texts.
    /// </summary>
    private static T Make<T>(HudRig rig) where T : TextManager, new()
    {
        var m = new GameObject("texts").AddComponent<T>();
        m.dictionary = new[]
        {
            new StringID_Object_value("FlapsOn", new Prefab("FlapsOn", go => go.SetActive(false))),
            new StringID_Object_value("GearOff", new Prefab("GearOff", go => go.SetActive(false))),
            new StringID_Object_value("GearOff", new Prefab("GearOff (2)", go => go.SetActive(false))),
        }.Concat(Enumerable.Range(1, 4).Select(i => new StringID_Object_value("N" + i, new Prefab("N" + i, go => go.SetActive(false))))).ToArray();
        rig.Frame();
        return m;
    }

    [Fact]
    public void Button_texts_take_slots_in_order_and_share_slot_zero_when_full()
    {
        using var rig = new HudRig();
        var m = Make<BtnPressTextManager>(rig);
        // Six ids meet five slots. The first five get 0 to 4, and the sixth finds none free and
        // falls back to 0.
        var slots = new[] { "FlapsOn", "GearOff", "N1", "N2", "N3", "N4" }.Select(m.AddText).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, slots);
        var b = m.basePosition;
        var d = m.dispersionPositions;
        // The order is the base, one step up, one step down, then two steps right and two left.
        // LiveTexts[1] is the first GearOff text, in slot 1, and so stands one step up.
        Assert.Equal(new[] { b, b + new Vector3(0, d.Y, 0), b - new Vector3(0, d.Y, 0), b + new Vector3(2 * d.X, 0, 0), b - new Vector3(2 * d.X, 0, 0) }, m.text_positions);
        Assert.Equal(new Vector2(b.X, b.Y + d.Y), m.LiveTexts[1].transform.localPosition);
        Assert.All(m.LiveTexts, t => Assert.True(t.activeSelf));
    }

    [Fact]
    public void Slots_free_after_2_2_s_and_texts_vanish_after_3_3_s()
    {
        using var rig = new HudRig();
        var m = Make<DamageTextManager>(rig);
        Assert.Equal(9, m.text_positions.Length);
        m.AddText("GearOff");           // two templates share the id: two texts, one slot
        m.AddText("FlapsOn");
        Assert.Equal(3, m.LiveTexts.Count);
        rig.Rt.RunSeconds(2.1);
        // After 2.1 s slots 0 and 1 are still held, so N1 gets slot 2.
        Assert.Equal(2, m.AddText("N1"));
        rig.Rt.RunSeconds(0.2);          // 2.3 s: the first two slots are free again
        Assert.Equal(0, m.AddText("N2"));
        // The three old texts are still up at 2.3 s although their slots are free: 3 + 2 = 5. At
        // 3.35 s only N1 and N2 remain, being 1.25 s and 1.05 s old.
        Assert.Equal(5, m.LiveTexts.Count);
        rig.Rt.RunSeconds(1.05);         // 3.35 s: the first three texts are gone
        Assert.Equal(2, m.LiveTexts.Count);
        Assert.All(m.LiveTexts, t => Assert.True(t != null));
    }

    [Fact]
    public void A_notice_already_showing_is_refreshed_not_stacked()
    {
        using var rig = new HudRig();
        var m = Make<BtnPressTextManager>(rig);
        // Five presses in two seconds (a fixed gear pressed again and again): one notice, in one slot.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(0, m.AddText("FlapsOn"));
            rig.Rt.RunSeconds(0.5);
        }
        Assert.Single(m.LiveTexts);
        // The first press was 2.5 s ago, longer than a slot is held, yet slot 0 is still taken. A
        // repeated press therefore renews the slot as well as the text.
        Assert.Equal(1, m.AddText("GearOff"));   // another notice still takes the next slot
        Assert.Equal(3, m.LiveTexts.Count);
        // Compares only the beginning, so anything that follows the template's name in a copy's
        // name does not matter.
        static bool Flaps(GameObject t) => t.name.StartsWith("FlapsOn", StringComparison.Ordinal);
        rig.Rt.RunSeconds(2.5);                   // 3.0 s after the last press: still up
        Assert.Contains(m.LiveTexts, Flaps);
        rig.Rt.RunSeconds(0.4);                   // 3.4 s: gone, like any other notice
        Assert.DoesNotContain(m.LiveTexts, Flaps);
        Assert.Equal(0, m.AddText("FlapsOn"));    // and the next press shows it afresh
        Assert.Single(m.LiveTexts, Flaps);
    }

    [Fact]
    public void Unknown_id_shows_nothing_but_still_takes_a_slot()
    {
        using var rig = new HudRig();
        var m = Make<BtnPressTextManager>(rig);
        Assert.Equal(0, m.AddText("NoSuchText"));
        Assert.Empty(m.LiveTexts);
        Assert.Equal(1, m.AddText("flapson")); // ids compare exactly
        Assert.Empty(m.LiveTexts);
    }

    [Fact]
    public void No_slots_is_a_set_up_error()
    {
        using var rig = new HudRig();
        var m = new GameObject("texts").AddComponent<DamageTextManager>();
        m.posCount = 0;
        // InitSlots is called directly, with no frame run before it, so the exception reaches the
        // test. Assert.Throws wants exactly the type Exception; a derived type would fail here.
        var ex = Assert.Throws<Exception>(m.InitSlots);
        Assert.Equal("Array size can't be 0", ex.Message);
    }

    [Fact]
    public void More_slots_than_positions_are_cut_to_the_positions()
    {
        using var rig = new HudRig();
        var m = new GameObject("texts").AddComponent<BtnPressTextManager>();
        m.posCount = 9;
        m.InitSlots();
        Assert.Equal(5, m.PosUsed.Length);
        // No template is set up for "x", which does not matter, as a slot is taken all the same.
        // The sixth call finds the five slots full and gets 0.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i < 5 ? i : 0), Enumerable.Range(0, 6).Select(_ => m.AddText("x")));
    }
}
