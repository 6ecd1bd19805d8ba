using System.Numerics;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Run;

public sealed class GroundSeamTests
{
    // Where his physics steps fall on the joints between ground tiles depends on where he starts;
    // a flat-bottomed body caught on a joint and stopped for good from some of these.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.083f)]
    [InlineData(0.17f)]
    [InlineData(0.31f)]
    [InlineData(0.42f)]
    public void The_hero_runs_over_every_joint_between_ground_tiles(float startOffset)
    {
        using var run = new RunFixture();
        var hero = run.BuildFlatLevel();
        hero.Transform.Position += new Vector3(-startOffset, 0f, 0f);
        run.Host.Step();
        run.StartRun();
        var from = hero.Transform.Position.X;

        run.Host.RunFor(6f);

        Assert.True(from - hero.Transform.Position.X > 50f, $"ran {from - hero.Transform.Position.X:0.00} units in 6 s");
        Assert.True(GameController.startedPlaying);
    }
}
