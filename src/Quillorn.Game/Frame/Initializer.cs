namespace Frame;

/// <summary>
/// Starts a scene's controllers explicitly, in a chosen order, instead of relying on the order in
/// which the engine creates them. Empty entries, scripts that are not controllers and controllers
/// whose object was disabled or destroyed are skipped. A failing controller's failure passes to the
/// caller and the controllers after it are not started.
/// </summary>
public class Initializer : Behaviour
{
    /// <summary>Scene setting: start the controllers in ascending SortId (stable among equal keys).</summary>
    public bool useSortingOrder;

    /// <summary>Scene setting: start the controllers by itself when the scene starts.</summary>
    public bool initOnAwake = true;

    /// <summary>Scene setting: the candidates, in list order.</summary>
    public List<Behaviour?> controllers = new();

    // The scene start is taken at Start rather than Awake: by then every object of the scene has
    // run its Awake, so each singleton controller has registered itself before it is started.
    protected override void Start()
    {
        if (initOnAwake) Initialize();
    }

    public void Initialize()
    {
        var live = new List<IInitializableController>(controllers.Count);
        foreach (var c in controllers)
        {
            // A destroyed script compares equal to null.
            if (c == null) continue;
            if (c is not IInitializableController ic) continue;
            if (ic.WasDestroyed) continue;
            live.Add(ic);
        }
        if (live.Count == 0) return;

        // Only a sorting initializer reads SortId: some controllers have no sort key and fail on it.
        if (useSortingOrder) StableSortBySortId(live);

        foreach (var ic in live) ic.Initialize();
    }

    private static void StableSortBySortId(List<IInitializableController> list)
    {
        // Insertion sort: stable, and each key is read once.
        var keys = new short[list.Count];
        for (int i = 0; i < list.Count; i++) keys[i] = list[i].SortId;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            short key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                list[j + 1] = list[j];
                keys[j + 1] = keys[j];
                j--;
            }
            list[j + 1] = item;
            keys[j + 1] = key;
        }
    }
}
