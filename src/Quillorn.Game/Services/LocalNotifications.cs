using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillorn.Engine.Storage;

namespace Services;

/// <summary>
/// The two reminders that invite the player back, a week and two weeks after the last menu start.
/// Each menu start cancels the pending ones and schedules both again, so there are never more than
/// two. They are kept in <c>&lt;data&gt;/services/reminders.json</c>. A desktop has no service that
/// wakes a closed game a week later, so a reminder that came due while the game was closed is told at
/// the next start: as a desktop notification where the system has one (notify-send, which speaks to
/// the freedesktop notification service over D-Bus), otherwise as a line on the start screen.
/// </summary>
public static class LocalNotifications
{
    public const string TITLE = "Quillorn";
    public const string TEXT_RU = "Пилот, небо ждет!";
    public const string TEXT_EN = "The sky is waiting, pilot!";
    public const long FIRST_DELAY = 604800;
    public const long SECOND_DELAY = 1209600;
    private const string FILE_NAME = "reminders.json";

    public sealed record Reminder(DateTime DueUtc, string Title, string Text);

    /// <summary>A reminder that came due while the game was closed and the system had no notification to show it: the start screen shows this line.</summary>
    public static string? StartLine { get; private set; }

    /// <summary>Shows a desktop notification; false when the system has none. Tests replace it.</summary>
    public static Func<string, string, bool> Notify { get; set; } = NotifySend;

    private static List<Reminder> _memory = new();

    private static string? FilePath => GameServices.DataFolder is { } d ? Path.Combine(d, EmbeddedGameServices.FOLDER, FILE_NAME) : null;

    /// <summary>The reminders pending now.</summary>
    public static IReadOnlyList<Reminder> Pending() => Read();

    /// <summary>Each menu start: tell what came due, then cancel all and schedule both anew.</summary>
    public static void OnMenuStart()
    {
        var now = Core.SystemTime.UtcNow();
        var due = Read().Where(r => r.DueUtc <= now).OrderBy(r => r.DueUtc).ToList();
        if (due.Count > 0)
        {
            // Both may have come due after a long absence: one message says it.
            var r = due[^1];
            if (!Notify(r.Title, r.Text)) StartLine = r.Text;
        }
        CancelAll();
        ScheduleNormal();
    }

    public static void CancelAll() => Write(new List<Reminder>());

    public static void ScheduleNormal()
    {
        var now = Core.SystemTime.UtcNow();
        var text = Localization.CurrentLanguage == "Russian" ? TEXT_RU : TEXT_EN;
        var list = Read();
        list.Add(new Reminder(now.AddSeconds(FIRST_DELAY), TITLE, text));
        list.Add(new Reminder(now.AddSeconds(SECOND_DELAY), TITLE, text));
        Write(list);
    }

    /// <summary>The start screen calls this once it has shown <see cref="StartLine"/>.</summary>
    public static void MarkStartLineShown() => StartLine = null;

    private static List<Reminder> Read()
    {
        var path = FilePath;
        if (path == null) return _memory.ToList();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 64 * 1024) return new List<Reminder>();
            var list = new List<Reminder>();
            if (Services.Json.Parse(File.ReadAllText(path)) is JObject o && o["reminders"] is JArray rows)
                foreach (var row in rows.Take(16))
                {
                    if (row is not JObject r || r["due"] is not JValue { Type: JTokenType.String } due || r["text"] is not JValue { Type: JTokenType.String } text) continue;
                    if (!DateTime.TryParse((string)due!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) continue;
                    var t = (string)text!;
                    list.Add(new Reminder(when, TITLE, t.Length > 200 ? t[..200] : t));
                }
            return list;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return new List<Reminder>();
        }
    }

    private static void Write(List<Reminder> list)
    {
        var path = FilePath;
        if (path == null)
        {
            _memory = list.ToList();
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var json = JsonConvert.SerializeObject(new { reminders = list.Select(r => new { due = r.DueUtc.ToString("o", CultureInfo.InvariantCulture), text = r.Text }) }, Formatting.Indented);
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The reminders could not be kept: {ex.Message}");
        }
    }

    /// <summary>notify-send when the system has it (found on PATH, run with its arguments as a list: nothing goes through a shell).</summary>
    private static bool NotifySend(string title, string text)
    {
        var exe = FindOnPath("notify-send");
        if (exe == null) return false;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("--app-name=" + TITLE);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(title);
            psi.ArgumentList.Add(text);
            using var p = System.Diagnostics.Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    private static string? FindOnPath(string name)
    {
        if (OperatingSystem.IsWindows()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal static void ResetForTests()
    {
        _memory = new List<Reminder>();
        StartLine = null;
        Notify = NotifySend;
    }
}
