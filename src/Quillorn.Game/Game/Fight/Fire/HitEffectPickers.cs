namespace Game.Fight.Fire;

/// <summary>
/// A hit effect's variety: each time it is shown, one of its looks and one of its sounds by cumulative
/// chance (a threshold list rising to 1: the first threshold at or above the draw wins). A pooled copy
/// draws afresh every time it is shown again.
/// </summary>
public sealed class BulletHit : Behaviour
{
    public GameObject?[] images = [];
    public float[] img_pr = [];
    public GameObject?[] audios = [];
    public float[] aud_pr = [];

    /// <summary>The index chosen last time (−1: none), for the tests.</summary>
    public int ShownImage { get; private set; } = -1;
    public int ShownAudio { get; private set; } = -1;

    protected override void OnEnable()
    {
        ShownImage = ShowOne(images, Pick(img_pr, Rng.value));
        ShownAudio = ShowOne(audios, Pick(aud_pr, Rng.value));
    }

    /// <summary>The first index whose cumulative threshold is at or above <paramref name="r"/>; −1 when none is.</summary>
    public static int Pick(float[] thresholds, float r)
    {
        for (int i = 0; i < thresholds.Length; i++)
            if (thresholds[i] >= r) return i;
        return -1;
    }

    /// <summary>Shows entry <paramref name="index"/> of <paramref name="objects"/> and hides the rest.</summary>
    public static int ShowOne(GameObject?[] objects, int index)
    {
        if (index >= objects.Length) index = -1;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o == null || !o) continue;
            bool on = i == index;
            // Re-shown, so a sound plays again and particles start over.
            if (on && o.activeSelf) o.SetActive(false);
            o.SetActive(on);
        }
        return index;
    }
}

/// <summary>Shows one of its effects at random each time it is shown.</summary>
public sealed class ChooseRandomFX : Behaviour
{
    public GameObject?[] effects = [];
    public int Chosen { get; private set; } = -1;

    protected override void OnEnable() => Chosen = effects.Length == 0 ? -1 : BulletHit.ShowOne(effects, Rng.Range(0, effects.Length));
}

/// <summary>Shows one of its objects at random each time it is shown.</summary>
public sealed class ChooseRandomObj : Behaviour
{
    public GameObject?[] objects = [];
    public int Chosen { get; private set; } = -1;

    protected override void OnEnable() => Chosen = objects.Length == 0 ? -1 : BulletHit.ShowOne(objects, Rng.Range(0, objects.Length));
}

/// <summary>Starts one of three animations at random: the trigger "1", "2" or "3".</summary>
public sealed class ChooseRandomAnim : Behaviour
{
    private static readonly string[] Triggers = ["1", "2", "3"];
    public Animator? animator;
    public string Fired { get; private set; } = "";

    protected override void OnEnable()
    {
        var a = animator ?? GetComponent<Animator>();
        Fired = Triggers[Rng.Range(0, Triggers.Length)];
        a?.SetTrigger(Fired);
    }
}

/// <summary>A rifle's delayed report: <see cref="delay1"/> after <see cref="time"/> seconds, <see cref="delay2"/> 0.1 s later.</summary>
public sealed class RifleDelay : Behaviour
{
    public const float SecondDelay = 0.1f;
    public float time;
    public GameObject? delay1;
    public GameObject? delay2;

    protected override void Start()
    {
        Invoke(nameof(ShowFirst), time);
        Invoke(nameof(ShowSecond), time + SecondDelay);
    }

    private void ShowFirst() => delay1?.SetActive(true);
    private void ShowSecond() => delay2?.SetActive(true);
}
