/*
 * Keeps a chosen index into a list of text options and shows a pop-up for changing it. Show builds
 * the blocker, the scrolling list and one button per option afresh on each opening, and Hide tears
 * them down. Clicking an item goes through OnSelectItem, which sets the value and then hides the
 * list. The pop-up objects are children of the root canvas, not of the dropdown, so the dropdown
 * has to remove them itself when it is disabled.
 */
using System.Numerics;

namespace Quillorn.Engine.UI;

/// <summary>
/// A choice among text options. Clicking (or submitting) opens a list on top of its canvas, under
/// which a transparent blocker covers the rest of the screen: choosing an item sets
/// <see cref="value"/> and closes the list; a click anywhere else, or cancel, just closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public sealed class OptionData
    {
        public string text { get; set; }
        public OptionData() { text = ""; }
        public OptionData(string text) { this.text = text ?? ""; }
    }

    private List<OptionData> _options = new();
    private int _value;
    private GameObject? _blocker, _list;
    /// <summary>
    /// Filled by Show in option order, so positions match option indices, and emptied by Hide.
    /// </summary>
    private readonly List<Button> _items = new();

    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText { get; set; }

    public float itemHeight { get; set; } = UIStyle.Current.RowHeight;
    public int maxVisibleItems { get; set; } = 6;

    public List<OptionData> options
    {
        get => _options;
        // The chosen index is kept even if the new list is shorter. Edits made directly to the
        // returned list need a call to RefreshShownValue to reach the caption.
        set { _options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // An empty list is handled apart because Math.Clamp would throw on an upper bound of -1.
        int clamped = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        if (clamped == _value) { RefreshShownValue(); return; }
        _value = clamped;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    /// <summary>
    /// Asks the object itself, so a list destroyed along with its canvas counts as closed.
    /// </summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The list's item buttons while it is open (for navigation and tests).</summary>
    public IReadOnlyList<Button> items => _items;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        _options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Resets the index directly, so onValueChanged is not raised.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is null || captionText.IsDestroyed) return;
        // With index 4 and a new list of two options, the caption is empty until a value is set.
        captionText.text = _options.Count > 0 && _value < _options.Count ? _options[_value].text : "";
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    protected internal override void OnDisable()
    {
        // Without this, the blocker would stay on the canvas and go on catching clicks.
        Hide();
        base.OnDisable();
    }

    public void Show()
    {
        // The check on IsExpanded keeps a second click or submit from stacking another list and
        // losing track of the first.
        if (IsExpanded || !isActiveAndEnabled || !IsInteractable() || _options.Count == 0) return;
        var canvas = FindRootCanvas();
        if (canvas is null) return;
        var canvasRt = canvas.rectTransform;
        var canvasT = canvas.transform;

        // Where the dropdown sits, in canvas units from the canvas' centre.
        Span<Vector2> corners = stackalloc Vector2[4];
        rectTransform.GetWorldCorners(corners);
        var toCanvas = canvasT.WorldToLocal;
        var bottomLeft = Vector2.Transform(corners[0], toCanvas);
        var topLeft = Vector2.Transform(corners[1], toCanvas);
        var topRight = Vector2.Transform(corners[2], toCanvas);
        float width = topRight.X - topLeft.X;

        // Created before the list, so the list is the later sibling and lies on top. The
        // transparent image gives pointer raycasts something to hit.
        _blocker = new GameObject("Blocker", canvasT);
        var brt = _blocker.AddComponent<RectTransform>();
        brt.Stretch();
        _blocker.AddComponent<Image>().color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().owner = this;

        // The inner Math.Max keeps the bounds valid when maxVisibleItems is zero or negative.
        int visible = Math.Clamp(_options.Count, 1, Math.Max(1, maxVisibleItems));
        float listHeight = visible * itemHeight;
        var canvasRect = canvasRt.rect;
        // Opens below if it fits there, or if it fits on neither side. With a canvas from -300 to
        // 300, a list 180 high and a dropdown from -200 to -170, below would reach -380, so it
        // opens above.
        bool below = bottomLeft.Y - listHeight >= canvasRect.yMin || topLeft.Y + listHeight > canvasRect.yMax;

        var scroll = UIFactory.CreateScrollView(canvasT, "Dropdown List", new Vector2(width, listHeight), new Vector2(width, _options.Count * itemHeight));
        _list = scroll.gameObject;
        var listImage = _list.GetComponent<Image>()!;
        UIStyle.ApplyPanel(listImage);
        listImage.cornerRadius = 6;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var lrt = scroll.GetRectTransform();
        lrt.Place(new Vector2(0.5f, 0.5f), below ? new Vector2(0, 1) : new Vector2(0, 0), below ? bottomLeft : topLeft, new Vector2(width, listHeight));

        _items.Clear();
        var content = scroll.content!;
        for (int i = 0; i < _options.Count; i++)
        {
            // A copy per pass: lambdas capturing i itself would share its final value,
            // _options.Count.
            int index = i;
            var item = UIFactory.CreateButton(content.transform, "Item " + i, _options[i].text, new Vector2(width, itemHeight));
            var img = (Image)item.targetGraphic!;
            img.shape = ImageShape.Rectangle;
            img.outlineWidth = 0;
            img.color = i == _value ? UIStyle.Current.TextDim : UIStyle.Current.Text;
            foreach (var t in item.GetComponentsInChildren<Text>(true)) { t.color = UIStyle.Current.Ground; t.alignment = TextAnchor.MiddleLeft; t.bold = i == _value; }
            var irt = item.GetRectTransform();
            irt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            // Rows hang from the top edge of the content, so y goes down: with a height of 30, row
            // 3 sits at -90.
            irt.anchoredPosition = new Vector2(0, -i * itemHeight);
            item.onClick.AddListener(() => OnSelectItem(index));
            _items.Add(item);
        }
        // 1 is the top and 0 the bottom: with 11 options, index 5 gives 0.5. Having more options
        // than visible rows also means the divisor is at least 1.
        if (_options.Count > visible) scroll.verticalNormalizedPosition = 1f - (float)_value / (_options.Count - 1);
        if (EventSystem.current is { } es) es.SetSelectedGameObject(_items[Math.Clamp(_value, 0, _items.Count - 1)].gameObject);
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        // Keeps going after a match, so the outermost canvas wins over nested ones.
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private void OnSelectItem(int index)
    {
        // Listeners run here while the list is still open. One of them may disable the dropdown,
        // so its state is checked again before it takes the selection back from the removed item.
        value = index;
        Hide();
        if (EventSystem.existing is { } es && isActiveAndEnabled) es.SetSelectedGameObject(gameObject);
    }

    /// <summary>
    /// Harmless when nothing is open, so cancel and OnDisable can call it unconditionally.
    /// </summary>
    public void Hide()
    {
        _items.Clear();
        Close(ref _list);
        Close(ref _blocker);
    }

    private static void Close(ref GameObject? go)
    {
        if (go is { IsDestroyed: false } g)
        {
            // Deactivating first takes the object off the screen and out of input at once,
            // whenever the destruction takes effect.
            g.SetActive(false);
            Destroy(g);
        }
        go = null;
    }

    private sealed class DropdownBlocker : Behaviour, IPointerClickHandler
    {
        public Dropdown? owner;

        /// <summary>
        /// There is no button check, so a click with the right or middle button closes the list
        /// too.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
    }
}
