using Game.Modes.Free;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// Free mode's panel under the dials: the distance flown and the record, the next two aerodromes,
/// and the mission — none, its object's distance and what to do, or done. Hidden until the free
/// mode shows it; the distance displays sit on its rows and are wired to the mode's controller
/// by the free-mode scene.
/// </summary>
public sealed class FreeModePanel
{
    public const float Width = 480f;
    public const float RowHeight = 34f;

    public GameObject Root { get; private set; } = null!;
    public RecordDistanceController Record { get; private set; } = null!;
    public NextAerodromeDistanceController Aerodromes { get; private set; } = null!;
    public MissionDistanceController MissionDistance { get; private set; } = null!;
    public MissionUiController Missions { get; private set; } = null!;
    /// <summary>0 no mission, 1 mission active, 2 mission completed.</summary>
    public GameObject[] StatusObjects { get; private set; } = [];

    /// <summary>Builds the hidden panel with one mission panel per text key in <paramref name="missionKeys"/>.</summary>
    public static FreeModePanel Build(Transform root, HudParts parts, IReadOnlyList<string> missionKeys)
    {
        var p = new FreeModePanel();
        // Below the dials (200 high at the margin), clear of the floating texts in the middle.
        var stack = HudParts.Stack(root, "Free mode", TextAnchor.UpperLeft, AnchoredStackLayout.Direction.Vertical,
            new Padding(GameTheme.Margin, 0, GameTheme.Margin + 200 + 16, 0), 0);
        var plate = Box(stack, "Free mode panel", new Vector2(Width, 100));
        var bg = Img(plate, ImageShape.RoundedRect, GameTheme.Glass);
        bg.cornerRadius = 12f;
        bg.outlineWidth = 2f;
        bg.outlineColor = GameTheme.Faint;
        var column = plate.gameObject.AddComponent<ColumnLayout>();
        column.padding = new Padding(12);
        column.spacing = 4;
        column.fitToContent = true;
        column.childAlignment = TextAnchor.UpperLeft;

        var distanceRow = Row(column, "distance");
        Caption(distanceRow, "hud.free.distance");
        var current = Value(distanceRow, "value", 0);
        var recordRow = Row(column, "record");
        Caption(recordRow, "hud.free.record");
        var record = Value(recordRow, "value", 0);
        p.Record = distanceRow.gameObject.AddComponent<RecordDistanceController>();
        p.Record.currentDistanceText = current;
        p.Record.recordDistanceText = record;

        var aeroRow = Row(column, "aerodromes");
        Caption(aeroRow, "hud.free.aerodromes", 210);
        var first = Value(aeroRow, "first", 120);
        var second = Value(aeroRow, "second", 0);
        p.Aerodromes = aeroRow.gameObject.AddComponent<NextAerodromeDistanceController>();
        p.Aerodromes.nextAerodromeTexts = [first, second];

        // The status row: one of three shows.
        var statusRow = Row(column, "status");
        var none = Node(statusRow, "no mission", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        none.Stretch(0, 0, 0, 0);
        Caption(none, "hud.free.noMission");
        var active = Node(statusRow, "mission active", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        active.Stretch(0, 0, 0, 0);
        Caption(active, "hud.free.mission", 320);
        var missionValue = Value(active, "value", 0);
        p.MissionDistance = active.gameObject.AddComponent<MissionDistanceController>();
        p.MissionDistance.distanceToObjectText = missionValue;
        var done = Node(statusRow, "mission done", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        done.Stretch(0, 0, 0, 0);
        var doneText = Caption(done, "hud.free.missionDone");
        doneText.color = GameTheme.Brass;
        p.StatusObjects = [none.gameObject, active.gameObject, done.gameObject];
        foreach (var s in p.StatusObjects) s.SetActive(false);

        // What the mission asks, one line per mission; the active one shows.
        var missionRow = Row(column, "mission panels");
        p.Missions = missionRow.gameObject.AddComponent<MissionUiController>();
        var panels = new GameObject?[missionKeys.Count];
        for (int i = 0; i < panels.Length; i++)
        {
            var t = Label(missionRow, "mission " + i, missionKeys[i], Vector2.Zero, new Vector2(Width - 24, RowHeight), 20, GameTheme.CreamDim, anchor: TextAnchor.MiddleLeft);
            t.gameObject.SetActive(false);
            panels[i] = t.gameObject;
        }
        p.Missions.missionObjectsList = panels;

        column.Layout();
        stack.Layout();
        p.Root = stack.gameObject;
        p.Root.SetActive(false);
        parts.Widget("free mode", plate);
        return p;
    }

    private static RectTransform Row(Component column, string name) => Box(column, name, new Vector2(Width - 24, RowHeight));

    private static Text Caption(RectTransform row, string key, float width = 320)
        => Fit(Txt(Node(row, "caption", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, RowHeight)), Tr(key), 20, GameTheme.Faint, TextAnchor.MiddleLeft, bold: true));

    /// <summary>A value at the row's right end, <paramref name="fromRight"/> units in.</summary>
    private static Text Value(RectTransform row, string name, float fromRight)
        => Txt(Node(row, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-fromRight, 0), new Vector2(116, RowHeight)), "--", 24, GameTheme.Cream, TextAnchor.MiddleRight, bold: true);
}
