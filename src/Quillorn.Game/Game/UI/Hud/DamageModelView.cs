using Game.Airplane;
using Game.Fight.Armor;
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.Airplane.Params;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>
/// A small side view of the airplane made of its parts' pictures — armor plates along the fuselage,
/// the engines and propellers at the nose, wings, tail, cockpit, tank, gear and guns — each coloured
/// by its damage. In flight it takes the airplane's damage-model pictures once the airplane is
/// assembled; on an end panel each tile is a picture of its own that reads the part's hit points
/// when the panel opens. Tiles of parts the airplane does not have stay hidden.
/// </summary>
public sealed class DamageModelView : Behaviour
{
    public const float Width = 200f, Height = 110f;

    private readonly Dictionary<AirplaneTagName, Image> _tiles = new();
    private bool _bound;
    private bool _endPanel;

    public IReadOnlyDictionary<AirplaneTagName, Image> Tiles => _tiles;
    public bool Bound => _bound;

    /// <summary>The tags a damage model can show, plates first so the rest draws over them.</summary>
    public static IEnumerable<AirplaneTagName> AllTags()
    {
        for (int i = 1; i <= 9; i++) yield return (AirplaneTagName)(-i);
        yield return AirplaneTagName.WingLeft;
        yield return AirplaneTagName.FuelTank;
        yield return AirplaneTagName.ElevatorControl;
        yield return AirplaneTagName.RudderRight;
        yield return AirplaneTagName.RudderLeft;
        yield return AirplaneTagName.GearFront;
        yield return AirplaneTagName.Pilot;
        for (int i = 0; i < 4; i++) yield return AirplaneTagName.Engine0 + i;
        for (int i = 0; i < 4; i++) yield return AirplaneTagName.Propeller0 + i;
        for (int i = 0; i < 4; i++) yield return AirplaneTagName.GunMachine0 + i;
        for (int i = 0; i < 4; i++) yield return AirplaneTagName.Canon0 + i;
        yield return AirplaneTagName.WingRight;
    }

