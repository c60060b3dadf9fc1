using System.Globalization;
using Managers;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Kit;

/// <summary>
/// Draws the house card on screen now (a tip, a story line, an airplane's history) over the end
/// panels: the player closes it by its button or Esc, or it closes by itself when its time is up.
/// A rewarded card says that watching it to the end pays the bonus. Nothing is drawn while no card
/// shows, and the countdown's text changes once a second.
/// </summary>
public sealed class HouseCardOverlay : Behaviour
{
    private GameObject? _shell;
    private Text _kind = null!, _title = null!, _text = null!, _countdown = null!, _reward = null!;
    private Button _close = null!;
    private HouseCardShow? _shown;
    private int _second = -1;

    public bool Showing => _shell != null && _shell.activeSelf;
    public Button CloseButton => _close;
    public string? Title => Showing ? _title.text : null;

    // The card is drawn by the flight's overlay: when the flight scene goes (back to the menu), the card
    // goes with it, closed as not watched to its end, instead of counting on unseen in the menu.
    protected override void OnDestroy()
    {
        if (AdvertisementManager.Shown != null) AdvertisementManager.CloseShown();
    }

    protected override void Update()
    {
        var card = AdvertisementManager.Shown;
        if (!ReferenceEquals(card, _shown))
        {
            _shown = card;
            if (card == null) { if (_shell != null) _shell.SetActive(false); }
            else Show(card);
        }
        if (card == null) return;
        int left = (int)MathF.Ceiling(card.Remaining);
        if (left == _second) return;
        _second = left;
        _countdown.text = Tr("card.closesIn").Replace("{0}", left.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
    }

    private void Build()
    {
        var canvas = CreateCanvas("HouseCard", transform, 65);
        var rt = ModalShell(canvas, "Card", GameTheme.Brass, out var column);
        _kind = Fit(Txt(Box(column, "Kind", new Vector2(1000, 40)), "", GameTheme.SmallSize, GameTheme.Orange, bold: true));
        _title = Fit(Txt(Box(column, "Title", new Vector2(1000, 76)), "", GameTheme.HeadingSize, GameTheme.Brass, bold: true));
        _text = Txt(Box(column, "Text", new Vector2(1000, 150)), "", GameTheme.BodySize, GameTheme.Cream);
        _text.wrapping = true;
        _text.resizeTextForBestFit = true;
        _text.resizeTextMinSize = GameTheme.SmallSize;
        _text.resizeTextMaxSize = GameTheme.BodySize;
        _reward = Fit(Txt(Box(column, "Reward", new Vector2(1000, 40)), Tr("card.reward"), GameTheme.SmallSize, GameTheme.Brass));
        _countdown = Fit(Txt(Box(column, "Countdown", new Vector2(1000, 36)), "", GameTheme.SmallSize, GameTheme.Faint));
        _close = MenuButton(column, "Close", "card.close", primary: true, new Vector2(320, 84));
        _close.onClick.AddListener(AdvertisementManager.CloseShown);
        column.Layout();
        var nav = rt.gameObject.AddComponent<NavigablePanel>();
        nav.firstSelected = _close;
        nav.onBack = AdvertisementManager.CloseShown;
        _shell = rt.gameObject;
    }

    private void Show(HouseCardShow card)
    {
        if (_shell == null) Build();
        _kind.text = card.Card.Kind;
        _title.text = card.Card.Title;
        _text.text = card.Card.Text;
        _reward.gameObject.SetActive(card.Kind == AdTypes.Rewarded);
        _second = -1;
        _shell!.SetActive(true);
        EventSystem.current.SetSelectedGameObject(_close.gameObject);
    }
}
