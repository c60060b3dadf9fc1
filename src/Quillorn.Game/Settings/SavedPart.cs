namespace Settings;

/// <summary>
/// Reads a part of the progress that a stored text may lack: a current-format save or a cloud
/// document is read as it stands, so a member it misses is null. A reader that cannot go on without
/// the part gets one clear error naming it instead of a null dereference deep inside the game.
/// </summary>
public static class SavedPart
{
    public static T Require<T>(T? part, string what) where T : class =>
        part ?? throw new InvalidOperationException($"The saved progress has no {what}");
}
