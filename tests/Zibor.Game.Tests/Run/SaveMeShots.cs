using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// The save-me menu and the game-over window over day one's level, drawn by the software canvas.
/// With ZIBOR_ART_OUT set to a folder the frames are written there as PNGs to look at by eye.
/// </summary>
public sealed class SaveMeShots : IDisposable
{
    private readonly RunFixture _run;

    public SaveMeShots()
    {
        _run = new RunFixture(GameScenes.CreateBuildList());
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    [Fact]
    public void Both_windows_dim_the_level_behind_their_plates()
    {
        _run.Host.Start(GameScenes.DayIndex(1));
        _run.Host.Step(2);
        var before = Shots.Frame(_run.Host);

        DyingLogicImplementation.instance!.ShowPotionSave(static () => { }, static () => { });
        _run.Host.RunFor(1.2f);
        var save = Shots.Frame(_run.Host);
        Shots.Write(save, "save-me.png");
        Assert.True(Brightness(save, 20, 1060) < Brightness(before, 20, 1060) * 0.6f, "the level is not dimmed behind the save-me menu");

        // The HUD's hearts bar, which a potion fills, stays lit above the dim, which takes away 40% and more.
        Assert.True(Brightness(save, 136, 988) > Brightness(before, 136, 988) * 0.8f, $"the HUD's hearts bar is dimmed with the level: {Brightness(save, 136, 988)} against {Brightness(before, 136, 988)}");

        // A red potion: the sparkle flies over the dim to the HUD's first empty slot.
        var menu = DyingLogicImplementation.instance.PotionSave!;
        GameObject.FindObjectsOfType<PotionEquipButton>().Single(b => b.potionClassType == new PotionClass(Zibor.Game.Economy.WalletPotions.PotionType.redPotion, true)).AddLife();
        Assert.True(menu.SparkleEmitting);
        _run.Host.RunFor(0.3f);
        var sparkle = menu.sparkleImage!.GetComponent<Zibor.Engine.UI.UIRect>()!.Rect.Center;
        var fill = Shots.Frame(_run.Host);
        Shots.Write(fill, "save-me-fill.png");
        Assert.True(Brightness(fill, (int)sparkle.X - 10, (int)sparkle.Y + 10) > Brightness(save, (int)sparkle.X - 10, (int)sparkle.Y + 10) * 1.5f, $"no sparkle is seen at {sparkle}");
        Assert.True(_run.Host.RunUntil(() => !menu.SparkleEmitting, 60 * 10));

        menu.KillPlayer();
        DyingLogicImplementation.instance.ShowGameOverWindow(static () => { }, static () => { });
        _run.Host.RunFor(1.2f);
        var over = Shots.Frame(_run.Host);
        Shots.Write(over, "game-over.png");
        Assert.True(DyingLogicImplementation.instance.FastOver!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(Brightness(over, 20, 1060) < Brightness(before, 20, 1060) * 0.6f, "the level is not dimmed behind the game-over window");
    }

    /// <summary>The summed colour of a 20 px square whose top-left corner is at (x, y) counted from the bottom.</summary>
    private static float Brightness(Texture frame, int x, int yFromBottom)
    {
        var sum = 0f;
        var top = frame.Height - yFromBottom;
        for (var y = top; y < top + 20; y++)
        {
            for (var i = x; i < x + 20; i++)
            {
                var p = ((y * frame.Width) + i) * 4;
                sum += frame.Pixels[p] + frame.Pixels[p + 1] + frame.Pixels[p + 2];
            }
        }

        return sum;
    }
}
