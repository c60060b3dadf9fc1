namespace Menu.Settings;

/// <summary>The game-load parameters of one flight (not the saved game root).</summary>
public partial class GameSettings
{
    public GameModifiers modifiers = new();

    public GameModifiers Modifiers => modifiers;
}

/// <summary>The six modifier flags of a flight, indexed by <see cref="global::Game.Params.GameModifierTypes"/>.</summary>
public partial class GameModifiers
{
    public const int MODIFIERS_COUNT = 6;

    public bool[] values = new bool[MODIFIERS_COUNT];

    public bool IsInitialized => values is { Length: > 0 };

    public void Initialize()
    {
        if (!IsInitialized) values = new bool[MODIFIERS_COUNT];
    }

    public bool this[global::Game.Params.GameModifierTypes type]
    {
        get { Initialize(); return values[(int)type]; }
        set { Initialize(); values[(int)type] = value; }
    }
}
