using Frame;
using Services;

namespace Managers;

/// <summary>
/// The single sending point of analytics events. The game's services keep them: the embedded
/// default appends each to <c>&lt;data&gt;/services/analytics.log</c>, a server stores it for the player.
/// </summary>
public class FirebaseManager : Singleton<FirebaseManager>
{
    /// <summary>Events sent so far in this run.</summary>
    internal static List<string> SentEvents { get; } = new();

    public static void LogEvent(string eventKey)
    {
        SentEvents.Add(eventKey);
        Debug.Log("Analytics event: " + eventKey);
        // Nothing to send to before a running engine has a data folder (tools, tests of the models alone).
        if (!EngineRuntime.HasCurrent) return;
        var client = GameServices.Client;
        ServiceCalls.Run(client, ct => client.LogEventAsync(eventKey, ct), static _ => { });
    }
}
