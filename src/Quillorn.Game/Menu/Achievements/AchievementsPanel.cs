/*
 * Shows the player's achievements, one row for each AchievementTypes value, whether or not
 * anything is saved for it. Build creates the rows with empty texts and keeps their widgets in
 * _rows; OnOpened then fills them from AchievementsManager and AchievementProgress, so it needs
 * Build to have run. The figures are taken at opening and are not refreshed here while the panel
 * stays open.
 */
using System.Globalization;
using Game.UI.Kit;
using Managers;
using Menu.CloudSaves;
using Quillorn.Engine.UI;
using Settings.Game.Models.Achievements;
using static Game.UI.Kit.UiKit;

namespace Menu.Achievements;

/// <summary>
/// Every achievement, one row a kind: its name and what it asks, and how far the player is — earned
/// or not yet for the one-step ones; for those with levels the figure reached against the next bound
/// ("120 of 200") and the levels done.
/// </summary>
[MenuPanel(ServicePanelIds.Achievements, Parent = MenuPanelIds.Settings)]
public sealed class AchievementsPanel : MenuPanel
{
    /// <summary>
    /// Added to by Build in enum order. OnOpened writes to these texts, and StateOf looks a row up
    /// by type, which throws while the list is still empty.
    /// </summary>
    private readonly List<(AchievementTypes Type, Text Name, Text What, Text State)> _rows = new();
    private Button _back = null!;

    protected override Selectable? FirstFocus => _back;

    /// <summary>The state column of a kind's row, as shown.</summary>
    public string StateOf(AchievementTypes type) => _rows.First(r => r.Type == type).State.text;

    protected override void Build()
    {
        var col = Shell("achievements.title", out var layout, 1500);
        var list = Box(col, "List", new Vector2(1420, 10));
        var rows = list.gameObject.AddComponent<ColumnLayout>();
        rows.spacing = 2;
        rows.fitToContent = true;
        foreach (var type in Enum.GetValues<AchievementTypes>())
        {
            var r = Row(rows, type.ToString(), 12);
            var name = layout.Add("name " + type, Fit(Txt(Box(r, "Name", new Vector2(380, 54)), "", GameTheme.BodySize - 2, GameTheme.Cream, TextAnchor.MiddleLeft, bold: true)));
            var what = layout.Add("what " + type, Fit(Txt(Box(r, "What", new Vector2(680, 54)), "", GameTheme.SmallSize, GameTheme.CreamDim, TextAnchor.MiddleLeft)));
            var state = layout.Add("state " + type, Fit(Txt(Box(r, "State", new Vector2(330, 54)), "", GameTheme.SmallSize + 2, GameTheme.Brass, TextAnchor.MiddleRight, bold: true)));
            r.Layout();
            _rows.Add((type, name, what, state));
        }
        rows.Layout();
        _back = layout.Add("back", BackButton(col));
        col.Layout();
    }

    protected override void OnOpened()
    {
        // With no saved achievements the list is empty, so every kind takes the one-step branch
        // below and shows as locked.
        var saved = AchievementsManager.AchievementsInfo?.GetCollection() ?? new List<BaseAchievement>();
        foreach (var (type, name, what, state) in _rows)
        {
            name.text = Tr(AchievementProgress.TextKey(type, "name"));
            var ofType = saved.Where(a => a.achievementType == type).ToList();
            // Sorted by level because the first locked entry is taken as the next goal and the
            // last entry as the final bound.
            var floors = ofType.OfType<FloorAchievement>().OrderBy(a => a.achievementLevel).ToList();
            if (floors.Count == 0)
            {
                what.text = Tr(AchievementProgress.TextKey(type, "text"));
                bool done = ofType.Any(a => a.Unlocked);
                state.text = Tr(done ? "achievements.done" : "achievements.locked");
                state.color = done ? GameTheme.Brass : GameTheme.Faint;
                continue;
            }
            int doneLevels = floors.Count(a => a.Unlocked);
            var next = floors.FirstOrDefault(a => !a.Unlocked);
            // With bounds 50, 200 and 500 and only the first unlocked, this gives 200; with all
            // three unlocked there is no next one and it stays at 500.
            int bound = (next ?? floors[^1]).bound;
            what.text = F(AchievementProgress.TextKey(type, "text"), bound.ToString(CultureInfo.CurrentCulture));
            if (next == null)
            {
                // Past the last bound: all done, the figure no longer matters.
                state.text = Tr("achievements.done") + " · " + F("achievements.levels", doneLevels, floors.Count);
                state.color = GameTheme.Brass;
                continue;
            }
            int current = AchievementProgress.Current(type);
            // Capped at the bound, since the figure can be past it while the level is still
            // locked: 210 against 200 reads as 200. Climber shows no figure because Current
            // returns 0 for it.
            string progress = type == AchievementTypes.Climber ? "" : F("achievements.progress", Math.Min(current, bound), bound) + " · ";
            state.text = progress + F("achievements.levels", doneLevels, floors.Count);
            state.color = doneLevels > 0 ? GameTheme.Cream : GameTheme.Faint;
        }
    }
}
