/*
 * Puts two text managers on zero-sized nodes centred under the HUD root, fills in their settings
 * and returns both, so the caller holds the only references handed out here.
 */
using Game.UI.Kit;
using Quillorn.Engine.UI;
using static Game.UI.Kit.UiKit;

namespace Game.UI.Hud;

/// <summary>The two floating-text managers in the middle of the HUD: button confirmations above, damage below.</summary>
public static class FloatingTexts
{
    public static (BtnPressTextManager Buttons, DamageTextManager Damage) Build(Transform root)
    {
        var btnRt = Centred(root, "Button texts", Vector2.Zero, Vector2.Zero);
        var buttons = btnRt.gameObject.AddComponent<BtnPressTextManager>();
        buttons.rect = btnRt.transform;
        buttons.basePosition = new Vector3(0, 250, 0);
        buttons.dispersionPositions = new Vector3(220, 50, 0);
        buttons.standartSize = new Vector3(HudTexts.FloatingTextSize, 0);
        buttons.posCount = 5;
        buttons.dictionary = HudTexts.Templates(HudTexts.ButtonIds, GameTheme.Cream);

        var dmgRt = Centred(root, "Damage texts", Vector2.Zero, Vector2.Zero);
        var damage = dmgRt.gameObject.AddComponent<DamageTextManager>();
        damage.rect = dmgRt.transform;
        damage.basePosition = new Vector3(0, -20, 0);
        // Damage spreads twice as wide as the button texts, 440 against 220. The bases, 250 and
        // −20, lie 270 units apart, far more than the vertical dispersion of 50, which keeps the
        // two groups from mixing.
        damage.dispersionPositions = new Vector3(440, 50, 0);
        damage.standartSize = new Vector3(HudTexts.FloatingTextSize, 0);
        damage.posCount = 9;
        damage.dictionary = HudTexts.Templates(HudTexts.DamageIds, GameTheme.Orange);
        return (buttons, damage);
    }
}
