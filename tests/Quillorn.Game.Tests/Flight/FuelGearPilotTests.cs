/*
 * Checks fuel burning and refilling, the repair point, the tank capacity lookup, the landing gear
 * with its brakes, and the pilot's effect on control. Much of the state is static: the tank list
 * and its thrust factor, the gear status, the session mode and the last messages. A test therefore
 * creates a FlightFixture first, which resets these statics, and only then adds its components.
 * Some tests build bare components and call them directly; others assemble an airplane and run the
 * engine until its loops have started.
 */
using Game.Airplane;
using Game.Airplane.Components;
using Game.Airplane.Upgrade;
using Game.Load;
using Quillorn.Engine;
using static Game.Airplane.Params;

namespace Quillorn.Game.Tests.Flight;

public class FuelGearPilotTests
{
    /// <summary>
    /// Builds two tanks of capacity 100 without an airplane. With the default priorities B (2)
    /// comes before A (1) in the sorted list, which is the order the fuel tests rely on. The sort
    /// runs last because it needs both priorities to be set.
    /// </summary>
    private static (FuelTankComponent A, FuelTankComponent B) TwoTanks(FlightFixture f, float a, float b, short prioA = 1, short prioB = 2)
    {
        var ta = new GameObject("A").AddComponent<FuelTankComponent>();
        var tb = new GameObject("B").AddComponent<FuelTankComponent>();
        ta._priorityDecresement = prioA; tb._priorityDecresement = prioB;
        ta._fuelTankVolumeNewUpgradeData.m_max_size = 100; tb._fuelTankVolumeNewUpgradeData.m_max_size = 100;
        ta.ActiveCapacity = a; tb.ActiveCapacity = b;
        FuelTankComponent.SortByPriorityDecreasement();
        return (ta, tb);
    }

    [Fact]
    public void Fuel_drains_from_the_highest_priority_tank_first()
    {
        using var f = new FlightFixture();
        var (a, b) = TwoTanks(f, 100, 100);
        // B gives its whole 100 and A the remaining 50, so A keeps 50 and the fuel factor stays at
        // 1.
        FuelTankComponent.DecreaseActiveCapacityAtAll(150);
        Assert.Equal(0f, b.ActiveCapacity);
        Assert.Equal(50f, a.ActiveCapacity);
        Assert.Equal(1, FuelTankComponent.TractiveEffortValue);
    }

    [Fact]
    public void Only_the_burn_step_that_finds_every_tank_empty_cuts_the_fuel_factor()
    {
        using var f = new FlightFixture();
        TwoTanks(f, 10, 0);
        // Only 10 units exist, so the tanks end at zero and the other 15 are not owed. This step
        // still found fuel, so the factor stays at 1 and no message appears until the next call.
        FuelTankComponent.DecreaseActiveCapacityAtAll(25);
        Assert.True(FuelTankComponent.IsEmptyAtAll);
        Assert.Equal(1, FuelTankComponent.TractiveEffortValue);
        Assert.Null(AirplaneMessages.LastButtonText);
        FuelTankComponent.DecreaseActiveCapacityAtAll(1);
        Assert.Equal(0, FuelTankComponent.TractiveEffortValue);
        Assert.Equal("FuelEmpty", AirplaneMessages.LastButtonText);
    }

    [Fact]
    public void Refilling_empty_tanks_fills_in_list_order_and_restores_the_fuel_factor()
    {
        using var f = new FlightFixture();
        var (a, b) = TwoTanks(f, 0, 0);
        // Empty tanks alone do not cut the factor; a burn step has to find them empty first.
        // Without this call the test could not show that refilling brings the factor back from 0
        // to 1.
        FuelTankComponent.DecreaseActiveCapacityAtAll(1);
        Assert.Equal(0, FuelTankComponent.TractiveEffortValue);
        // B is first in the sorted list and has room for all 30, so nothing is left for A.
        new ResourceCompletion { m_fuel = 30 }.FillUpFuel();
        Assert.Equal(30f, b.ActiveCapacity);
        Assert.Equal(0f, a.ActiveCapacity);
        Assert.Equal(1, FuelTankComponent.TractiveEffortValue);
    }

