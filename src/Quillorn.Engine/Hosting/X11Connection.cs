using System.Runtime.InteropServices;

namespace Quillorn.Engine.Hosting;

/// <summary>
/// Holds one connection to the X display open for the rest of the process, so the window
/// library always finds the display answering.
///
/// An X server that loses its last client resets itself and refuses new connections for a few
/// tens of milliseconds (Xvfb does so, and on a loaded machine for longer). Closing a window
/// drops the process's connection; the next window's connect can land in that gap. The window
/// library then fails to start, and raylib goes on to draw with the GL entry points of the
/// closed window (or none at all) and the process dies in native code, out of reach of any
/// exception handler. While this process holds a connection of its own, the server cannot
/// reset under it, so a second window (or a reopened one) always connects.
/// </summary>
internal static partial class X11Connection
{
    /// <summary>How long a local display whose socket is there may keep refusing before it counts as gone.</summary>
    public static readonly TimeSpan ResetPatience = TimeSpan.FromSeconds(3);

    private static readonly object Gate = new();
    // Never closed: closing a connection whose server has gone away makes Xlib end the process.
    private static readonly Dictionary<string, IntPtr> Held = new(StringComparer.Ordinal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// False when the held <paramref name="display"/> plainly has no OpenGL (no GLX extension): the
    /// window library would then crash in native code instead of failing. True when it has, when the
    /// display is not held, or where the X library cannot say.
    /// </summary>
    public static bool HasGlx(string display)
    {
        lock (Gate)
        {
            if (!Held.TryGetValue(display, out var d)) return true;
            try { return XQueryExtension(d, "GLX", out _, out _, out _) != 0; }
            catch (DllNotFoundException) { return true; }
            catch (EntryPointNotFoundException) { return true; }
        }
    }

    /// <summary>
    /// True when <paramref name="display"/> answers; the connection then stays open. A local
    /// display whose socket exists but refuses (it is resetting after another client left) is
    /// asked again for up to <see cref="ResetPatience"/>. Where no X library is installed, says
    /// true and lets the window library try.
    /// </summary>
    public static bool Hold(string display)
    {
        lock (Gate)
        {
            if (Held.ContainsKey(display)) return true;
            try
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                while (true)
                {
                    var d = XOpenDisplay(display);
                    if (d != IntPtr.Zero)
                    {
                        Held[display] = d;
                        return true;
                    }
                    var socket = LocalSocketPath(display);
                    if (socket == null || !File.Exists(socket)
                        || System.Diagnostics.Stopwatch.GetElapsedTime(start) >= ResetPatience) return false;
                    Thread.Sleep(10);
                }
            }
            catch (DllNotFoundException) { return true; }
            catch (EntryPointNotFoundException) { return true; }
        }
    }

    /// <summary>
    /// The socket of a display on this machine (":1", ":1.0", "unix:1"); null for a display
    /// reached over the network or a name that is not a display name.
    /// </summary>
    public static string? LocalSocketPath(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.Length != 0 && host != "unix") return null;
        var number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return null;
        return "/tmp/.X11-unix/X" + number;
    }
}
