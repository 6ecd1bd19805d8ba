/*
 * Tests the star button of the level's HUD apart from the rest of the run. The constructor points
 * the RunLinks delegates at plain fields, and each test then builds the HUD, acts on the button
 * and reads its pictures, its counter or what the fields recorded.
 */
using Zibor.Game.Core;
using Zibor.Game.Menus;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

public sealed class StarBtnTests : IDisposable
{
    private readonly HudFixture _hud = new();
    private readonly List<bool> _canUseStar = [];
    private int _useStar;
    private StarBtn? _registered;

    public StarBtnTests()
    {
        // Set before any HUD is built, because the button already registers itself and reports its
        // first false when it starts. The list keeps each reported value in order, so repeated
        // reports would show up as well.
        RunLinks.SetCanUseStar = _canUseStar.Add;
        RunLinks.UseStar = () => _useStar++;
        RunLinks.RegisterStarButton = b => _registered = b;
        RunLinks.StarButton = () => _registered;
    }

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void At_start_the_button_registers_itself_and_the_star_is_not_usable()
    {
        var star = Hud().starButton!;

        Assert.Same(star, _registered);
        Assert.Equal([false], _canUseStar);
        Assert.False(star.isInUse);
        Assert.False(star.imgCanUse!.ActiveSelf);
        Assert.False(star.imgInUse!.ActiveSelf);
        Assert.False(star.txtStar!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_button_asks_for_the_star_and_a_tap_beside_it_does_not()
    {
        var star = Hud().starButton!;
        var centre = HudFixture.Centre(star.GameObject);

        _hud.Host.Tap(centre);
        Assert.Equal(1, _useStar);

        // A whole button size left of the centre is outside, as the edge lies only half a size
        // away. The second point is far from the button.
        _hud.Host.Tap(centre - new System.Numerics.Vector2(LevelHud.StarButtonSize, 0));
        _hud.Host.Tap(new System.Numerics.Vector2(960, 540));
        Assert.Equal(1, _useStar);
    }

    [Fact]
    public void The_ready_pictures_show_when_the_gauge_is_full_and_go_when_the_star_starts()
    {
        var star = Hud().starButton!;

        // Nothing is touched here: the gauge fills by itself with time and is full within 5.2
        // seconds.
        _hud.Host.RunFor(5.2f);
        Assert.True(star.imgCanUse!.ActiveSelf);
        Assert.True(star.imgInUse!.ActiveSelf);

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

        // The number is padded to three digits but never cut: 1 becomes 001, while 1234 keeps its
        // four. Setting it also shows the badge, which is hidden at the start.
        star.SetCounterUsedStar(new EncryptedValue(used));

        Assert.Equal(shown, star.txtStar!.Text);
        Assert.True(star.txtStar.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_potion_taken_in_the_run_fills_the_gauge_through_the_button()
    {
        var parts = Hud();
        // After one second the gauge is not yet full, so the single true recorded below comes from
        // the potion and not from waiting.
        _hud.Host.RunFor(1f);

        parts.starButton!.SetJaugeToNormalPotion();

        Assert.Equal(1f, parts.gauge!.Fill);
        Assert.True(parts.starButton.imgCanUse!.ActiveSelf);
        Assert.Equal([false, true], _canUseStar);
    }

    private LevelHudParts Hud() => _hud.BuildHud(HudFixture.Pictures);
}
