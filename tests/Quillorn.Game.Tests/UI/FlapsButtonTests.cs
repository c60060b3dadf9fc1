/*
 * Checks that one press of the flaps button switches its lamp once, however many wings confirm it.
 */
using Game.UI;
using Game.UI.Controls;
using Quillorn.Engine;

namespace Quillorn.Game.Tests.UI;

public sealed class FlapsButtonTests : IDisposable
{
    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void OnePressLightsTheLampOnceHoweverManyWingsConfirm(int wings)
    {
        var hud = FlightHud.Build();
        _rig.Frame();
        var controls = hud.Controls;
        // Every handler calls done, so a lamp switched per confirmation would be dark again after
        // one press with 2 or 4 wings.
        for (int i = 0; i < wings; i++)
            controls.onButtonPressed += (name, done) => { if (name == "flaps") done?.Invoke(); };
        controls.Flaps_StatusChange();
        Assert.True(controls.btn_flap_isActive!.activeSelf);
        controls.Flaps_StatusChange();
        Assert.False(controls.btn_flap_isActive!.activeSelf);
    }
}
