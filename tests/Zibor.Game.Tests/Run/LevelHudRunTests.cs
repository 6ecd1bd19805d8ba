/*
 * Puts the real HUD into a flat running level and checks that the hero and GameController find its
 * pieces and drive them. Level() builds the wallet, the HUD and a mirror heart bar in the
 * fixture's hook, which runs after the controller is added and before the hero is created. It also
 * fills _hud, so a test must call it before reading that field.
 */
using Zibor.Engine.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>The HUD in a running level: the hero and the controller find its pieces and drive them.</summary>
public sealed class LevelHudRunTests : IDisposable
{
    private readonly RunFixture _run;
    private LevelHudParts _hud = null!;

    public LevelHudRunTests()
    {
        _run = new RunFixture();
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    [Fact]
    public void The_hero_and_the_controller_find_the_huds_main_bar_gauge_and_star_button()
    {
        var hero = Level();
        Assert.Same(_hud.hearts, hero.hearts);
        Assert.Same(_hud.gauge, hero.jauge);
        Assert.Same(_hud.starButton, GameController.instance!.strBtn);

        // The wallet starts with three hearts and two are left after this call, in the bar and the
        // wallet alike, so asking for the shield spends one. Index 2 is the third slot, now dark.
        Assert.True(hero.HasShield());
        Assert.Equal(2, _hud.hearts!.hearthCount.ToInt());
        Assert.Equal(2, WalletHearth.instanceWH!.GetHearthsBalance().ToInt());
        Assert.False(_hud.hearts.hearthsGraph[2]!.ActiveSelf);
    }

    [Fact]
    public void The_star_empties_the_gauge_while_it_runs_and_the_gauge_refills_after()
    {
        var hero = Level();
        _run.StartRun();
        _run.Host.RunFor(5.2f);
        Assert.True(GameController.instance!.canUseStar);
        var centre = HudFixture.Centre(_hud.starButton!.GameObject);

        _run.Host.Tap(centre);
        Assert.True(_hud.starButton.isInUse);
        Assert.True(hero.invincible);
        Assert.False(_hud.starButton.imgCanUse!.ActiveSelf);
        Assert.False(_run.JumpsWithin(0.5f), "a tap on the button is not a jump");

        _run.Host.RunFor(2f);
        // The half second spent in JumpsWithin also drains the gauge, so about 2.5 seconds of star
        // time have passed here.
        Assert.InRange(_hud.gauge!.Fill, 0.3f, 0.7f);

        Assert.True(_run.Host.RunUntil(() => !hero.invincible, 600));
        Assert.False(_hud.starButton.isInUse);
        Assert.True(_hud.gauge.IsRefilling);
        Assert.False(GameController.instance.canUseStar);

        _run.Host.RunFor(5.2f);
        Assert.Equal(1f, _hud.gauge.Fill);
        Assert.True(GameController.instance.canUseStar);
        Assert.True(_hud.starButton.imgCanUse.ActiveSelf);
    }

    private PlatformerCharacter2D Level() => _run.BuildFlatLevel(more: () =>
    {
        HudFixture.Wallet(hearts: 3, slots: 6);
        _hud = LevelHud.Build(HudFixture.Pictures).GetComponent<LevelHudParts>()!;

        // The save menu's mirror bar comes later in the scene.
        var mirror = LevelHud.BuildHeartsBar(_hud.GameObject, HudFixture.Pictures, isController: false);
        // The mirror is linked by hand, so the main bar must exist first.
        _hud.hearts!.secondaryHearthController.Add(mirror);
    });
}
