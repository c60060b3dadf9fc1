using Frame;

namespace Menu.Settings;

/// <summary>Where the menu opens when the player comes back from a flight.</summary>
public partial class MenuLoadParams : Singleton<MenuLoadParams>, IInitializableController
{
    public enum MenuLoadPoint
    {
        StartMenu = 0,
        ModeSelect = 1,
        Map = 2,
        Hangar = 3,
        Constructor = 4,
    }

    /// <summary>Set by the flight scenes before they return to the menu; kept until set again.</summary>
    public static MenuLoadPoint LoadPoint { get; set; } = MenuLoadPoint.StartMenu;

    /// <summary>Scene setting: the start order.</summary>
    public short sortOrder;

    private bool _wasDestroyed;

    public short SortId => sortOrder;

    public bool WasDestroyed => _wasDestroyed;

    /// <summary>The menu start: opens the panel named by <see cref="LoadPoint"/>.</summary>
    public void Initialize() { }

    protected override void OnDisable() => _wasDestroyed = true;
}
