/*
 * Checks the feature video's two halves apart from the ad networks: the measured sound of its
 * score, and the poses that FeatureVideo.Apply gives its pieces for a time in seconds. The picture
 * test builds the video on a bare canvas and sets the time itself, with no player running.
 */
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Content.Sounds;

namespace Zibor.Game.Tests.Ads;

public sealed class FeatureVideoTests
{
    [Fact]
    public void The_score_lasts_the_video_at_the_music_loudness_and_starts_and_ends_on_silence()
    {
        var clip = SoundBank.FeatureScore;
        var stats = AudioAnalysis.Measure(clip);

        Assert.False(clip.IsLoop);
        Assert.InRange(clip.Length, RewardedVideoPlayer.Duration - 0.1f, RewardedVideoPlayer.Duration + 0.5f);
        Assert.InRange(AudioAnalysis.Loudness(clip.Samples, clip.SampleRate), -21.5f, -19f);
        Assert.InRange(stats.PeakDb, -14f, -1f);
        Assert.InRange(MathF.Abs(stats.DcOffset), 0f, 0.002f);
        Assert.True(stats.LargestJump.Size < 0.4f, $"largest jump {stats.LargestJump.Size} at {stats.LargestJump.Index}");
        // Zero at both ends, so the sound starts and stops without a click.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Fact]
    public void The_runner_is_in_the_air_whenever_a_dish_passes_under_him_and_the_frame_follows_the_time_alone()
    {
        using var game = new TestGame();
        var root = new GameObject("Video");
        root.AddComponent<Canvas>();
        UIRect.Of(root).Stretch();
        var video = FeatureVideo.Build(root);
        // Inactive pieces are searched too, since a dish may be switched off at the time. Single
        // fails if a name is missing or used twice.
        UIRect Piece(string name) => root.GetComponentsInChildren<UIRect>(includeInactive: true).Single(r => r.GameObject.Name == name);
        var runner = Piece("Runner");
        var dishes = Enumerable.Range(0, 3).Select(i => Piece("Dish" + i)).ToList();
        // The resting height, read before the first Apply moves the runner.
        var ground = runner.AnchoredPosition.Y;

        // Samples seven seconds at 120 moments a second. A visible dish within 60 px of the runner
        // sideways needs him more than 90 px up.
        for (var t = 4f; t < 11f; t += 1f / 120f)
        {
            video.Apply(t);
            foreach (var dish in dishes.Where(d => d.GameObject.ActiveSelf))
            {
                if (MathF.Abs(dish.AnchoredPosition.X - runner.AnchoredPosition.X) < 60f)
                {
                    Assert.True(runner.AnchoredPosition.Y - ground > 90f, $"the runner is {runner.AnchoredPosition.Y - ground} px up as a dish passes at {t:0.00} s");
                }
            }
        }

        // Played in big steps or small ones, a moment of the video looks the same.
        video.Apply(12.7f);
        var at = runner.AnchoredPosition;
        var lid = Piece("Lid").Transform.LocalRotation;
        // Replays from 0 in coarse steps, the last at about 12.58, then goes to 12.7 again. Exact
        // equality with the earlier pose shows that nothing carries over from one call to the
        // next.
        for (var t = 0f; t < 12.7f; t += 0.37f)
        {
            video.Apply(t);
        }

        video.Apply(12.7f);
        Assert.Equal(at, runner.AnchoredPosition);
        Assert.Equal(lid, Piece("Lid").Transform.LocalRotation);
    }
}
