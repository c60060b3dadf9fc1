using Content.Story;
using Settings.Game.Models.Modes;

namespace Menu.Loading;

/// <summary>
/// Which pages the loading window shows before a flight, and which of them count as seen. Story
/// window i belongs to the flight from checkpoint i + 1; each of its pages is shown once per
/// campaign variant, and the pages of windows a player skipped past are caught up, in order, before
/// the current one. A flight with nothing new to tell shows a tip page.
/// </summary>
public sealed class LoadWindowController
{
    /// <summary>One entry of the queue: a story window (0…20) or a tip page (index -1).</summary>
    public sealed class OpenedObjects
    {
        public int index;
        public int tip;
        public OpenedObjects(int index, int tip = -1) { this.index = index; this.tip = tip; }
        public bool InValidIndex => index is < 0 or > 20;
    }

    /// <summary>What one shown page is.</summary>
    public readonly record struct Page(int Window, int PageIndex, int Tip, bool Tutorial);

    private readonly StoryBook _book;
    private readonly LoadingWindowInfo _info;
    private readonly Func<int, int> _random;
    private readonly Func<LocalText, bool> _tipFits;
    private readonly LinkedList<OpenedObjects> _windowQueue = new();
    private LinkedListNode<OpenedObjects>? _node;

    /// <param name="random">A whole number in [0, n) for a tip page.</param>
    /// <param name="tipFits">Which tips belong before this flight (null: all).</param>
    public LoadWindowController(StoryBook book, LoadingWindowInfo info, Func<int, int> random, Func<LocalText, bool>? tipFits = null)
    {
        _book = book;
        _info = info;
        _random = random;
        _tipFits = tipFits ?? (static _ => true);
    }

    /// <summary>The page on show.</summary>
    public Page Current { get; private set; }

    /// <summary>True while another page follows the one on show.</summary>
    public bool HasNext => _node?.Next != null;

    /// <summary>The pages still queued after this one (for "page 2 of 4").</summary>
    public int Count => _windowQueue.Count;

    public int Position { get; private set; }

    public void ShowTutorial()
    {
        _windowQueue.Clear();
        _node = _windowQueue.AddLast(new OpenedObjects(0));
        Position = 1;
        Current = new Page(-1, 0, -1, true);
    }

    public void ShowRandom()
    {
        _windowQueue.Clear();
        _node = _windowQueue.AddLast(new OpenedObjects(-1, RandomTip()));
        Position = 1;
        Current = new Page(-1, 0, _node.Value.tip, false);
    }

    /// <summary>The story before the flight from checkpoint <paramref name="checkpoint"/> (1…21).</summary>
    public void ShowStory(int checkpoint)
    {
        GetStoryQueue(checkpoint - 1);
        _node = _windowQueue.First;
        Position = 1;
        EnableWindow(_node!, false);
    }

    /// <summary>Shows the next page (the panel's "next"); false when there was none.</summary>
    public bool Next()
    {
        if (_node?.Next == null) return false;
        _node = _node.Next;
        Position++;
        EnableWindow(_node, false);
        return true;
    }

    /// <summary>Pages of window <paramref name="index"/> not shown yet.</summary>
    public int NonShownCount(int index)
    {
        if (index is < 0 or > 20 || _book.Window(index) is not { } w) return 0;
        return Math.Max(0, w.Pages.Length - 1 - _info.GetShownWindowsCountCollection(index));
    }

    private bool Completed(int index) => _book.Window(index) is { } w && _info.GetShownWindowsCountCollection(index) >= w.Pages.Length - 1;

    /// <summary>The windows to show before the flight of window <paramref name="n"/>: unseen pages of the skipped ones first.</summary>
    public IReadOnlyCollection<OpenedObjects> GetStoryQueue(int n)
    {
        _windowQueue.Clear();
        // The first window not completed yet. A fresh record says window 0 was the last one shown,
        // which it was not: the first flight's own window must not be skipped.
        int s = _info.LastShownWindow + 1;
        if (_info.LastShownWindow == 0 && !Completed(0)) s = 0;
        if (s < n)
        {
            for (int i = s; i < n; i++)
                for (int k = NonShownCount(i); k > 0; k--) _windowQueue.AddLast(new OpenedObjects(i));
            _windowQueue.AddLast(new OpenedObjects(n));
        }
        else if (_book.Window(n) != null) _windowQueue.AddLast(new OpenedObjects(n));
        else
        {
            Debug.LogError($"No story window {n} (first not completed: {s}, variant record {(_info == null ? "none" : "set")}): a tip page instead");
            _windowQueue.AddLast(new OpenedObjects(-1, RandomTip()));
        }
        return _windowQueue;
    }

    /// <summary>A tip that fits this flight, chosen at random (any tip when none fits).</summary>
    private int RandomTip()
    {
        if (_book.Tips.Length == 0) return 0;
        var pool = new List<int>();
        for (int i = 0; i < _book.Tips.Length; i++) if (_tipFits(_book.Tips[i])) pool.Add(i);
        if (pool.Count == 0) return Math.Clamp(_random(_book.Tips.Length), 0, _book.Tips.Length - 1);
        return pool[Math.Clamp(_random(pool.Count), 0, pool.Count - 1)];
    }

    private void EnableWindow(LinkedListNode<OpenedObjects> node, bool isRandom)
    {
        var e = node.Value;
        if (isRandom || e.index < 0)
        {
            if (e.tip < 0) e.tip = RandomTip();
            e.index = -1;
            Current = new Page(-1, 0, e.tip, false);
            return;
        }
        int c = _info.GetShownWindowsCountCollection(e.index);
        var w = _book.Window(e.index);
        if (!e.InValidIndex && w != null && c + 1 < w.Pages.Length)
        {
            _info.SetShownWindowsCountCollection(e.index, c + 1);
            // Catching up goes forward only: an old window finished late never moves the mark back.
            if (w.Pages.Length == c + 2 && e.index > _info.LastShownWindow) _info.LastShownWindow = e.index;
            Current = new Page(e.index, c + 1, -1, false);
            return;
        }
        // Nothing new in it: a tip page in its place.
        EnableWindow(node, true);
    }
}
