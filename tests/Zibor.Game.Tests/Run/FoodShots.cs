using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// The bursts of day one's level as a player sees them, drawn by the software canvas: each one shows
/// around where it plays. With ZIBOR_ART_OUT set to a folder the frames are written there as PNGs
/// (the four bursts in a row, and a hit with a heart a moment after the dishes fly) to look at by eye.
/// </summary>
public sealed class FoodShots : IDisposable
{
    private static readonly string[] Bursts = ["FoodBurst", "BagBurst", "BasketBurst", "StarBurst"];
    private readonly RunFixture _run;

    public FoodShots()
    {
        _run = new RunFixture(GameScenes.CreateBuildList());
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    [Fact]
    public void The_four_bursts_show_around_where_they_play()
    {
        StartDayOne();
        var camera = Camera.Main!;
        var before = Shots.Frame(_run.Host);
        var controller = GameController.instance!;
        var at = new Vector3[Bursts.Length];
        for (var i = 0; i < Bursts.Length; i++)
        {
            at[i] = new Vector3(camera.Transform.Position.X - 6f + (i * 4f), LevelParts.GroundTop + 1.5f, 0f);
        }

        controller.InstantiateFoodParticle(at[0]);
        controller.InstantiateFloussParticle(at[1]);
        controller.InstantiateSukhraParticle(at[2]);
        controller.InstantiateStarParticle(at[3]);
        _run.Host.RunFor(0.15f);
        var during = Shots.Frame(_run.Host);
        Shots.Write(during, "food-bursts.png");
        Shots.Write(HudFixture.Crop(during, 300, 540, 1400, 260), "food-bursts-close.png");

        for (var i = 0; i < Bursts.Length; i++)
        {
            var centre = camera.WorldToCanvasTopLeft(at[i] + new Vector3(0f, controller.yStep, 0f));
            Assert.True(ChangedPixels(before, during, centre, 120) > 400, $"{Bursts[i]} is not seen around {centre}");
        }

        // Played out, they are gone.
        _run.Host.RunFor(1.5f);
        Assert.Empty(GameObject.FindObjectsOfType<psDestroyer>());
    }

    [Fact]
    public void A_hit_with_a_heart_throws_the_dishes_ahead_and_they_burst_where_they_land()
    {
        StartDayOne();
        _run.StartRun();
        var items = FoodFixture.Items();
        Assert.True(_run.Host.RunUntil(() => items.Any(f => f.fsc!.startedPlayerKill), 60 * 10));
        _run.Host.RunFor(0.2f);
        Shots.Write(Shots.Frame(_run.Host), "food-hit.png");
        Assert.Equal(2, HearthController.instance!.hearthCount.ToInt());

        Assert.True(_run.Host.RunUntil(() => GameObject.FindObjectsOfType<ParticleSystem>().Any(p => p.GameObject.Name.StartsWith("FoodBurst", StringComparison.Ordinal)), 120));
        _run.Host.RunFor(0.1f);
        Shots.Write(Shots.Frame(_run.Host), "food-fall.png");
    }

    private static int ChangedPixels(Texture a, Texture b, Vector2 centre, int radius)
    {
        var changed = 0;
        for (var y = (int)centre.Y - radius; y < (int)centre.Y + radius; y++)
        {
            for (var x = (int)centre.X - radius; x < (int)centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height)
                {
                    continue;
                }

                var i = ((y * a.Width) + x) * 4;
                var d = Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
                if (d > 40)
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    /// <summary>Day one's level of a new game (3 hearts), the run not started yet; the scenery stands still.</summary>
    private void StartDayOne()
    {
        _run.Host.Start(GameScenes.DayIndex(1));
        _run.Host.Step(2);
    }
}
