using Frame;

namespace Menu.Settings;

/// <summary>
/// Carries the player's choice from the menu into the flight scenes. It survives scene changes
/// (its scene object is set up with _dontDestroy), and the flight scenes read it through
/// <see cref="Settings"/> without keeping a copy.
/// </summary>
public partial class GameLoadParams : Singleton<GameLoadParams>, IInitializableController
{
    /// <summary>Scene setting: the start order.</summary>
    public short sortId;

    /// <summary>Scene setting: the parameters of the next flight.</summary>
    public GameSettings settings = GameSettings.New;

    private bool _wasDestroyed;

    // A flight scene started on its own (a test, or --scene 1) has no menu before it; it flies the
    // fresh-install defaults instead of failing.
    private static GameSettings? _standalone;

    /// <summary>The game-load parameters of the current flight.</summary>
    public static GameSettings Settings => Instance is { } i ? i.settings : _standalone ??= GameSettings.New;

    public short SortId => sortId;

    public bool WasDestroyed => _wasDestroyed;

    public void Initialize()
    {
        settings ??= GameSettings.New;
    }

    /// <summary>Prepares the current settings for the next flight.</summary>
    public void SetUp()
    {
        Initialize();
    }

    /// <summary>Replaces the settings, then prepares them.</summary>
    public void SetUp(GameSettings newSettings)
    {
        ArgumentNullException.ThrowIfNull(newSettings);
        settings = newSettings;
        SetUp();
    }

    protected override void OnDisable() => _wasDestroyed = true;

    internal static void ResetStandaloneForTests() => _standalone = null;
}
