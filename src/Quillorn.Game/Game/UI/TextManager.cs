using System.Collections;

namespace Game.UI;

/// <summary>A text template by id: a prefab of a ready-made text widget.</summary>
public struct StringID_Object_value
{
    public string m_ID;
    public Prefab? text_object;

    public readonly string ID => m_ID;

    public StringID_Object_value(string id, Prefab? textObject)
    {
        m_ID = id;
        text_object = textObject;
    }
}

/// <summary>
/// Short floating texts in a handful of slots around a base point. A text takes the first free
/// slot and keeps it for <see cref="t_await2Unlock"/> seconds; the text itself lives
/// <see cref="t_await2Destroy"/> seconds. With every slot taken, texts share slot 0. A text asked
/// for again while it is still showing is refreshed in its slot (its time starts over), never
/// stacked: a button pressed five times says its notice once.
/// </summary>
public abstract class TextManager : Behaviour
{
    public Transform? rect;
    public StringID_Object_value[] dictionary = Array.Empty<StringID_Object_value>();
    public float t_await2Unlock = 2.2f;
    public float t_await2Destroy = 3.3f;
    public Vector3 dispersionPositions = new(532, 50, 0);
    public Vector3 basePosition = new(0, 250, 0);
    public Vector3 standartSize = new(532, 47, 0);
    public ushort posCount = 9;
    public Vector3[] text_positions = Array.Empty<Vector3>();

    /// <summary>Per slot: true = free.</summary>
    public bool[] PosUsed = Array.Empty<bool>();

    /// <summary>The texts shown and not yet gone (newest last); the HUD draws and lays them out from here.</summary>
    public IReadOnlyList<GameObject> LiveTexts => _live;

    private readonly List<GameObject> _live = new();
    // Per live text (same index as _live): its id, its slot and when it goes.
    private readonly List<(string Id, int Slot, float Until)> _shown = new();
    private int[] _slotLocks = Array.Empty<int>();
    private bool _ready;

    protected override void Start() => InitSlots();

    /// <summary>Creates the slots and lays out their positions; runs once, on start.</summary>
    public void InitSlots()
    {
#pragma warning disable CA2201 // the game reports a set-up error with this exact exception
        if (posCount == 0) throw new Exception("Array size can't be 0");
#pragma warning restore CA2201
        text_positions = LayoutPositions(basePosition, dispersionPositions);
        // More slots than positions would place texts nowhere; keep the slots the layout can place.
        int count = posCount;
        if (count > text_positions.Length)
        {
            Debug.LogWarning($"{GetType().Name}: {posCount} slots but only {text_positions.Length} positions; using {text_positions.Length}");
            count = text_positions.Length;
        }
        PosUsed = new bool[count];
        Array.Fill(PosUsed, true);
        _slotLocks = new int[count];
        _ready = true;
    }

    /// <summary>The slot positions of this kind of manager, slot 0 first.</summary>
    protected abstract Vector3[] LayoutPositions(Vector3 b, Vector3 d);

    /// <summary>Shows the template(s) with that id; an unknown id shows nothing. Returns the slot used.</summary>
    public int AddText(string id)
    {
        if (!_ready) InitSlots();
        float until = Time.time + t_await2Destroy;
        int refreshed = -1;
        for (int i = 0; i < _live.Count; i++)
        {
            var (shownId, shownSlot, _) = _shown[i];
            if (_live[i] == null || !string.Equals(shownId, id, StringComparison.Ordinal)) continue;
            _shown[i] = (shownId, shownSlot, until);
            refreshed = shownSlot;
        }
        if (refreshed >= 0)
        {
            if (refreshed < PosUsed.Length && !PosUsed[refreshed]) Lock(refreshed);
            return refreshed;
        }

        int slot = 0;
        bool taken = false;
        for (int i = 0; i < PosUsed.Length; i++)
        {
            if (!PosUsed[i]) continue;
            slot = i;
            taken = true;
            break;
        }
        if (taken) Lock(slot);
        var pos = text_positions[slot];
        for (int i = 0; i < dictionary.Length; i++)
        {
            ref var entry = ref dictionary[i];
            if (!string.Equals(entry.ID, id, StringComparison.Ordinal) || entry.text_object == null) continue;
            var go = entry.text_object.Instantiate(rect ?? transform);
            go.transform.localPosition = new Vector2(pos.X, pos.Y);
            go.SetActive(true);
            _live.Add(go);
            _shown.Add((id, slot, until));
        }
        return slot;
    }

    /// <summary>Takes the slot for <see cref="t_await2Unlock"/> seconds from now (a later lock outlasts an earlier one).</summary>
    private void Lock(int slot)
    {
        PosUsed[slot] = false;
        int ticket = ++_slotLocks[slot];
        StartCoroutine(Unlock(slot, ticket));
    }

    private IEnumerator Unlock(int slot, int ticket)
    {
        yield return new WaitForSeconds(t_await2Unlock);
        if (slot < PosUsed.Length && _slotLocks[slot] == ticket) PosUsed[slot] = true;
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var go = _live[i];
            if (go != null && now < _shown[i].Until) continue;
            if (go != null) Destroy(go);
            _live.RemoveAt(i);
            _shown.RemoveAt(i);
        }
    }
}

/// <summary>Texts that confirm a button press ("FlapsOn", "GearOff", …): five slots in a cross.</summary>
public sealed class BtnPressTextManager : TextManager
{
    public BtnPressTextManager() => posCount = 5;

    protected override Vector3[] LayoutPositions(Vector3 b, Vector3 d) => new[]
    {
        b,
        b + new Vector3(0, d.Y, 0),
        b - new Vector3(0, d.Y, 0),
        b + new Vector3(2 * d.X, 0, 0),
        b - new Vector3(2 * d.X, 0, 0),
    };
}

/// <summary>Texts that announce damage: nine slots around the base point.</summary>
public sealed class DamageTextManager : TextManager
{
    protected override Vector3[] LayoutPositions(Vector3 b, Vector3 d) => new[]
    {
        b,
        b + new Vector3(0, d.Y, 0),
        b - new Vector3(0, d.Y, 0),
        b - new Vector3(d.X, 0, 0),
        b + new Vector3(d.X, 0, 0),
        b + new Vector3(-d.X, -2 * d.Y, 0),
        b + new Vector3(d.X, -d.Y, 0),
        b + new Vector3(-d.X, -d.Y, 0),
        b + new Vector3(d.X, -2 * d.Y, 0),
    };
}
