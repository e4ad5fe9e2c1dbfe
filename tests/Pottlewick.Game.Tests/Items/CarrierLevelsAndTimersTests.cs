/*
 * Checks what a carrier's levels, boosts and mat contacts do to its prices, limits and timers.
 * Price rows call the static price function directly, while the other tests drive the carrier of a
 * CarrierTestStore built afresh for each case. Those tests set fields by hand, move the carrier on
 * or off mats and step frames, then read the carrier's public state. Two carrier lists, one for
 * input mats and one for output mats, decide when a contact counts as ended. The upgrade price
 * variant is static, so a test that switches it must put it back.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Animation;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Items;

public sealed class CarrierLevelsAndTimersTests : IDisposable
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the price shown at the last level is
    /// aliased here as one.
    /// </summary>
    private const int Max = PlayerController.MaxLevelPrice;
    private readonly CarrierTestStore _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The rows fix the factors. Control uses 0.8, 1.6 and 2.8 for carrying and 1.2, 3 and 5.6 for
    /// speed; NewUpgradePrices uses 1.2, 1.5 and 1.8, and 1.4, 1.7 and 2. From level 3 the price is
    /// Max. Fractions round up: 333 × 0.8 = 266.4 gives 267, and 7 × 5.6 = 39.2 gives 40. Whole
    /// products must stay put, so 45000 × 2.8 is 126000 and not one more through floating-point
    /// error.
    /// </summary>
    [Theory]
    [InlineData(100, 0, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 80)]
    [InlineData(100, 1, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 160)]
    [InlineData(100, 2, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 280)]
    [InlineData(100, 3, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, Max)]
    [InlineData(100, 0, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.Control, 120)]
    [InlineData(100, 1, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.Control, 300)]
    [InlineData(100, 2, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.Control, 560)]
    [InlineData(100, 7, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.Control, Max)]
    [InlineData(100, 0, UpgradeType.CarryUpgrade, ABAnimalUpgrade.NewUpgradePrices, 120)]
    [InlineData(100, 1, UpgradeType.CarryUpgrade, ABAnimalUpgrade.NewUpgradePrices, 150)]
    [InlineData(100, 2, UpgradeType.CarryUpgrade, ABAnimalUpgrade.NewUpgradePrices, 180)]
    [InlineData(100, 0, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.NewUpgradePrices, 140)]
    [InlineData(100, 1, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.NewUpgradePrices, 170)]
    [InlineData(100, 2, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.NewUpgradePrices, 200)]
    [InlineData(100, 3, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.NewUpgradePrices, Max)]
    [InlineData(333, 0, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 267)]
    [InlineData(7, 2, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.Control, 40)]
    [InlineData(2500, 1, UpgradeType.SpeedUpgrade, ABAnimalUpgrade.AnimalUpgrade, 7500)]
    [InlineData(45000, 2, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 126000)]
    [InlineData(0, 0, UpgradeType.CarryUpgrade, ABAnimalUpgrade.Control, 0)]
    public void Upgrade_prices_are_the_exact_ceiling_of_base_times_factor_by_level_and_variant(int basePrice, int level, UpgradeType upgrade, ABAnimalUpgrade variant, int expected) =>
        Assert.Equal(expected, PlayerController.UpgradePrice(basePrice, level, upgrade, variant));

    [Fact]
    public void A_carrier_prices_its_next_levels_from_its_own_base_and_levels_under_the_variant_switch()
    {
        var carrier = _store.Carrier;
        carrier.workerPriceForUpgrade = 100;
        carrier.currentStackLevel = 1;
        carrier.currentSpeedLevel = 0;
        // Each price uses its own level: stack level 1 gives 100 × 1.6, speed level 0 gives 100 ×
        // 1.2.
        Assert.Equal((160, 120), (carrier.GetWorkerStackUpgradePrice(), carrier.GetWorkerSpeedUpgradePrice()));

        // The variant belongs to the type, not to this carrier, so the finally block restores it
        // even when the assertion fails; otherwise later tests would see the wrong prices.
        PlayerController.UpgradePriceVariant = ABAnimalUpgrade.NewUpgradePrices;
        try
        {
            Assert.Equal((150, 140), (carrier.GetWorkerStackUpgradePrice(), carrier.GetWorkerSpeedUpgradePrice()));
        }
        finally
        {
            PlayerController.UpgradePriceVariant = ABAnimalUpgrade.Control;
        }
    }

    /// <summary>
    /// The limit and the price stop at different levels: level 3 already shows Max while carrying
    /// 6, and level 4 reaches the cap of 7, which level 5 does not pass.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 80)]
    [InlineData(1, 4, 160)]
    [InlineData(2, 5, 280)]
    [InlineData(3, 6, Max)]
    [InlineData(4, 7, Max)]
    [InlineData(5, 7, Max)]
    public void A_worker_carries_level_plus_3_up_to_7_and_is_at_its_last_stack_level_from_level_3(int level, int limit, int price)
    {
        var worker = _store.Carrier;
        // With capacity at 0 the carrying limit follows the stack level.
        worker.capacity = 0;
        worker.workerPriceForUpgrade = 100;
        worker.currentStackLevel = level;

        worker.CheckPlayerUpgrade();

        Assert.Equal(limit, worker.carryingLimit);
        Assert.Equal(price, worker.GetWorkerStackUpgradePrice());
        // The point above the head rises 1.5 per item carried: a limit of 3 puts it at 7, a limit
        // of 7 at 13.
        Assert.Equal((limit * 1.5f) + 2.5f, worker.maxSlotTransform!.LocalPosition.Y);
    }

    [Fact]
    public void Buying_capacity_raises_the_level_applies_it_and_shows_the_capacity_text_0_4_s_later_for_3_s()
    {
        var worker = _store.Carrier;
        worker.capacity = 0;
        // Created switched off, so finding it active later shows that the upgrade turned it on.
        worker.upgradePS = _store.Scene.CreateObject("Burst", worker.Object, active: false);

        worker.UpgradeCarryingLimit();

        Assert.Equal((1, 4), (worker.currentStackLevel, worker.carryingLimit));
        Assert.Equal(UpgradeType.CarryUpgrade, worker.justUpgradeType);
        // The checks bracket both moments. The text is missing at 0.35 s and there at 0.45 s, so
        // it appears around 0.4 s; it is still on at 3.35 s and off at 3.55 s, which fits 3 s of
        // display.
        _store.StepSeconds(0.35);
        Assert.Null(worker.upgradeCarryTextObj);
        _store.StepSeconds(0.1);
        Assert.True(worker.upgradePS.ActiveSelf);
        Assert.True(worker.upgradeCarryTextObj!.ActiveInHierarchy);
        _store.StepSeconds(2.9);
        Assert.True(worker.upgradeCarryTextObj.ActiveSelf);
        _store.StepSeconds(0.2);
        Assert.False(worker.upgradeCarryTextObj.ActiveSelf);
    }

    [Fact]
    public void A_second_speed_boost_during_the_first_only_resets_the_time_left()
    {
        var carrier = _store.Carrier;
        var animator = carrier.Object.AddComponent<Animator>();
        var controller = new AnimatorController("carrier");
        // The parameter has to exist on the controller for the carrier's speed to be readable
        // through the animator.
        controller.AddFloat("PlayerSpeedMultiplier", 1f);
        animator.Controller = controller;
        carrier.animator = animator;
        SettingApplier.Apply(carrier, "speed", 10f);

        carrier.BoostSpeedBy(5, 2);
        Assert.Equal(15, carrier.speed);
        // The animation multiplier is speed divided by 23, so it must follow the boost up and, at
        // the end, back down to 10 / 23.
        Assert.Equal(15f / 23f, animator.GetFloat("PlayerSpeedMultiplier"), 5);
        _store.StepSeconds(1);
        carrier.BoostSpeedBy(5, 3);

        // The speed stays at 10 + 5 and does not climb to 20. The new duration replaces the second
        // still left of the first boost, so the timer reads 3 and not 4.
        Assert.Equal(15, carrier.speed);
        Assert.Equal(3, carrier.boosterTimer);
        // Counted from the second boost: still on after 2.9 s, over after 3.1 s, with the starting
        // speed restored.
        _store.StepSeconds(2.9);
        Assert.True(carrier.isBoosterOn);
        _store.StepSeconds(0.2);
        Assert.False(carrier.isBoosterOn);
        Assert.Equal(10, carrier.speed);
        Assert.Equal(10f / 23f, animator.GetFloat("PlayerSpeedMultiplier"), 5);
    }

    [Fact]
    public void Delivery_and_payment_timers_restart_from_zero_only_when_the_last_receiving_mat_is_left()
    {
        var carrier = _store.Carrier;
        _store.Place<TestInputMat>("ReceivingMat", CarrierTestStore.ReceivingAt + new Vector3(2, 0, 0));
        // The mats are 2 apart, so the point between them touches both, and moving 2 further
        // leaves only the second.
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(1, 0, 0));
        _store.Step();
        Assert.Equal(2, carrier.matInputControllerList.Count);
        (carrier.currentCashDelayDropOff, carrier.currentDropOffRateForCash) = (0.7f, 0.3f);

        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(3, 0, 0));
        // The hand-set timer values must survive this step, since one mat remains in the list;
        // clearing them here would make the carrier wait again on a mat it never left.
        _store.Step();
        Assert.Single(carrier.matInputControllerList);
        Assert.True(carrier.isOnInputMat);
        Assert.Equal((0.7f, 0.3f), (carrier.currentCashDelayDropOff, carrier.currentDropOffRateForCash));

        _store.MoveCarrierTo(CarrierTestStore.Away);
        _store.Step();
        Assert.Empty(carrier.matInputControllerList);
        Assert.Null(carrier.currentMatInputInstance);
        Assert.False(carrier.isOnInputMat);
        // With the list empty, the input mat timer is cleared along with the two cash timers.
        Assert.Equal((0f, 0f, 0f), (carrier.currentCashDelayDropOff, carrier.currentDropOffRateForCash, carrier.currentDropOffRateForInputMat));
    }

    [Fact]
    public void Pick_up_timers_restart_from_zero_when_the_last_output_mat_is_left()
    {
        var carrier = _store.Carrier;
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.Step(2);
        Assert.True(carrier.isOnOutputMat);
        // The timer must be running before the carrier leaves, or the zero at the end would prove
        // nothing.
        Assert.True(carrier.currentPickUpRateForOutputMat > 0);

        _store.MoveCarrierTo(CarrierTestStore.Away);
        _store.Step();

        Assert.False(carrier.isOnOutputMat);
        Assert.Null(carrier.currentMatOutputInstance);
        Assert.Equal(0, carrier.currentPickUpRateForOutputMat);
    }

    [Fact]
    public void Leaving_one_of_two_cash_mats_keeps_the_carrier_collecting_from_the_other()
    {
        var carrier = _store.Carrier;
        _store.Output.isCashOnly = true;
        var second = _store.Place<MatOutputController>("OutputMat", new Vector3(2, 0, 0));
        second.isCashOnly = true;
        _store.MoveCarrierTo(new Vector3(1, 0, 0));
        _store.Step();
        // A cash-only mat raises the cash flag instead of the ordinary output flag.
        Assert.True(carrier.isOnOutputCashMat);
        Assert.False(carrier.isOnOutputMat);

        _store.MoveCarrierTo(new Vector3(3, 0, 0));
        _store.Step();
        Assert.True(carrier.isOnOutputCashMat);
        // Leaving the first mat must remove just that one and make the second current, without
        // dropping the cash flag in between.
        Assert.Same(second, Assert.Single(carrier.matOutputControllerList));
        Assert.Same(second, carrier.currentMatOutputInstance);

        _store.MoveCarrierTo(CarrierTestStore.Away);
        _store.Step();
        Assert.False(carrier.isOnOutputCashMat);
        Assert.Empty(carrier.matOutputControllerList);
    }

    [Fact]
    public void Leaving_one_of_two_mats_asking_for_cash_keeps_paying_the_one_still_underfoot()
    {
        var carrier = _store.Carrier;
        var first = _store.Receiving;
        var second = _store.Place<TestInputMat>("ReceivingMat", CarrierTestStore.ReceivingAt + new Vector3(2, 0, 0));
        // Requesting cash puts both mats under the cash flag, so isOnInputMat stays false even
        // though the carrier stands on them.
        first.IsRequestingCash = second.IsRequestingCash = true;
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(1, 0, 0));
        _store.Step();
        Assert.True(carrier.isOnInputCashMat);
        Assert.False(carrier.isOnInputMat);
        // Raised by hand to show that moving on to the remaining mat sets the multiplier back to 1
        // while payment itself goes on.
        carrier.cashDropOfffMultiplier = 3;

        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(3, 0, 0));
        _store.Step();

        Assert.True(carrier.isOnInputCashMat);
        Assert.Same(second, carrier.currentMatInputInstance);
        Assert.Equal(1, carrier.cashDropOfffMultiplier);
    }

    [Fact]
    public void A_completed_mat_that_sends_the_carrier_away_is_forgotten_as_if_left()
    {
        var carrier = _store.Carrier;
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        _store.Step();
        Assert.Same(_store.Receiving, carrier.currentMatInputInstance);

        // Called directly, with the carrier still standing on the mat and no step taken, so the
        // cleared state can only come from this call and not from movement.
        carrier.OnTriggerExitCalledByMatInput(_store.Receiving);

        Assert.Empty(carrier.matInputControllerList);
        Assert.False(carrier.isOnInputMat);
        Assert.Null(carrier.currentMatInputInstance);
    }
}
