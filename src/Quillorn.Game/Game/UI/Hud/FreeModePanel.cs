using Game.Modes.Free;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// Free mode's panel under the dials: the distance flown and the record, the next two aerodromes,
/// and the mission — none, its object's distance and what to do, or done. Narrow enough to stay
/// left of the floating texts. Hidden until the free mode shows it; the distance displays sit on
/// its rows and are wired to the mode's controller by the free-mode scene.
/// </summary>
public sealed class FreeModePanel
{
    public const float Width = 280f;
    public const float RowHeight = 32f;
    private const float Inner = Width - 24f;
    private const float ValueWidth = 120f;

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
        // Below the dials (200 high at the margin).
        var stack = HudParts.Stack(root, "Free mode", TextAnchor.UpperLeft, AnchoredStackLayout.Direction.Vertical,
            new Padding(GameTheme.Margin, 0, GameTheme.Margin + 200 + 16, 0), 0);
        var plate = Box(stack, "Free mode panel", new Vector2(Width, 100));
        var bg = Img(plate, ImageShape.RoundedRect, GameTheme.Glass);
        bg.cornerRadius = 12f;
        bg.outlineWidth = 2f;
        bg.outlineColor = GameTheme.Faint;
        var column = plate.gameObject.AddComponent<ColumnLayout>();
        column.padding = new Padding(12);
        column.spacing = 2;
        column.fitToContent = true;
        column.childAlignment = TextAnchor.UpperLeft;

        var distanceRow = Row(column, "distance");
        Caption(distanceRow, "hud.free.distance", Inner - ValueWidth);
        var current = Value(distanceRow, "value", 0);
        var recordRow = Row(column, "record");
        Caption(recordRow, "hud.free.record", Inner - ValueWidth);
        var record = Value(recordRow, "value", 0);
        p.Record = distanceRow.gameObject.AddComponent<RecordDistanceController>();
        p.Record.currentDistanceText = current;
        p.Record.recordDistanceText = record;

        Caption(Row(column, "aerodromes caption"), "hud.free.aerodromes", Inner);
        var aeroRow = Row(column, "aerodromes");
        var first = Value(aeroRow, "first", ValueWidth + 16);
        var second = Value(aeroRow, "second", 0);
        p.Aerodromes = aeroRow.gameObject.AddComponent<NextAerodromeDistanceController>();
        p.Aerodromes.nextAerodromeTexts = [first, second];

        // The status row: one of three shows.
        var statusRow = Row(column, "status");
        var none = Fill(statusRow, "no mission");
        Caption(none, "hud.free.noMission", Inner);
        var active = Fill(statusRow, "mission active");
        Caption(active, "hud.free.mission", Inner - ValueWidth);
        var missionValue = Value(active, "value", 0);
        p.MissionDistance = active.gameObject.AddComponent<MissionDistanceController>();
        p.MissionDistance.distanceToObjectText = missionValue;
        var done = Fill(statusRow, "mission done");
        Caption(done, "hud.free.missionDone", Inner).color = GameTheme.Brass;
        p.StatusObjects = [none.gameObject, active.gameObject, done.gameObject];
        foreach (var s in p.StatusObjects) s.SetActive(false);

        // What the mission asks, over up to three lines; the active mission's shows.
        var missionRow = Box(column, "mission panels", new Vector2(Inner, 72));
        p.Missions = missionRow.gameObject.AddComponent<MissionUiController>();
        var panels = new GameObject?[missionKeys.Count];
        for (int i = 0; i < panels.Length; i++)
        {
            var t = Txt(Centred(missionRow, "mission " + i, Vector2.Zero, new Vector2(Inner, 72)), Tr(missionKeys[i]), 19, GameTheme.CreamDim, TextAnchor.UpperLeft);
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            t.wrapping = true;
            t.gameObject.SetActive(false);
            panels[i] = t.gameObject;
        }
        p.Missions.missionObjectsList = panels;
        // Only one mission a flight: once it is done, the panel says when the next one comes.
        var next = Txt(Centred(missionRow, "next mission", Vector2.Zero, new Vector2(Inner, 72)), Tr("hud.free.nextFlight"), 19, GameTheme.CreamDim, TextAnchor.UpperLeft);
        next.horizontalOverflow = HorizontalWrapMode.Wrap;
        next.wrapping = true;
        next.gameObject.SetActive(false);
        p.Missions.completedNotice = next.gameObject;

        column.Layout();
        stack.Layout();
        p.Root = stack.gameObject;
        p.Root.SetActive(false);
        parts.Widget("free mode", plate);
        return p;
    }

    private static RectTransform Row(Component column, string name) => Box(column, name, new Vector2(Inner, RowHeight));

    private static RectTransform Fill(RectTransform row, string name)
    {
        var rt = Node(row, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.Stretch(0, 0, 0, 0);
        return rt;
    }

    private static Text Caption(RectTransform row, string key, float width)
        => Fit(Txt(Node(row, "caption", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, RowHeight)), Tr(key), 19, GameTheme.Faint, TextAnchor.MiddleLeft, bold: true));

    /// <summary>A value at the row's right end, <paramref name="fromRight"/> units in.</summary>
    private static Text Value(RectTransform row, string name, float fromRight)
        => Txt(Node(row, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-fromRight, 0), new Vector2(ValueWidth, RowHeight)), "--", 22, GameTheme.Cream, TextAnchor.MiddleRight, bold: true);
}
