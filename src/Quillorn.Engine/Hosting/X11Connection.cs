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
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);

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

    /// <summary>
    /// Why a held display cannot give the window an OpenGL context; null when it can, or when
    /// nothing can be asked (no X library, display not held). The window library dies in native
    /// code on such a display instead of reporting it, so this is asked before any window opens.
    /// </summary>
    public static string? OpenGlProblem(string display)
    {
        IntPtr d;
        lock (Gate)
            if (!Held.TryGetValue(display, out d)) return null;
        return GlxProblem(AskGlx(d));
    }

    /// <summary>What the X server and the OpenGL library said about GLX on one display.</summary>
    internal readonly record struct GlxFacts(bool Extension, bool GlLibrary, int Major = 0, int Minor = 0, int WindowConfigs = 0);

    /// <summary>The window library needs GLX 1.3 (it picks its pixel format by frame-buffer config) and one windowable RGBA, double-buffered config.</summary>
    internal static string? GlxProblem(GlxFacts f)
    {
        if (!f.Extension) return "the display offers no OpenGL (its X server has no GLX extension)";
        if (!f.GlLibrary) return "no OpenGL library is installed (libGLX.so.0 / libGL.so.1 not found)";
        if (f.Major < 1 || (f.Major == 1 && f.Minor < 3)) return $"the display's OpenGL is too old (GLX {f.Major}.{f.Minor}, 1.3 needed)";
        if (f.WindowConfigs <= 0) return "the display offers no OpenGL format a window can use";
        return null;
    }

    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1"];

    private static unsafe GlxFacts AskGlx(IntPtr display)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0) return new GlxFacts(false, false);
        foreach (var name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glXQueryVersion", out var qv) || !NativeLibrary.TryGetExport(lib, "glXChooseFBConfig", out var cf)) continue;
            int major, minor;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)qv)(display, &major, &minor) == 0) return new GlxFacts(true, true);
            if (major < 1 || (major == 1 && minor < 3)) return new GlxFacts(true, true, major, minor);
            // GLX_X_RENDERABLE, GLX_DRAWABLE_TYPE = WINDOW_BIT, GLX_RENDER_TYPE = RGBA_BIT, GLX_DOUBLEBUFFER, end
            int* attribs = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 5, 1, 0 };
            int count = 0;
            var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)cf)(display, XDefaultScreen(display), attribs, &count);
            if (configs != IntPtr.Zero) _ = XFree(configs);
            return new GlxFacts(true, true, major, minor, configs == IntPtr.Zero ? 0 : count);
        }
        return new GlxFacts(true, false);
    }
}
