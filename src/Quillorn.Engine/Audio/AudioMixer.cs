namespace Quillorn.Engine;

/// <summary>A mixer channel: its volume is the product of its own and its parents' bound parameters.</summary>
public sealed class AudioMixerGroup
{
    internal readonly List<string> Parameters = new(2);

    public string name { get; }
    public AudioMixerGroup? parent { get; }
    public AudioMixer audioMixer { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    /// <summary>Names of the exposed parameters that scale this group.</summary>
    public IReadOnlyList<string> boundParameters => Parameters;

    /// <summary>Linear gain 0..: the dB of every bound parameter along the chain, turned to linear and multiplied.</summary>
    public float effectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.parent)
                for (int i = 0; i < g.Parameters.Count; i++)
                    v *= AudioMixer.DecibelToLinear(audioMixer.ValueOf(g.Parameters[i]));
            return v;
        }
    }
}

/// <summary>
/// Groups of sounds with volume parameters exposed in decibels, set by name like a studio
/// mixer's. The stock mixer (<see cref="CreateDefault"/>) has "Master" with the children
/// "Sounds" (bound to "SoundsVolume" and "Pause", so the pause menu silences effects) and
/// "Music" (bound to "MusicVolume"). -80 dB counts as silence; 0 dB is unity gain.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private sealed class Param(float defaultDb)
    {
        public readonly float Default = defaultDb;
        public float Value = defaultDb;
    }

    private readonly Dictionary<string, Param> _params = new();
    private readonly List<AudioMixerGroup> _groups = new();

    public string name { get; }
    public AudioMixerGroup master { get; }

    /// <summary>Bumped on every parameter change, so sources re-read their volume only then.</summary>
    public int version { get; private set; }

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
    }

    /// <summary>The game's mixer: Master → Sounds (SoundsVolume, Pause), Music (MusicVolume).</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("Main");
        m.ExposeParameter("SoundsVolume");
        m.ExposeParameter("MusicVolume");
        m.ExposeParameter("Pause");
        m.AddGroup("Sounds", null, "SoundsVolume", "Pause");
        m.AddGroup("Music", null, "MusicVolume");
        return m;
    }

    /// <summary>The mixer the sources of this engine use unless given another.</summary>
    public static AudioMixer main => EngineRuntime.Current.GetService(CreateDefault);

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    public void ExposeParameter(string parameter, float defaultDb = 0f)
    {
        _params[parameter] = new Param(Clamp(defaultDb));
        version++;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null) scaled by the named parameters.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, params string[] parameters)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer");
        var g = new AudioMixerGroup(this, groupName, parent ?? master);
        foreach (var p in parameters)
        {
            if (!_params.ContainsKey(p)) ExposeParameter(p);
            g.Parameters.Add(p);
        }
        _groups.Add(g);
        return g;
    }

    public void BindParameter(AudioMixerGroup group, string parameter)
    {
        if (!_params.ContainsKey(parameter)) ExposeParameter(parameter);
        if (!group.Parameters.Contains(parameter)) group.Parameters.Add(parameter);
        version++;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups) if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in dB (clamped to -80..20); false for an unknown name or a non-number.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!_params.TryGetValue(parameter, out var p) || float.IsNaN(valueDb)) return false;
        float v = Clamp(valueDb);
        if (p.Value != v) { p.Value = v; version++; }
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (_params.TryGetValue(parameter, out var p)) { valueDb = p.Value; return true; }
        valueDb = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to its default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_params.TryGetValue(parameter, out var p)) return false;
        if (p.Value != p.Default) { p.Value = p.Default; version++; }
        return true;
    }

    internal float ValueOf(string parameter) => _params.TryGetValue(parameter, out var p) ? p.Value : 0f;

    private static float Clamp(float db) => float.IsNegativeInfinity(db) ? MinDecibels : Math.Clamp(db, MinDecibels, MaxDecibels);

    /// <summary>Gain for a level in dB; -80 dB and below is silence.</summary>
    public static float DecibelToLinear(float db)
    {
        if (float.IsNaN(db) || db <= MinDecibels) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxDecibels) / 20f);
    }

    /// <summary>dB for a gain; 0.0001 (and anything quieter) is -80 dB, the floor.</summary>
    public static float LinearToDecibel(float linear)
    {
        if (!(linear > 0.0001f)) return MinDecibels;
        return Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);
    }
}
