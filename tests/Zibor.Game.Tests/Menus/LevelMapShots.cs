using System.Numerics;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

/// <summary>
/// The level map drawn by the software canvas, with days finished and their trails grown. With
/// ZIBOR_ART_OUT set to a folder the frames are written there as PNGs to look at by eye.
/// </summary>
public sealed class LevelMapShots : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void A_grown_trail_lies_gold_along_the_road_between_its_two_days()
    {
        MapFixture.FinishDay(1);
        MapFixture.FinishDay(2);
        _map.Open();
        var before = Shots.Frame(_map.Host);
        _map.Host.RunFor(1.5f);
        var after = Shots.Frame(_map.Host);
        Shots.Write(after, "map-finished.png");

        // Halfway between days 1 and 2, and 2 and 3, the road has turned gold; between 3 and 4 it has not.
        for (var day = 1; day <= 3; day++)
        {
            var middle = (MapArt.DayCentres[day - 1] + MapArt.DayCentres[day]) / 2f;
            var gain = Warmth(after, middle) - Warmth(before, middle);
            if (day < 3)
            {
                Assert.True(gain > 40f, $"no trail halfway from day {day} (warmth {gain:0})");
            }
            else
            {
                Assert.True(MathF.Abs(gain) < 1f, $"a trail shows from the unfinished day {day}");
            }
        }
    }

    /// <summary>How much redder than blue a 16 px square about a picture point is, on average.</summary>
    private static float Warmth(Texture frame, Vector2 at)
    {
        var sum = 0f;
        for (var y = (int)at.Y - 8; y < (int)at.Y + 8; y++)
        {
            for (var x = (int)at.X - 8; x < (int)at.X + 8; x++)
            {
                var p = ((y * frame.Width) + x) * 4;
                sum += frame.Pixels[p] - frame.Pixels[p + 2];
            }
        }

        return sum / 256f;
    }
}
