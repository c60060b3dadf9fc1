using Quillorn.Engine.UI;

namespace Game.UI.Kit;

/// <summary>
/// A panel as the layout checks see it: the object that opens it, the plate everything must stay
/// on, and the parts (texts, buttons, rows) that must neither overlap nor leave the plate.
/// </summary>
public sealed class PanelLayout
{
    public PanelLayout(string name, GameObject root, RectTransform plate)
    {
        Name = name;
        Root = root;
        Plate = plate;
    }

    public string Name { get; }
    public GameObject Root { get; }
    public RectTransform Plate { get; }
    public List<(string Name, RectTransform Rect)> Parts { get; } = new();

    public T Add<T>(string name, T part) where T : Component
    {
        Parts.Add((name, part.GetRectTransform()));
        return part;
    }
}
