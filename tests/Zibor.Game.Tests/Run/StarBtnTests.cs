/*
 * Checks the star button of the level HUD together with the game controller that holds canUseStar.
 * Each test builds the HUD through Hud() once the fixture and the controller exist, then lets time
 * pass, taps the button or calls it directly. It then reads the button's pictures, counter and
 * flags, which have to agree with the gauge and with the controller.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Run;

public sealed class StarBtnTests : IDisposable
{
    private readonly HudFixture _hud = new();
    private readonly GameController _controller = HudFixture.Controller();

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void At_start_the_button_registers_itself_and_the_star_is_not_usable()
    {
        var star = Hud().starButton!;

        Assert.Same(star, _controller.strBtn);
        Assert.False(_controller.canUseStar);
        Assert.False(star.isInUse);
        Assert.False(star.imgCanUse!.ActiveSelf);
        Assert.False(star.imgInUse!.ActiveSelf);
        Assert.False(star.txtStar!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_starts_the_star_only_while_it_is_usable_and_the_run_is_under_way()
    {
        var star = Hud().starButton!;
        var centre = HudFixture.Centre(star.GameObject);
        GameController.startedPlaying = true;

        // The gauge is still filling.
        _hud.Host.Tap(centre);
        Assert.False(star.isInUse);

        _hud.Host.RunFor(5.2f);
        Assert.True(_controller.canUseStar);

        // Beside the button, or after the finish line, nothing starts.
        _hud.Host.Tap(centre - new Vector2(LevelHud.StarButtonSize, 0));
        GameController.finishedPlaying = true;
        _hud.Host.Tap(centre);
        // Covers both taps above: neither may start the star, and a refused tap must not use it
        // up.
        Assert.False(star.isInUse);
        Assert.True(_controller.canUseStar);

        GameController.finishedPlaying = false;
        _hud.Host.Tap(centre);
        Assert.True(star.isInUse);
        Assert.False(_controller.canUseStar);
        Assert.False(star.imgCanUse!.ActiveSelf);

        // In use, a second tap changes nothing.
        star.isInUse = false;
        // The flag was cleared by hand so that a second start would show. canUseStar is still
        // false, so this tap must leave it cleared.
        _hud.Host.Tap(centre);
        Assert.False(star.isInUse);
    }

    [Fact]
    public void The_star_burst_plays_at_the_world_point_under_the_button()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(-40f, 1f, -10f);
        var star = Hud().starButton!;

        var point = ((IStarButton)star).Transform.Position;

        var canvas = HudFixture.Centre(star.GameObject);
        // The canvas point (960, 540) falls on the camera's own position and 100 canvas units make
        // one world unit: a canvas X of 1060 gives -40 + 1 = -39.
        Assert.Equal(-40f + ((canvas.X - 960f) / 100f), point.X, 3);
        Assert.Equal(1f + ((canvas.Y - 540f) / 100f), point.Y, 3);
    }

    [Fact]
    public void The_ready_pictures_show_when_the_gauge_is_full_and_go_when_the_star_starts()
    {
        var star = Hud().starButton!;

        _hud.Host.RunFor(5.2f);
        Assert.True(star.imgCanUse!.ActiveSelf);
        Assert.True(star.imgInUse!.ActiveSelf);

        // Called directly, without a tap or a run under way, so only its effect on the flag and
        // the pictures is tested.
        star.SetInUse(true);
        Assert.True(star.isInUse);
        Assert.False(star.imgCanUse.ActiveSelf);
        Assert.False(star.imgInUse.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "001")]
    [InlineData(12, "012")]
    [InlineData(1234, "1234")]
    public void The_used_star_counter_shows_three_digits_and_its_badge(int used, string shown)
    {
        var star = Hud().starButton!;

        // The number is padded to three digits but not cut to them: 12 gives 012, while 1234 stays
        // whole.
        star.SetCounterUsedStar(new EncryptedValue(used));

        Assert.Equal(shown, star.txtStar!.Text);
        Assert.True(star.txtStar.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_potion_taken_in_the_run_fills_the_gauge_through_the_button()
    {
        var parts = Hud();
        // The potion comes after one second, not the 5.2 that other tests wait for a full gauge,
        // so that it is the potion and not time that fills it.
        _hud.Host.RunFor(1f);

        parts.starButton!.SetJaugeToNormalPotion();

        Assert.Equal(1f, parts.gauge!.Fill);
        Assert.True(parts.starButton.imgCanUse!.ActiveSelf);
        Assert.True(_controller.canUseStar);
    }

    /// <summary>
    /// Called by each test and not by the constructor, so a test can set up the scene first, as the
    /// burst test does with its camera.
    /// </summary>
    private LevelHudParts Hud() => _hud.BuildHud(HudFixture.Pictures);
}
