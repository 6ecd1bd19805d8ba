using System.Diagnostics;
using System.Globalization;
using Zibor.Engine.Audio;
using Zibor.Game.Content.Sounds;

// Prints the levels of every clip the game synthesizes, so sounds can be kept in line by numbers;
// with --wav DIR it also writes each clip as a WAV file to listen to.
string? wavFolder = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--wav" && i + 1 < args.Length)
    {
        wavFolder = args[++i];
    }
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("Zibor.SoundReport [--wav DIR]: level table of every game clip; --wav writes each clip to DIR.");
        return 0;
    }
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
        return 2;
    }
}

var watch = Stopwatch.StartNew();
var clips = SoundBank.All();
var madeIn = watch.Elapsed.TotalSeconds;

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "{0,-15} {1,8} {2,5} {3,9} {4,8} {5,7} {6,7} {7,8} {8,8} {9,8}",
    "clip", "length s", "loop", "peak dBFS", "RMS dBFS", "LUFS", "M max", "DC", "max jump", "seam"));
foreach (var clip in clips)
{
    var stats = AudioAnalysis.Measure(clip);
    Console.WriteLine(string.Format(inv, "{0,-15} {1,8:0.000} {2,5} {3,9:0.0} {4,8:0.0} {5,7:0.0} {6,7:0.0} {7,8:0.00000} {8,8:0.0000} {9,8}",
        clip.Name, clip.Length, clip.IsLoop ? "yes" : "no", stats.PeakDb, stats.RmsDb, stats.Lufs, MaxMomentary(clip), stats.DcOffset,
        stats.LargestJump.Size, clip.IsLoop ? stats.SeamJump.ToString("0.0000", inv) : "-"));
}

Console.WriteLine(string.Format(inv, "{0} clips made in {1:0.00} s", clips.Count, madeIn));

if (wavFolder is not null)
{
    Directory.CreateDirectory(wavFolder);
    foreach (var clip in clips)
    {
        File.WriteAllBytes(Path.Combine(wavFolder, clip.Name + ".wav"), clip.ToWav());
    }

    Console.WriteLine($"WAV files written to {Path.GetFullPath(wavFolder)}");
}

return 0;

// The loudest 400 ms of a clip: how loud a short effect is heard, to set against the music's LUFS.
static float MaxMomentary(AudioClip clip)
{
    var block = (int)(0.4f * clip.SampleRate);
    var step = (int)(0.1f * clip.SampleRate);
    var samples = clip.Samples;
    var loudest = float.NegativeInfinity;
    for (var start = 0; start == 0 || start + block <= samples.Length; start += step)
    {
        var slice = samples.Slice(start, Math.Min(block, samples.Length - start));
        loudest = MathF.Max(loudest, AudioAnalysis.Loudness(slice, clip.SampleRate));
    }

    return loudest;
}
