using GameSettings = Settings.Game.GameSettings;

namespace Settings;

/// <summary>
/// The game root's save-on-set rule in one place: a model property that changes a saved field asks
/// for the root to be written (once, at the end of the frame).
/// </summary>
public static class SaveOnSet
{
    public static void Set<T>(ref T field, T value)
    {
        field = value;
        SavedRoot.MarkChanged<GameSettings>();
    }
}
