using System.Numerics;

namespace Quillorn.Engine;

/// <summary>
/// Streams a world made of pieces along x: piece i covers [origin + i·width, origin + (i+1)·width).
/// The pieces around a target (the main camera's view when none is set) exist; the ones that fall
/// further behind than <see cref="keepPieces"/> are handed back. What a piece is, and whether it is
/// built anew or taken from a pool, is the owner's business: <see cref="create"/> makes piece i
/// (null for none, e.g. past a level's end), <see cref="release"/> takes it back (by default it is
/// destroyed). With a pooling owner a flight that crosses pieces allocates nothing.
/// </summary>
public sealed class PieceStreamer : Behaviour
{
    // Sized up front: crossing into a new piece must not grow anything.
    private readonly Dictionary<int, GameObject?> _live = new(32);
    private readonly List<int> _drop = new(32);
    private int _lo = 1, _hi;

    /// <summary>Width of one piece in world units.</summary>
    public float pieceWidth = 100f;

    /// <summary>World x where piece 0 starts.</summary>
    public float origin;

    /// <summary>Pieces kept beyond the view on each side before they are handed back.</summary>
    public int keepPieces = 1;

    /// <summary>What the pieces stream around; the main camera's view when null.</summary>
    public Transform? target;

    /// <summary>Half the width around the target that must be covered, when there is no camera to ask.</summary>
    public float halfWidth = 50f;

    /// <summary>Makes piece i (null: nothing there).</summary>
    public Func<int, GameObject?>? create;

    /// <summary>Takes piece i back; null destroys it.</summary>
    public Action<int, GameObject>? release;

    /// <summary>Indices of the pieces that exist now, lowest to highest (empty before the first update).</summary>
    public (int First, int Last) LiveRange => (_lo, _hi);

    public bool IsLive(int index) => _live.ContainsKey(index);

    /// <summary>The object of piece <paramref name="index"/> when it is live (null otherwise, or when the piece is empty).</summary>
    public GameObject? PieceObject(int index) => _live.TryGetValue(index, out var go) ? go : null;

    public int PieceAt(float x) => (int)MathF.Floor((x - origin) / MathF.Max(pieceWidth, 1e-3f));

    protected internal override void Start() => Refresh();

    // After the cameras have followed what they follow.
    protected internal override void LateUpdate() => Refresh();

    /// <summary>Brings the live pieces in line with the target now.</summary>
    public void Refresh()
    {
        if (create == null || !(pieceWidth > 0) || !float.IsFinite(pieceWidth)) return;
        float x, half;
        if (target != null) { x = target.position.X; half = halfWidth; }
        else if (Camera.main is { } cam)
        {
            var r = cam.worldRect;
            x = r.center.X;
            half = r.width * 0.5f;
        }
        else return;
        if (!float.IsFinite(x) || !float.IsFinite(half)) return;
        int lo = PieceAt(x - half) - keepPieces, hi = PieceAt(x + half) + keepPieces;

        // Hand back what left the window, then make what entered it.
        if (_lo <= _hi)
        {
            _drop.Clear();
            foreach (var kv in _live) if (kv.Key < lo || kv.Key > hi) _drop.Add(kv.Key);
            for (int i = 0; i < _drop.Count; i++)
            {
                int k = _drop[i];
                var go = _live[k];
                _live.Remove(k);
                if (go == null) continue;
                if (release != null) release(k, go);
                else Destroy(go);
            }
        }
        for (int i = lo; i <= hi; i++)
            if (!_live.ContainsKey(i)) _live[i] = create(i);
        _lo = lo;
        _hi = hi;
    }

    protected internal override void OnDestroy()
    {
        foreach (var (k, go) in _live)
        {
            if (go == null) continue;
            if (release != null) release(k, go);
            else Destroy(go);
        }
        _live.Clear();
    }
}

/// <summary>
/// Keeps an object (a wide ground collider) under a moving target: whenever the target is more
/// than <see cref="step"/> away along x, the object jumps by whole steps towards it. Only x moves,
/// so a surface stays at its height and whatever rests on it keeps resting.
/// </summary>
public sealed class FollowAlongX : Behaviour
{
    /// <summary>The object followed; when null, whatever <see cref="find"/> names, else the main camera.</summary>
    public Transform? target;

    /// <summary>Names the object to follow when it comes and goes (an airplane that is loaded or replaced later).</summary>
    public Func<Transform?>? find;

    public float step = 1000f;

    protected internal override void Start() => Follow();

    protected internal override void FixedUpdate() => Follow();

    protected internal override void LateUpdate() => Follow();

    public void Follow()
    {
        var t = target ?? find?.Invoke() ?? Camera.main?.transform;
        if (t == null || !(step > 0)) return;
        var p = transform.position;
        float dx = t.position.X - p.X;
        if (!float.IsFinite(dx) || MathF.Abs(dx) <= step) return;
        transform.position = new Vector2(p.X + MathF.Round(dx / step) * step, p.Y);
    }
}
