using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tutorials;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// A running level draws only pictures handed to the renderer before its first frame or drawn in
/// it: one first shown mid-run (a tutorial's plate or key, the star's glow) would be read back and
/// uploaded while the player runs, a stall of several milliseconds on the desktop.
/// </summary>
public sealed class LevelPicturesTests
{
    private const int MaxFrames = 60 * 120;

    [Theory]
    [InlineData(1, false)] // the jump tutorial of a first play
    [InlineData(1, true)] // the jump learnt: the star tutorial, its key and the star's glow
    [InlineData(5, false)]
    [InlineData(10, false)]
    public void Every_picture_a_level_draws_was_packed_before_its_first_frame(int day, bool jumpLearnt)
    {
        using var run = new RunFixture(GameScenes.CreateBuildList());
        var host = run.Host;
        if (jumpLearnt)
        {
            host.Preferences.SetInt(nameof(TutoIngameController.tutoType.tutoJump), 1);
        }

        var frames = new PackingFrames();
        host.Runtime.Input.Source = new DemoPilot(host.Input);
        host.Runtime.Renderer = frames;
        host.Start(GameScenes.DayIndex(day));
        host.Step(31);

        var hero = PlatformerCharacter2D.instance!;
        var finish = GameObject.Find("FinishLine")!.Transform.Position.X;
        var star = GameObject.FindObjectOfType<StarTut>(includeInactive: true);
        host.Tap(new Vector2(960, 540));
        var held = 0;
        for (var i = 0; i < MaxFrames && hero.Transform.Position.X > finish; i++)
        {
            // The star tutorial holds the run until the jump key uses the star.
            if (star is { IsShowing: true } && ++held == 30)
            {
                host.Input.HoldKey(Key.Space);
                host.Step();
                host.Input.ReleaseKey(Key.Space);
            }

            host.Step();
        }

        Assert.True(hero.Transform.Position.X <= finish, $"day {day}: the demo player did not reach the finish line");
        Assert.True(!jumpLearnt || held > 0, "the star tutorial did not show");
        Assert.Empty(frames.Late);
    }

    /// <summary>Notes what is prepared and what the first frame draws, then every picture drawn later that was neither.</summary>
    private sealed class PackingFrames : IFrameRenderer
    {
        private readonly DrawList _list = new();
        private readonly ApproximateTextMeasurer _measurer = new();
        private readonly HashSet<Texture> _packed = [];
        private bool _first = true;

        public SortedSet<string> Late { get; } = new(StringComparer.Ordinal);

        public void Prepare(IReadOnlyList<Texture> textures) => _packed.UnionWith(textures);

        public void DrawFrame(GameRuntime runtime)
        {
            _list.Clear();
            WorldRenderer.Build(runtime, _list);
            UIRenderer.Build(runtime, _list, _measurer);
            var commands = _list.Commands;
            for (var i = 0; i < commands.Length; i++)
            {
                if (commands[i].Kind != DrawKind.Quad || commands[i].Texture is not { } texture)
                {
                    continue;
                }

                if (_first)
                {
                    _packed.Add(texture);
                }
                else if (!_packed.Contains(texture))
                {
                    Late.Add(texture.Name);
                }
            }

            _first = false;
        }
    }
}
