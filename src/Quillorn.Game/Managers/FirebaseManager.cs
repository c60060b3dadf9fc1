using Frame;

namespace Managers;

/// <summary>The single sending point of analytics events; here only the sending call.</summary>
public partial class FirebaseManager : Singleton<FirebaseManager>
{
    /// <summary>Events sent so far in this run (the offline analytics service keeps them here).</summary>
    internal static List<string> SentEvents { get; } = new();

    public static void LogEvent(string eventKey)
    {
        SentEvents.Add(eventKey);
        Debug.Log("Analytics event: " + eventKey);
    }
}
