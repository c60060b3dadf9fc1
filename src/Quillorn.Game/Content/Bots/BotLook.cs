using Content.Airplanes;
using Game.Airplane.Upgrade;

namespace Content.Bots;

/// <summary>
/// Draws a computer airplane in the flat vector style of the player's airplanes: its pieces with
/// a darker outline and a sheen, once as built, once scorched and once burnt out; the surface
/// look switcher shows one of the three. The propellers are the player's airplanes' own.
/// </summary>
public static class BotLook
{
    /// <summary>How far each look is darkened: intact, damaged, burnt.</summary>
    private static readonly float[] Scorch = [0f, 0.3f, 0.65f];

    public static GameObject?[] Attach(GameObject root, BotDesign design)
    {
        var looks = new GameObject?[Scorch.Length];
        float outline = 0.04f;
        var parts = design.Look.OrderBy(p => p.Order).ToArray();
        for (int k = 0; k < Scorch.Length; k++)
        {
            var look = new GameObject(k == 0 ? "Look" : k == 1 ? "DamagedLook" : "BurntLook", root.transform);
            var r = look.AddComponent<ShapeRenderer>();
            r.sortingLayerID = Game.GameLayers.AirplaneSortingLayer;
            r.sortingOrder = 5;
            foreach (var part in parts)
            {
                var color = Scorch[k] > 0 ? FlatStyle.Darker(part.Color, Scorch[k]) : part.Color;
                var s = r.AddPolygon(part.Points, color);
                bool detail = part.Name is "Marking" or "Star" or "StarBar" or "Cross" or "CrossBar" or "CanopyFrame" or "Stripe";
                if (!detail) s.Styled(outline, highlight: part.Order is 1 or 2);
            }
            // Soot patches on the damaged looks.
            if (k > 0)
            {
                var soot = Shapes.Hex("#1c1a18").WithAlpha(0.55f + 0.2f * k);
                r.AddEllipse(new Vector2(1.2f, 0.05f), new Vector2(0.55f * k, 0.25f), soot, 0, 12);
                r.AddEllipse(new Vector2(-1.1f, 0.1f), new Vector2(0.4f * k, 0.18f), soot, 0, 10);
            }
            look.SetActive(k == 0);
            looks[k] = look;
        }
        return looks;
    }

    /// <summary>One propeller per engine, turning ahead of it.</summary>
    public static IPropellerAnimator?[] Propellers(GameObject root, BotDesign design)
    {
        if (design.PropellerRadius <= 0) return [];
        var shape = new AirplaneDesign
        {
            EnginePositions = design.EnginePositions, PropellerRadius = design.PropellerRadius,
            PropellerOffset = design.PropellerOffset, PropellerColor = design.PropellerColor,
        };
        var look = new AirplaneLook();
        var list = new IPropellerAnimator?[design.EnginePositions.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var go = new GameObject("Propeller" + i, root.transform);
            go.transform.localPosition = design.EnginePositions[i] + new Vector2(design.PropellerOffset, 0);
            list[i] = look.CreatePropeller(go, shape, i);
        }
        return list;
    }
}
