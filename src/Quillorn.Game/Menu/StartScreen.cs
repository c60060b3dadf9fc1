using Quillorn.Engine.Rendering;

namespace Menu;

/// <summary>The start screen over the menu sky: the game's title and the way into a flight.</summary>
public sealed class StartScreen : Behaviour, IDrawPass
{
    public int Order => 50;

    public static readonly Color Cream = Color.FromHex("#F3EBDD");
    public static readonly Color Navy = Color.FromHex("#1B2A49");
    public static readonly Color Signal = Color.FromHex("#E8702A");

    protected override void OnEnable() => EngineRuntime.Current.DrawPasses.Add(this);
    protected override void OnDisable() => EngineRuntime.Current.DrawPasses.Remove(this);

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(Quillorn.Engine.Input.Key.Escape)) Application.Quit();
    }

    public void Draw(IRenderer r)
    {
        float s = r.ScreenHeight / 1080f;
        float cx = r.ScreenWidth / 2f;
        const string title = "QUILLORN";
        float size = 150 * s;
        var m = r.MeasureText(title, size, bold: true);
        r.DrawText(title, new Vector2(cx - m.X / 2 + 5 * s, 150 * s + 6 * s), size, Navy.WithAlpha(0.45f), bold: true);
        r.DrawText(title, new Vector2(cx - m.X / 2, 150 * s), size, Cream, bold: true);
        const string sub = "propeller combat";
        float subSize = 40 * s;
        var ms = r.MeasureText(sub, subSize);
        r.DrawText(sub, new Vector2(cx - ms.X / 2, 150 * s + size + 4 * s), subSize, Signal);
    }
}