    [Fact]
    public void The_fuel_loop_burns_usage_times_throttle_each_step_after_assembly()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Seconds(3); // the gauge sweeps up before the burn starts
        Assert.True(MainAirplaneControlHelper.IsLoaded);
        Assert.True(plane.Upgrades.GetComponent<FuelUpgrade>()!.IsBurning);
        var tank = plane.Part<FuelTankComponent>(AirplaneTagName.FuelTank);
        // The armor was built with 100 hit points; the value 80 comes from the fuel upgrade and
        // shows that assembly applied it.
        Assert.Equal(80, plane.Armors[AirplaneTagName.FuelTank].HP); // upgraded hit points
        float before = tank.ActiveCapacity;
        f.Throttle(0.5f);
        f.Seconds(1);
        // Fuel usage 0.5 times throttle 0.5 is 0.25 a step, and 50 steps in the second make 12.5.
        Assert.Equal(12.5f, before - tank.ActiveCapacity, 2);
        // The gauge shows the share of this airplane's own full tanks.
        Assert.Equal(tank.ActiveCapacity / tank.Capacity, f.Ui.LastFuelPosition, 5);
    }

    [Fact]
    public void The_gauge_reads_full_at_the_start()
    {
        using var f = new FlightFixture();
        f.BuildFighter();
        f.Seconds(3);
        Assert.Equal(1f, f.Ui.LastFuelPosition, 4);
    }

    [Fact]
    public void A_repair_point_refills_a_destroyed_tank_and_restores_guns_and_bombs()
    {
        using var f = new FlightFixture();
        var plane = f.Build(
            (AirplaneTagName.Engine0, typeof(EngineComponent), FlightFixture.EngineTable),
            (AirplaneTagName.Propeller0, typeof(PropellerComponent), [new(0f, "full_0")]),
            (AirplaneTagName.FuelTank, typeof(FuelTankComponent), [new(0f, "Death")]),
            (AirplaneTagName.GunMachine0, typeof(GunMachineComponent), [new(0f, "full_0")]),
            (AirplaneTagName.GunMachine1, typeof(GunMachineComponent), [new(0f, "full_0")]));
        f.Seconds(3);
        var tank = plane.Part<FuelTankComponent>(AirplaneTagName.FuelTank);
        // The damage is far above the tank's hit points, so it is destroyed in one hit, and the
        // frames that follow let the loss take effect.
        plane.Armors[AirplaneTagName.FuelTank].DecreaseHP(1000);
        f.Frames(2);
        Assert.True(tank.IsDead);
        Assert.Equal(0f, tank.ActiveCapacity);
        var guns = GunMachineComponent.Instances;
        Assert.Equal(2, guns.Count);
        // The first number is the full load that a restore returns to, the second the rounds left
        // now. Both guns start empty, so a count of 300 can only come from the repair point.
        foreach (var g in guns) g.UpgradeAmmunitionData = new global::Game.Fight.Fire.FireAmmunitionUpgradeData(300, 0);
        plane.Armors[AirplaneTagName.GunMachine1].DecreaseHP(1000);
        var bombs = plane.Upgrades.AddComponent<BombUpgrade>();
        bombs.m_data = [new global::Game.Fight.Bombs.BombUpgradeData(global::Game.Fight.Bombs.BombTypes._50, 4)];
        bombs.Load();
        bombs.CurrentData.TakeOne();
        bombs.CurrentData.TakeOne();
        // The value -1 cannot be a bomb count, so it shows whether the event fired. Subscribing
        // after the two bombs are taken means only the restore from 2 to 4 is heard.
        int heard = -1;
        bombs.CurrentData.onCountChange += n => heard = n;

        new ResourceCompletion { m_fuel = 60, m_restoreAmmunition = true, m_restoreBomb = true }.Invoke();
        Assert.Equal(60f, tank.ActiveCapacity);              // the one tank takes fuel again
        Assert.Equal(1, FuelTankComponent.TractiveEffortValue);
        Assert.Equal(300, plane.Part<GunMachineComponent>(AirplaneTagName.GunMachine0).UpgradeAmmunitionData.Count);
        Assert.Equal(0, plane.Part<GunMachineComponent>(AirplaneTagName.GunMachine1).UpgradeAmmunitionData.Count); // a destroyed gun stays empty
        Assert.Equal(4, bombs.CurrentData.Count);
        Assert.Equal(4, heard);
    }

    [Fact]
    public void Mode_capacity_overrides_the_table_in_free_flight()
    {
        using var f = new FlightFixture();
        var fu = new GameObject("u").AddComponent<FuelUpgrade>();
        fu.m_volume_data = [new FuelTankVolumeNewUpgradeData { m_max_size = 900 }];
        Assert.Equal(900f, fu.GetAddData(AirplaneType.BF109));
        FlightSession.Mode = global::Game.Params.GameMode.Free;
        FlightSession.ModeFuelCapacity = 4000;
        Assert.Equal(4000f, fu.GetAddData(AirplaneType.BF109));
        // The table has one row, so level 5 finds no record. The mode capacity must also go back
        // to 0, because a positive one would hide the table's answer in free flight.
        UpgradeLevels.AdditionalLevel = (_, _) => 5; // out of the table: empty record
        FlightSession.ModeFuelCapacity = 0;
        Assert.Equal(0f, fu.GetAddData(AirplaneType.BF109));
    }

    /// <summary>
    /// A refused request leaves the gear On and reports it as unavailable: the SPAD_S7 is refused
    /// even with a sound gear, and the BF109 once its gear is killed. A damaged gear still
    /// retracts.
    /// </summary>
    [Theory]
    [InlineData(AirplaneType.SPAD_S7, GearComponent.GearAliveStatus.Normal, "GearUnavailable", GearComponent.GearEnableStatus.On)]
    [InlineData(AirplaneType.BF109, GearComponent.GearAliveStatus.Killed, "GearUnavailable", GearComponent.GearEnableStatus.On)]
    [InlineData(AirplaneType.BF109, GearComponent.GearAliveStatus.Damaged, "GearOff", GearComponent.GearEnableStatus.Off)]
    public void Raising_the_gear(AirplaneType type, GearComponent.GearAliveStatus alive, string message, GearComponent.GearEnableStatus after)
    {
        using var f = new FlightFixture();
        AirplaneLoadController.Airplane = type;
        new GameObject("gear").AddComponent<GearComponent>();
        GearComponent.AliveStatus = alive;
        // The setter does the work: it decides whether the change is allowed, sets the message and
        // may leave the old value in place. AliveStatus has to be set before it.
        GearComponent.EnableStatus = GearComponent.GearEnableStatus.Off;
        Assert.Equal(message, AirplaneMessages.LastButtonText);
        Assert.Equal(after, GearComponent.EnableStatus);
    }

    /// <summary>
    /// Stands in for the wheel collider and keeps the last material it was given, so the swap can
    /// be checked without physics.
    /// </summary>
    private sealed class Wheel : IGearWheel
    {
        public bool Enabled { get; set; } = true;
        public GearMaterial? Material;
        public void SetMaterial(GearMaterial material) => Material = material;
    }

    [Fact]
    public void The_brake_button_swaps_materials_only_while_the_wheel_collider_is_on()
    {
        using var f = new FlightFixture();
        var gear = new GameObject("gear").AddComponent<GearComponent>();
        var wheel = new Wheel();
        // The wheel is attached before the first frames run, so the component starts with it in
        // place.
        gear._collider = wheel;
        f.Frames(2);
        Assert.Equal(GearComponent.BreakStatus.Active, GearComponent.breakStatus);
        bool confirmed = false;
        f.Input.RaiseButtonPressed("breaks", () => confirmed = true);
        Assert.True(confirmed);
        Assert.Equal(GearComponent.BreakStatus.Deactive, GearComponent.breakStatus);
        // Material 0 is the one that goes with released brakes.
        Assert.Same(gear.gearMaterials[0], wheel.Material);
        wheel.Enabled = false;
        // With the wheel off, a second press must not turn the brakes back on, and a null callback
        // is accepted.
        f.Input.RaiseButtonPressed("breaks", null);
        Assert.Equal(GearComponent.BreakStatus.Deactive, GearComponent.breakStatus);
    }

    [Fact]
    public void A_pilot_whose_armor_is_gone_reads_dead_and_cuts_thrust_and_deflection()
    {
        using var f = new FlightFixture();
        var plane = f.BuildFighter();
        f.Frames(5);
        Assert.True(PilotComponent.IsAlive);
        // All 100 hit points go without raising events, so IsAlive has to reflect the armor itself
        // and not wait for a notification.
        plane.Armors[AirplaneTagName.Pilot].DecreaseHP_withoutEvents(100, false);
        Assert.False(PilotComponent.IsAlive);
        Assert.Equal(0, PilotComponent.MainControlValue);
    }
}