    /// <summary>Where a part sits in the view: centre and size as shares of the box (x towards the nose), and its shape.</summary>
    public static (Vector2 Centre, Vector2 Size, ImageShape Shape) Place(AirplaneTagName tag, int plateIndex, int plates, int engineIndex, int engines)
    {
        if (tag < 0)
        {
            float w = 0.64f / Math.Max(1, plates);
            return (new Vector2(0.14f + w * (plateIndex + 0.5f), 0.5f), new Vector2(w * 0.92f, 0.2f), ImageShape.Rectangle);
        }
        float ey = engines <= 1 ? 0.5f : 0.28f + 0.44f * engineIndex / (engines - 1);
        float eh = engines <= 1 ? 0.24f : 0.44f / engines;
        return tag switch
        {
            >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3 => (new Vector2(0.85f, ey), new Vector2(0.1f, eh), ImageShape.RoundedRect),
            >= AirplaneTagName.Propeller0 and <= AirplaneTagName.Propeller3 => (new Vector2(0.95f, ey), new Vector2(0.035f, MathF.Max(eh, 0.14f) * 1.3f), ImageShape.Rectangle),
            AirplaneTagName.WingLeft => (new Vector2(0.47f, 0.66f), new Vector2(0.34f, 0.07f), ImageShape.RoundedRect),
            AirplaneTagName.WingRight => (new Vector2(0.5f, 0.4f), new Vector2(0.38f, 0.09f), ImageShape.RoundedRect),
            AirplaneTagName.RudderLeft => (new Vector2(0.07f, 0.7f), new Vector2(0.07f, 0.3f), ImageShape.RoundedRect),
            AirplaneTagName.RudderRight => (new Vector2(0.08f, 0.48f), new Vector2(0.14f, 0.07f), ImageShape.RoundedRect),
            AirplaneTagName.ElevatorControl => (new Vector2(0.2f, 0.5f), new Vector2(0.05f, 0.1f), ImageShape.Rectangle),
            AirplaneTagName.Pilot => (new Vector2(0.6f, 0.74f), new Vector2(0.11f, 0.2f), ImageShape.Circle),
            AirplaneTagName.FuelTank => (new Vector2(0.66f, 0.5f), new Vector2(0.1f, 0.14f), ImageShape.RoundedRect),
            AirplaneTagName.GearFront => (new Vector2(0.6f, 0.14f), new Vector2(0.1f, 0.18f), ImageShape.Circle),
            >= AirplaneTagName.GunMachine0 and <= AirplaneTagName.GunMachine3 => (new Vector2(0.72f + 0.045f * (tag - AirplaneTagName.GunMachine0), 0.9f), new Vector2(0.035f, 0.1f), ImageShape.Rectangle),
            >= AirplaneTagName.Canon0 and <= AirplaneTagName.Canon3 => (new Vector2(0.72f + 0.045f * (tag - AirplaneTagName.Canon0), 0.26f), new Vector2(0.035f, 0.1f), ImageShape.Rectangle),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.05f, 0.05f), ImageShape.Rectangle),
        };
    }

    /// <summary>Builds the view in a box of its own size under <paramref name="parent"/>.</summary>
    public static DamageModelView Build(Component parent, bool endPanel)
    {
        var rt = Box(parent, "Damage model", new Vector2(Width, Height));
        var bg = Img(rt, ImageShape.RoundedRect, GameTheme.Glass);
        bg.cornerRadius = 12f;
        bg.outlineWidth = 2f;
        bg.outlineColor = GameTheme.Faint;
        var view = rt.gameObject.AddComponent<DamageModelView>();
        view._endPanel = endPanel;
        var area = Node(rt, "parts", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width - 24, Height - 16));
        foreach (var tag in AllTags())
        {
            var tile = Node(area, "part " + tag, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            var img = Img(tile, ImageShape.Rectangle, new Color(0.6f, 0.6f, 0.6f));
            img.cornerRadius = 4f;
            view._tiles[tag] = img;
            if (endPanel)
            {
                var pic = tile.gameObject.AddComponent<GameEndArmorVisual>();
                pic._tag_name = tag;
                pic.SetImage(img);
            }
            tile.gameObject.SetActive(false);
        }
        return view;
    }

    protected override void LateUpdate()
    {
        if (_bound || !MainAirplaneControlHelper.IsLoaded) return;
        var helper = MainAirplaneControlHelper.Instance;
        if (helper == null) return;
        _bound = true;
        var tags = new HashSet<AirplaneTagName>();
        foreach (var a in helper.ArmorControllers)
            if (a != null && a.TagName != AirplaneTagName.Null) tags.Add(a.TagName);
        Arrange(tags);
        if (_endPanel) return;
        foreach (var v in FindObjectsOfType<GameModelArmorVisual>(true))
            if (_tiles.TryGetValue(v.TagName, out var img)) v.SetImage(img);
    }

    /// <summary>Shows and places the tiles of the parts in <paramref name="tags"/>.</summary>
    public void Arrange(ICollection<AirplaneTagName> tags)
    {
        int plates = tags.Count(t => t < 0);
        int engines = tags.Count(t => t is >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3);
        var box = new Vector2(Width - 24, Height - 16);
        int plate = 0;
        foreach (var (tag, img) in _tiles)
        {
            bool has = tags.Contains(tag);
            img.gameObject.SetActive(has);
            if (!has) continue;
            int engine = tag is >= AirplaneTagName.Engine0 and <= AirplaneTagName.Engine3 ? tag - AirplaneTagName.Engine0
                : tag is >= AirplaneTagName.Propeller0 and <= AirplaneTagName.Propeller3 ? tag - AirplaneTagName.Propeller0 : 0;
            var (c, size, shape) = Place(tag, tag < 0 ? plate++ : 0, plates, engine, engines);
            img.shape = shape;
            img.gameObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), (c - new Vector2(0.5f, 0.5f)) * box, size * box);
        }
    }
}
