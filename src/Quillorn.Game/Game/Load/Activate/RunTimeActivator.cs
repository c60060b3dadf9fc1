/*
 * Keeps scenery children active while they are horizontally near the camera or a registered
 * trigger source. A source takes an id when it wakes and raises a static event when it starts;
 * RunTimeActivator hears it and offers the source to the listener of each container with the same
 * trigger type. Its repeating tick then asks the containers, a few at a time, whether each child
 * should be on, and ActivateData combines the camera distance with its listener's answer. When a
 * source is destroyed, a second event frees the slots it held.
 */
using Frame;

namespace Game.Load.Activate;

public enum ExternalActivator_TriggerType
{
    /// <summary>
    /// A container of this type gets no listener, so only the camera distance switches its children
    /// on.
    /// </summary>
    Null = 0,
    Bomb = 1,
}

public static class Params
{
    /// <summary>When false, no trigger source announces itself and no listener is asked.</summary>
    public static bool Enable_ActivatorTrigger = true;
}

/// <summary>A trigger source as a listener keeps it: where it is, and the source itself.</summary>
public struct ExternalActivator_SourceData
{
    public Transform? transform;
    public ExternalActivator_TriggerSource? source;

    public ExternalActivator_SourceData(Transform? transform, ExternalActivator_TriggerSource? source)
    {
        this.transform = transform;
        this.source = source;
    }
}

/// <summary>On objects that keep the scenery near them alive (a falling bomb).</summary>
public class ExternalActivator_TriggerSource : Behaviour
{
    public ExternalActivator_TriggerType _type = ExternalActivator_TriggerType.Bomb;
    public float _distance_activate = 60f;
    /// <summary>0: no limit; otherwise a listener farther than this when the source starts ignores it.</summary>
    public float _critical_start_distance;
    public int id;

    public ExternalActivator_TriggerType Type => _type;
    public float DistanceActivate => _distance_activate;
    public float CriticalStartDistance => _critical_start_distance;

    /// <summary>
    /// Both events start with an empty handler, so raising them needs no null check even when
    /// nobody has subscribed.
    /// </summary>
    public static event Action<int, ExternalActivator_SourceData> onCreate = static (_, _) => { };
    public static event Action<int> onDestroy = static _ => { };

    private static int _nextId;

    /// <summary>
    /// The counter is shared by all sources and raised before use, so the first id is 1 and 0 stays
    /// available as the mark of a free slot.
    /// </summary>
    protected override void Awake() => id = ++_nextId;

    protected override void Start()
    {
        if (Params.Enable_ActivatorTrigger) onCreate(id, new ExternalActivator_SourceData(transform, this));
    }

    protected override void OnDestroy()
    {
        if (Params.Enable_ActivatorTrigger) onDestroy(id);
    }
}

/// <summary>Up to <see cref="maxTriggerSources"/> sources that keep a container's objects active near them.</summary>
public class ExternalActivator_TriggerListener : Behaviour
{
    /// <summary>
    /// Key of a free slot in the sources array; a real source must not use it as its id.
    /// </summary>
    public const int int_def = 0;
    public short maxTriggerSources = 10;
    public (int Key, ExternalActivator_SourceData Data)[] sources = [];
    public ExternalActivator_TriggerType _type;
    private static readonly (int, ExternalActivator_SourceData) _def = (int_def, default);

    public ExternalActivator_TriggerType Type => _type;

    public void Initialize(ExternalActivator_TriggerType type, short max)
    {
        _type = type;
        maxTriggerSources = max;
        sources = new (int, ExternalActivator_SourceData)[max];
    }

    /// <summary>
    /// Takes the first free slot. It reports false, and stores nothing, when the id is already
    /// held, the slots are full, or the source starts too far from this listener's own transform.
    /// </summary>
    public void SaveSource(int ID, ExternalActivator_SourceData data, out bool success)
    {
        success = false;
        int free = -1;
        for (int i = 0; i < sources.Length; i++)
        {
            // The scan continues past a free slot, because removals leave holes and the same id
            // may sit behind one.
            if (sources[i].Key == ID) return;
            if (free < 0 && sources[i].Key == int_def) free = i;
        }
        if (free < 0) return;
        var src = data.source;
        if (src != null && src.CriticalStartDistance != 0 && data.transform != null
            && MathF.Abs(data.transform.position.X - transform.position.X) > src.CriticalStartDistance) return;
        success = true;
        sources[free] = (ID, data);
    }

    public void RemoveSource(int ID)
    {
        for (int i = 0; i < sources.Length; i++) if (sources[i].Key == ID) sources[i] = _def;
    }

    /// <summary>True when some source lies horizontally closer to <paramref name="obj_x_pos"/> than its reach.</summary>
    public bool Activate(float obj_x_pos)
    {
        for (int i = 0; i < sources.Length; i++)
        {
            var (key, d) = sources[i];
            // Besides free slots, this passes over entries whose transform is null or tests false,
            // so a stale entry cannot keep scenery on.
            if (key == int_def || d.transform == null || !d.transform || d.source == null) continue;
            if (MathF.Abs(d.transform.position.X - obj_x_pos) < d.source.DistanceActivate) return true;
        }
        return false;
    }
}

/// <summary>One container whose direct children are switched on near the camera (or near a trigger source).</summary>
public sealed class ActivateData
{
    public string Name = "";
    public Transform? container;
    public ExternalActivator_TriggerType listenerType;
    public List<GameObject> Objects = new();
    public ExternalActivator_TriggerListener? listener;
    public float x_delta = 60f;

