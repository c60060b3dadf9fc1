using System.Numerics;
using Quillorn.Engine.Rendering;

namespace Quillorn.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left, y up, as touches report them)
/// and rectangles. Canvases here are overlays, whose world space is screen space, so the camera
/// arguments kept from the familiar signatures are ignored and may be null.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the local space of <paramref name="rect"/> (relative to its pivot); false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        rect.Refresh();
        if (!Matrix3x2.Invert(rect.transform.LocalToWorld, out var inv)) { localPoint = default; return false; }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);

    /// <summary>A screen point on the plane of <paramref name="rect"/> in world space (on an overlay canvas that is the point itself).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 worldPoint)
    {
        worldPoint = screenPoint;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>A UI world point to the screen: the identity for overlay canvases.</summary>
    public static Vector2 WorldToScreenPoint(object? camera, Vector2 worldPoint) => worldPoint;

    /// <summary>A local point of a rectangle to the screen (pixels, origin bottom-left).</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        rect.Refresh();
        return Vector2.Transform(localPoint, rect.transform.LocalToWorld);
    }

    /// <summary>A game-world point seen through an orthographic view to the screen (pixels, origin bottom-left).</summary>
    public static Vector2 WorldToScreenPoint(CameraView view, Vector2 worldPoint, int screenWidth, int screenHeight)
    {
        float pxPerUnit = screenHeight / (2f * view.HalfHeight);
        return new Vector2(screenWidth / 2f, screenHeight / 2f) + (worldPoint - view.Center) * pxPerUnit;
    }

    /// <summary>A screen point (pixels, origin bottom-left) to the game world seen through an orthographic view.</summary>
    public static Vector2 ScreenToWorldPoint(CameraView view, Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float unitsPerPx = 2f * view.HalfHeight / screenHeight;
        return view.Center + (screenPoint - new Vector2(screenWidth / 2f, screenHeight / 2f)) * unitsPerPx;
    }

    /// <summary>A screen point to canvas units measured from the canvas' lower-left corner.</summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screenPoint)
    {
        var rt = canvas.rectTransform;
        ScreenPointToLocalPointInRectangle(rt, screenPoint, null, out var local);
        return local - rt.rect.min;
    }
}
