/*
 * Follows the star gauge through its refill, its emptying while a star runs, and the potion that
 * fills it at once. Each test gets a headless HUD and a bare GameController, whose canUseStar flag
 * shows whether the gauge has declared the star ready. Hud builds the parts and steps one frame,
 * so the first refill is already under way when a test gets the gauge; the tests then let time
 * pass and compare the fill.
 */
using Zibor.Engine.Core;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

public sealed class JaugeScriptTests : IDisposable
{
    private readonly HudFixture _hud = new();
    /// <summary>
    /// Field initialisers run in order, so the game made above exists before the controller is put
    /// into it.
    /// </summary>
    private readonly GameController _controller = HudFixture.Controller();

    public void Dispose() => _hud.Dispose();

    [Theory]
    [InlineData(null, 5f)]
    [InlineData(2.5f, 2.5f)]
    public void The_gauge_starts_empty_and_refills_over_the_fire_power_time_or_five_seconds(float? firePower, float refill)
    {
        // Has to be in the scene before Hud steps the frame that starts the gauge. With null there
        // is none, and the refill takes the default five seconds.
        if (firePower is { } seconds)
        {
            new GameObject("Fire power").AddComponent<FirePower>(f => f.seconds = seconds);
        }

        var (gauge, star) = Hud();
        Assert.False(_controller.canUseStar);
        Assert.InRange(gauge.Fill, 0f, 0.01f);

        _hud.Host.RunFor(refill / 2);
        Assert.InRange(gauge.Fill, 0.45f, 0.55f);

        // Stops just short of full, then goes just past it: for five seconds the checks fall at
        // about 2.5, 4.9 and 5.05 s.
        _hud.Host.RunFor((refill / 2) - 0.1f);
        Assert.True(gauge.Fill < 1f);
        Assert.False(star.imgCanUse!.ActiveSelf);
        Assert.False(_controller.canUseStar);

        _hud.Host.RunFor(0.15f);
        Assert.Equal(1f, gauge.Fill);
        Assert.True(_controller.canUseStar);
        Assert.True(star.imgCanUse.ActiveSelf);
        Assert.True(star.imgInUse!.ActiveSelf);
        Assert.False(gauge.IsRefilling);
    }

    /// <summary>
    /// The fill is the share of the star's time still left, held at zero: 1.25 s of 5 leaves 0.75,
    /// and 6 s leaves 0 rather than a negative fill.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0f)]
    public void The_star_empties_the_gauge_over_its_duration(float run, float fill)
    {
        var (gauge, _) = Hud();
        gauge.SetJaugeQuantity(run);
        Assert.Equal(fill, gauge.Fill, 4);

        // The star lasts as long as the hero says.
        new GameObject("Hero").AddComponent<PlatformerCharacter2D>().globalTimeFlash = new FloatEncryptedValue(10f);
        // With ten seconds from the hero, the same 1.25 s now leaves 0.875.
        gauge.SetJaugeQuantity(run);
        Assert.Equal(Math.Max(0f, 10f - run) / 10f, gauge.Fill, 4);
    }

    [Fact]
    public void A_potion_during_a_refill_fills_at_once_and_the_refill_leaves_it_full()
    {
        var (gauge, star) = Hud();
        _hud.Host.RunFor(2f);
        Assert.True(gauge.IsRefilling);

        Assert.False(_controller.canUseStar);
        star.SetJaugeToNormalPotion();
        Assert.Equal(1f, gauge.Fill);
        Assert.True(_controller.canUseStar);
        Assert.True(star.imgCanUse!.ActiveSelf);

        // Gives the running refill a chance to see the potion and end.
        _hud.Host.Step(2);
        Assert.False(gauge.IsRefilling);
        Assert.Equal(1f, gauge.Fill);
        // The stopped refill had about three seconds to go, so four more show that it does not
        // come back and overwrite the full gauge.
        _hud.Host.RunFor(4f);
        Assert.Equal(1f, gauge.Fill);
        Assert.True(_controller.canUseStar);
    }

    [Fact]
    public void A_potion_while_no_refill_runs_leaves_nothing_pending_for_the_next_refill()
    {
        var (gauge, _) = Hud();
        _hud.Host.RunFor(5.2f);
        Assert.False(gauge.IsRefilling);

        // Full already: the potion finds no refill to stop.
        gauge.FillJaugePotion();
        // A flag left set here would cut short the next refill, which the rest of the test times.
        Assert.False(gauge.fillJaugePotion);

        // The star runs and ends; the refill that follows runs its whole course.
        _controller.canUseStar = false;
        // Five seconds is the whole star when no hero is in the scene, so this empties the gauge
        // before the refill is started.
        gauge.SetJaugeQuantity(5f);
        gauge.SetJaugeToNormal();
        _hud.Host.RunFor(2.5f);
        Assert.True(gauge.IsRefilling);
        Assert.InRange(gauge.Fill, 0.45f, 0.55f);
        Assert.False(_controller.canUseStar);
        _hud.Host.RunFor(2.7f);
        Assert.Equal(1f, gauge.Fill);
        Assert.True(_controller.canUseStar);
    }

    /// <summary>
    /// Only X carries the fill, from 0 when empty to 1 when full; Y and Z stay at 1.
    /// </summary>
    [Fact]
    public void Without_a_radial_image_the_fill_is_the_objects_horizontal_scale()
    {
        var bar = new GameObject("Bar").AddComponent<JaugeScript>();
        _hud.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(0, 1, 1), bar.Transform.LocalScale);

        _hud.Host.RunFor(2.5f);
        Assert.InRange(bar.Transform.LocalScale.X, 0.45f, 0.55f);
        Assert.Equal(1f, bar.Transform.LocalScale.Y);
    }

    private (JaugeScript Gauge, StarBtn Star) Hud()
    {
        var parts = _hud.BuildHud(HudFixture.Pictures);
        return (parts.gauge!, parts.starButton!);
    }

    private sealed class FirePower : Component, IStarRefill
    {
        public float seconds;

        public float GetCurrentPower() => seconds;
    }
}