    /// <summary>
    /// Takes the direct children once; children added to the container later are not switched.
    /// Without a container the list stays empty and no listener is made.
    /// </summary>
    public void Start()
    {
        Objects.Clear();
        if (container == null) return;
        for (int i = 0; i < container.childCount; i++) Objects.Add(container.GetChild(i).gameObject);
        if (listenerType != ExternalActivator_TriggerType.Null)
        {
            listener = container.gameObject.AddComponent<ExternalActivator_TriggerListener>();
            // Until this call the listener has a zero-length slot array and would refuse every
            // source.
            listener.Initialize(listenerType, 10);
        }
    }

    /// <summary>
    /// The camera limit is inclusive: with x_delta 60 and the camera at x 100, a child at 160 is
    /// on, while one at 161 is on only if a source reaches it.
    /// </summary>
    public bool Activate(Transform trans, float x_position) =>
        CheckListener(trans.position.X) || MathF.Abs(trans.position.X - x_position) <= x_delta;

    public bool CheckListener(float obj_x_pos) => listener != null && Params.Enable_ActivatorTrigger && listener.Activate(obj_x_pos);
}

/// <summary>
/// Switches scenery objects on and off by their horizontal distance from the camera, a share of the
/// containers per 0.04 s tick, writing an object's active flag only when it changes.
/// </summary>
public class RunTimeActivator : Behaviour, IUpdatable
{
    public int index;
    public int maxModIndex = 1;
    public int updatesPerCicle = 10;
    public ActivateData[] objectContainers = [];
    public List<ActivateData> listenContainers = new();
    public Transform? m_camera;
    public List<(int Id, ActivateData Container)> sourceObjToContainer = new();
    private Action<int, ExternalActivator_SourceData>? _onCreate;
    private Action<int>? _onDestroy;
    private Action? _tick;

    protected override void Start()
    {
        // Preparation comes before the repeating tick starts, since the tick reads the child lists
        // and listeners made there, and the cycle length computed after it.
        Subscribe();
        Prepare();
        maxModIndex = Math.Max(1, Math.Min(updatesPerCicle, objectContainers.Length));
        IStartUpdate();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (!Params.Enable_ActivatorTrigger) return;
        _onCreate = OnCreateSource;
        _onDestroy = OnDestroySource;
        ExternalActivator_TriggerSource.onCreate += _onCreate;
        ExternalActivator_TriggerSource.onDestroy += _onDestroy;
    }

    private void Unsubscribe()
    {
        // Tests the stored delegates instead of the global switch, so handlers are removed even if
        // the switch was turned off after subscribing. The static events would otherwise go on
        // calling this object.
        if (_onCreate != null) ExternalActivator_TriggerSource.onCreate -= _onCreate;
        if (_onDestroy != null) ExternalActivator_TriggerSource.onDestroy -= _onDestroy;
    }

    public void Prepare()
    {
        foreach (var c in objectContainers) c.Start();
        if (Params.Enable_ActivatorTrigger) listenContainers = objectContainers.Where(c => c.listener != null).ToList();
    }

    public void IStartUpdate()
    {
        _tick ??= Tick;
        // Cancelling first keeps a repeated start from leaving two ticks running.
        CancelInvoke("IrUpdate");
        InvokeRepeating("IrUpdate", _tick, 0f, 0.04f);
    }

    public void IStopUpdate() => CancelInvoke("IrUpdate");

    public void Tick()
    {
        if (objectContainers.Length == 0) return;
        var cam = m_camera;
        // The camera's transform is kept between ticks and looked up again only when it is missing
        // or tests false.
        if (cam == null || !cam) cam = m_camera = Camera.main?.transform;
        if (cam == null) return;
        float x = cam.position.X;
        index = (index + 1) % maxModIndex;
        // Index picks the group and the stride picks its members. With 25 containers and a stride
        // of 10, index 3 handles 3, 13 and 23, and a full pass takes 10 ticks, or 0.4 s. With 4
        // containers the index wraps at 4, so each tick handles one.
        for (int c = index; c < objectContainers.Length; c += updatesPerCicle)
        {
            var data = objectContainers[c];
            foreach (var o in data.Objects)
            {
                if (o == null || !o) continue;
                bool want = data.Activate(o.transform, x);
                if (want != o.activeSelf) o.SetActive(want);
            }
        }
    }

    public void OnCreateSource(int id, ExternalActivator_SourceData data)
    {
        // An id already recorded is ignored, so announcing a source twice adds no second set of
        // entries.
        foreach (var p in sourceObjToContainer) if (p.Id == id) return;
        var type = data.source?.Type ?? ExternalActivator_TriggerType.Null;
        foreach (var c in listenContainers)
        {
            if (c.listener == null || c.listener.Type != type) continue;
            c.listener.SaveSource(id, data, out bool ok);
            // Several containers may accept the same source, giving one pair for each; only
            // accepted sources are recorded, so removal visits just the listeners that hold the
            // id.
            if (ok) sourceObjToContainer.Add((id, c));
        }
    }

    public void OnDestroySource(int id)
    {
        // Runs backwards because RemoveAt shifts later entries down, and does not stop at the
        // first match since an id can have several pairs.
        for (int i = sourceObjToContainer.Count - 1; i >= 0; i--)
        {
            if (sourceObjToContainer[i].Id != id) continue;
            sourceObjToContainer[i].Container.listener?.RemoveSource(id);
            sourceObjToContainer.RemoveAt(i);
        }
    }
}
