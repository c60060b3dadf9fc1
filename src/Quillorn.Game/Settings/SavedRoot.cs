using Data.Settings;
using GameSettings = Settings.Game.GameSettings;

namespace Settings;

/// <summary>
/// The saved models' one way to their store: a model whose saved field changed marks its root
/// changed (the store writes it once, at the end of the frame), and reads the live game root and
/// the default component levels here. The models know no store; the save manager registers itself
/// as <see cref="Store"/>. Without a store (tools, model tests) a change stays in memory.
/// </summary>
public static class SavedRoot
{
    public static ISavedRootStore? Store { get; set; }

    /// <summary>The root <typeparamref name="T"/> changed and wants writing.</summary>
    public static void MarkChanged<T>() where T : class => Store?.Changed<T>();

    /// <summary>
    /// The root <typeparamref name="T"/> changed in a way that comes often in a flight (a bomb, a
    /// landing, a kill): written with its next save, at the flight's end, or a few seconds later.
    /// </summary>
    public static void MarkChangedSoon<T>() where T : class => Store?.ChangedSoon<T>();

    /// <summary>The live game root, or null before the saves are loaded.</summary>
    public static GameSettings? Game => Store?.Game;

    /// <summary>The default component levels (the built-in table without a store).</summary>
    public static AirplaneComponentsSettings DefaultAirplanes => Store?.DefaultAirplanes ?? AirplaneComponentsSettings.Default;
}

/// <summary>What the saved models need of the store that keeps them.</summary>
public interface ISavedRootStore
{
    void Changed<T>() where T : class;
    void ChangedSoon<T>() where T : class => Changed<T>();
    GameSettings? Game { get; }
    AirplaneComponentsSettings DefaultAirplanes { get; }
}
