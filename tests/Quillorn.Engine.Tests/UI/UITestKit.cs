/*
 * Gives UI tests an engine without a window, driven one frame at a time. UITestBase connects a
 * ScriptedInput and a RecordingRenderer to an EngineRuntime and creates a canvas. Its helpers hand
 * the next frame's input to In and run that frame with drawing on, so a test can then read widget
 * state or the recorded draw calls. EventLog can be added to an object to see which pointer events
 * reach it.
 */
using System.Numerics;
using Quillorn.Engine.Input;
using Quillorn.Engine.Rendering;
using Quillorn.Engine.UI;

namespace Quillorn.Engine.Tests.UI;

/// <summary>Records what the UI draws; measures text at a fixed width per character like the null renderer.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Tris(Vector2[] Vertices, Color Color);
    public readonly record struct TextCall(string Text, Vector2 Position, float Size, Color Color);

    /// <summary>
    /// While this is false, both the recording and the clearing in BeginFrame are skipped, so the
    /// lists keep what they held; MeasureCalls still counts.
    /// </summary>
    public bool Recording = true;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public readonly List<Tris> Triangles = new();
    public readonly List<(Rect Rect, Color Color)> Rects = new();
    public readonly List<TextCall> Texts = new();
    public readonly List<Rect> Scissors = new();
    /// <summary>
    /// Takes the colour of each recorded polygon, triangle batch, circle, ring and rectangle in
    /// call order, so it shows the order across shapes that Rects and Triangles hold apart. Text,
    /// lines, outlines, gradients and textures do not appear in it.
    /// </summary>
    public readonly List<Color> Colors = new();
    public int MeasureCalls;

    public void Clear() { Triangles.Clear(); Rects.Clear(); Texts.Clear(); Scissors.Clear(); Colors.Clear(); }

    /// <summary>
    /// Emptying the lists here leaves them with the latest frame's calls only. MeasureCalls is not
    /// reset and runs on across frames.
    /// </summary>
    public void BeginFrame(Color clear) { if (Recording) Clear(); }
    public void EndFrame() { }
    public void BeginWorld(CameraView view) { }
    public void EndWorld() { }
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) { if (Recording) Colors.Add(color); }
    /// <summary>
    /// A span cannot be stored in the list and its memory may be reused by the caller, so the
    /// vertices are copied into an array.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vector2> vertices, Color color) { if (Recording) { Triangles.Add(new Tris(vertices.ToArray(), color)); Colors.Add(color); } }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { if (Recording) Colors.Add(color); }
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { if (Recording) Colors.Add(color); }
    public void DrawRect(Rect rect, Color color) { if (Recording) { Rects.Add((rect, color)); Colors.Add(color); } }
    public void DrawRectGradientV(Rect rect, Color top, Color bottom) { }
    public void DrawRectRounded(Rect rect, float roundness, Color color) { if (Recording) { Rects.Add((rect, color)); Colors.Add(color); } }
    public void DrawRectOutline(Rect rect, float thickness, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        if (Recording) Texts.Add(new TextCall(text.ToString(), position, fontSize, color));
    }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        MeasureCalls++;
        // Half the font size per character and one line high: "Easy" at size 20 measures 40 by 20.
        // Bold makes no difference.
        return new Vector2(text.Length * fontSize * 0.5f, fontSize);
    }
    public ITexture CreateRenderTexture(int width, int height) => throw new NotSupportedException();
    public void BeginTextureMode(ITexture target) { }
    public void EndTextureMode() { }
    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint) { }
    public void PushScissor(Rect screenRect) { if (Recording) Scissors.Add(screenRect); }
    public void PopScissor() { }
    public bool SaveScreenshot(string path) => false;
}

/// <summary>Logs every pointer event an object receives, in order.</summary>
internal sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
}

/// <summary>A headless engine with a 1920×1080 screen, scripted input and a canvas.</summary>
public abstract class UITestBase : IDisposable
{
    internal readonly EngineRuntime Rt;
    internal readonly ScriptedInput In = new();
    internal readonly RecordingRenderer Screen = new();
    internal readonly Canvas Canvas;

    protected UITestBase(int width = 1920, int height = 1080)
    {
        Rt = new EngineRuntime();
        Rt.InputBackend = In;
        Screen.ScreenWidth = width;
        Screen.ScreenHeight = height;
        Rt.Renderer = Screen;
        // The input gets the same size as the renderer, so both work with one screen; the canvas
        // is created only after that.
        Rt.Input.ScreenWidth = width;
        Rt.Input.ScreenHeight = height;
        Canvas = UIFactory.CreateCanvas();
    }

    public virtual void Dispose() => Rt.Dispose();

    internal void Frame(Action<InputState>? input = null)
    {
        // Assigned on every call, so a frame without input puts null in place of the previous
        // script.
        In.Next = input;
        Rt.Frame(1.0 / 60, draw: true);
    }

    internal void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    internal void MouseTo(Vector2 p, bool down) => Frame(s => s.SetMouse(p, down));

    internal void Finger(int id, Vector2 p, bool down) => Frame(s => s.SetTouch(id, p, down));

    /// <summary>A press held for a frame, then a release at <paramref name="release"/> (default: same point).</summary>
    internal void Click(Vector2 press, Vector2? release = null)
    {
        MouseTo(press, true);
        MouseTo(release ?? press, false);
    }

    /// <summary>
    /// Reads the rectangle as it is at the time of the call, so ask again after the object has
    /// moved, for example by scrolling.
    /// </summary>
    internal static Vector2 CenterOf(Component c) => c.GetRectTransform().GetScreenRect().center;

    /// <summary>
    /// The offset is an anchoredPosition, measured from the button's anchors, and not a screen
    /// point; CenterOf gives the point to click.
    /// </summary>
    internal Button MakeButton(string name, Vector2 offset, Transform? parent = null)
    {
        var b = UIFactory.CreateButton(parent ?? Canvas.transform, name, name);
        b.GetRectTransform().anchoredPosition = offset;
        return b;
    }
}
