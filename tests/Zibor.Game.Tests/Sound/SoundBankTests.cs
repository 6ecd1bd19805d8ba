using Zibor.Engine.Audio;
using Zibor.Game.Content.Sounds;

namespace Zibor.Game.Tests.Sound;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames => [.. SoundBank.All().Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_free_of_clicks_clipping_and_offset(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        var stats = AudioAnalysis.Measure(clip);

        Assert.InRange(stats.PeakDb, -14f, -1f);
        Assert.InRange(MathF.Abs(stats.DcOffset), 0f, 0.002f);
        // A sound cut off or broken mid-way jumps by about its own level; these stay well under it.
        Assert.True(stats.LargestJump.Size < 0.4f, $"largest jump {stats.LargestJump.Size} at {stats.LargestJump.Index}");

        if (clip.IsLoop)
        {
            // Across the seam as smooth as around it.
            var near = MathF.Max(AudioAnalysis.LargestJump(s[..441]).Size, AudioAnalysis.LargestJump(s[^441..]).Size);
            Assert.True(stats.SeamJump <= 2 * near, $"seam {stats.SeamJump} against {near} around it");
        }
        else
        {
            // One-shots start and end on silence, and have died away before their closing fade rather
            // than been cut short by it.
            Assert.Equal(0f, s[0]);
            Assert.Equal(0f, s[^1]);
            var beforeFade = s[^(clip.SampleRate * 3 / 100)..^(clip.SampleRate / 50)];
            var tailDb = AudioAnalysis.RmsDb(beforeFade);
            Assert.True(tailDb < stats.PeakDb - 45f, $"tail at {tailDb:0.0} dBFS against a {stats.PeakDb:0.0} dBFS peak");
        }
    }

    [Fact]
    public void The_music_loops_last_at_least_twenty_seconds_at_the_music_loudness()
    {
        foreach (var music in new[] { SoundBank.MenuMusic, SoundBank.LevelMusic })
        {
            Assert.True(music.IsLoop);
            Assert.True(music.Length >= 20f, $"{music.Name} is {music.Length} s");
            Assert.InRange(AudioAnalysis.Loudness(music.Samples, music.SampleRate), -20.5f, -19.5f);
        }

        Assert.True(SoundBank.SlideLoop.IsLoop);
    }

    [Fact]
    public void Clips_are_made_once_and_come_out_the_same_however_many_are_made_at_once()
    {
        var first = SoundBank.All();
        Assert.Equal(first.Count, first.Select(c => c.Name).Distinct().Count());
        Assert.All(first.Zip(SoundBank.All()), pair => Assert.Same(pair.First, pair.Second));

        // Made side by side on several threads, a seeded recipe gives the bank's samples every time:
        // nothing it uses is shared between syntheses.
        var made = Enumerable.Range(0, 4).AsParallel().Select(_ =>
        {
            var synth = new Synth(seed: 201);
            return synth.Clip("step", Effects.Step(new Voices(synth))).Samples.ToArray();
        }).ToList();
        Assert.All(made, samples => Assert.Equal(SoundBank.Step.Samples.ToArray(), samples));
    }

    private static AudioClip Clip(string name) => SoundBank.All().Single(c => c.Name == name);
}
