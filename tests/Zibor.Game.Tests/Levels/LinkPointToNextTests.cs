/*
 * Drives the path animation frame by frame with a chosen frame time and watches the fill of its
 * images. GoToNextLevel waits half a second and then fills over 0.8 seconds, through one image or
 * through two in turn; ShowPath sets the fill at once. Time passes only when the host steps, so
 * frame counts are exact.
 */
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Levels;

namespace Zibor.Game.Tests.Levels;

/// <summary>The path between two days: its growth after a half-second wait, one or two segments.</summary>
public sealed class LinkPointToNextTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Starts empty, because the tests recognise the end of the wait by the first fill above zero.
    /// </summary>
    private static UIImage Image(string name) =>
        new GameObject(name).AddComponent<UIImage>(i => i.FillAmount = 0f);

    /// <summary>
    /// The count is 0.8 divided by the frame time, rounded up: 48 frames at 1/60 s, 8 at 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 48)]
    [InlineData(0.1f, 8)]
    [InlineData(0.15f, 6)] // 0.75 s after five frames, full in the sixth that passes 0.8 s
    public void One_segment_fills_by_the_frame_whose_time_reaches_the_duration_never_later(float frame, int growingFrames)
    {
        _game.Host.FrameTime = frame;
        var img = Image("path");
        var path = img.GameObject.AddComponent<LinkPointToNext>(p => p.img = img);
        path.GoToNextLevel();

        // The wait: nothing shows until it is over.
        var fills = new List<float>();
        _game.Host.RunUntil(() => img.FillAmount > 0f, 200);
        Assert.True(_game.Host.Runtime.Clock.Time >= 0.5 - 1e-6);
        fills.Add(img.FillAmount);
        // The cap of 200 ends the loop if the fill never reaches one; the count below then fails.
        while (img.FillAmount < 1f && fills.Count < 200)
        {
            _game.Host.Step();
            fills.Add(img.FillAmount);
        }

        Assert.Equal(growingFrames, fills.Count);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal(fills.Order(), fills);
        // The first visible frame already holds one frame of growth: 0.1 / 0.8 = 0.125.
        Assert.Equal(frame / 0.8f, fills[0], 4);
    }

    [Fact]
    public void Two_segments_hand_over_at_about_four_tenths_and_end_full()
    {
        var first = Image("first");
        var second = Image("second");
        var path = first.GameObject.AddComponent<LinkPointToNext>(p =>
        {
            p.img = first;
            p.imgPath2 = second;
        });
        path.GoToNextLevel();
        _game.Host.RunFor(0.5f + 0.8f + 0.05f);

        var step = _game.Host.FrameTime / 0.8f;
        // The handover happens on a frame, so the first image may pass its end by up to one
        // frame's growth.
        Assert.InRange(first.FillAmount, LinkPointToNext.FirstSegmentEnd, LinkPointToNext.FirstSegmentEnd + step + 1e-4f);
        Assert.Equal(1f, second.FillAmount);

        // Drawn at once, only the first segment is set.
        first.FillAmount = 0f;
        second.FillAmount = 0f;
        path.ShowPath();
        Assert.Equal(1f, first.FillAmount);
        Assert.Equal(0f, second.FillAmount);
    }

    [Fact]
    public void A_path_without_pictures_does_nothing()
    {
        var path = new GameObject("bare").AddComponent<LinkPointToNext>();
        path.GoToNextLevel();
        path.ShowPath();
        // Two seconds outlast the wait and the growth together (1.3 s), so a late error would show
        // up in the log.
        _game.Host.RunFor(2f);
        Assert.Empty(_game.Host.LogSink.Entries);
    }
}
