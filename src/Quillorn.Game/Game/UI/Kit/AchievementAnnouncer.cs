using Managers;
using Quillorn.Engine.UI;
using Settings.Game.Models.Achievements;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Kit;

/// <summary>
/// Says an achievement was earned, in a brass strip at the top of the screen for a few seconds, in
/// the menu and in flight alike; several in a row take their turns. Nothing is drawn or made while
/// none is to be said.
/// </summary>
public sealed class AchievementAnnouncer : Behaviour
{
    public const float SECONDS = 3.5f;

    private readonly Queue<(string Title, string Text)> _waiting = new();
    private GameObject? _strip;
    private Text _title = null!, _name = null!;
    private float _left;
    private AchievementsManager? _manager;

    /// <summary>What the strip says now, or null when it is hidden.</summary>
    public string? Showing => _strip != null && _strip.activeSelf ? _name.text : null;

    protected override void Update()
    {
        var m = AchievementsManager.Instance;
        if (!ReferenceEquals(m, _manager))
        {
            if (_manager != null) _manager.onAchievementUnlocked -= OnUnlocked;
            _manager = m;
            if (m != null) m.onAchievementUnlocked += OnUnlocked;
        }
        if (_strip == null || !_strip.activeSelf)
        {
            if (_waiting.Count > 0) Show(_waiting.Dequeue());
            return;
        }
        _left -= Time.unscaledDeltaTime;
        if (_left > 0) return;
        _strip.SetActive(false);
        if (_waiting.Count > 0) Show(_waiting.Dequeue());
    }

    protected override void OnDestroy()
    {
        if (_manager != null) _manager.onAchievementUnlocked -= OnUnlocked;
    }

    private void OnUnlocked(BaseAchievement a)
    {
        var type = a.achievementType.ToString();
        var name = Tr("achievement." + char.ToLowerInvariant(type[0]) + type[1..] + ".name");
        _waiting.Enqueue((Tr("achievements.unlocked"), a is FloorAchievement f ? name + " " + new string('I', Math.Clamp(f.achievementLevel, 1, 5)) : name));
    }

    /// <summary>Says something else in the same strip, in its turn (the reminder that came due while the game was closed).</summary>
    public void Say(string title, string text) => _waiting.Enqueue((title, text));

    private void Build()
    {
        var canvas = CreateCanvas("AchievementAnnouncer", transform, 70);
        var strip = Node(canvas, "Strip", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(900, 130));
        var bg = Plate(strip, GameTheme.Brass);
        bg.raycastTarget = false;
        _title = Fit(Txt(Node(strip, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(860, 44)), Tr("achievements.unlocked"), GameTheme.SmallSize, GameTheme.Brass, bold: true));
        _name = Fit(Txt(Node(strip, "Name", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(860, 64)), "", GameTheme.HeadingSize - 8, GameTheme.Cream, bold: true));
        _strip = strip.gameObject;
    }

    private void Show((string Title, string Text) message)
    {
        if (_strip == null) Build();
        _title.text = message.Title;
        _name.text = message.Text;
        _left = SECONDS;
        _strip!.SetActive(true);
    }
}
