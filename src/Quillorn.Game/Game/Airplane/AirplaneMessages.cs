namespace Game.Airplane;

/// <summary>
/// The short floating texts the airplane raises: button confirmations ("GearOn", "FuelEmpty") and
/// damage messages. The HUD's text managers listen here.
/// </summary>
public static class AirplaneMessages
{
    public static event Action<string>? onButtonText;
    public static event Action<string>? onDamageText;

    public static string? LastButtonText { get; private set; }
    public static string? LastDamageText { get; private set; }

    public static void AddButtonText(string key)
    {
        LastButtonText = key;
        onButtonText?.Invoke(key);
    }

    public static void AddDamageText(string key)
    {
        LastDamageText = key;
        onDamageText?.Invoke(key);
    }

    /// <summary>Between flights: forget the last texts and the listeners (the next flight's HUD subscribes afresh).</summary>
    public static void Reset()
    {
        LastButtonText = LastDamageText = null;
        onButtonText = null;
        onDamageText = null;
    }
}
