/*
 * Checks how DesktopOptions turns a command line into settings, or refuses it with a message. The
 * tests go through two helpers: Parsed demands options and an empty error, Refused demands null
 * and a non-empty error that the test can then inspect. Between them they cover the defaults, both
 * ways of writing a value, conflicts, the pass-through of --set, the limits of values and the
 * generated help text.
 */
using Zibor.Engine.Input;

namespace Zibor.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// The parser's own error is the assertion message, so an unexpected refusal shows its reason
    /// in the test output.
    /// </summary>
    private static DesktopOptions Parsed(params string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.True(options is not null, error);
        Assert.Equal("", error);
        return options;
    }

    /// <summary>
    /// Returns the message so that callers can check that it names the faulty option, not merely
    /// that parsing failed.
    /// </summary>
    private static string Refused(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.NotEqual("", error);
        return error;
    }

    [Fact]
    public void NoOptionsGiveTheDefaults()
    {
        var options = Parsed();

        Assert.Equal((1280, 720), (options.Width, options.Height));
        // Fullscreen has three states: null when neither option was given, true for --fullscreen
        // and false for --windowed.
        Assert.Null(options.Fullscreen);
        Assert.Equal(2, options.ScreenshotAt);
        Assert.Null(options.QuitAfter);
        Assert.Null(options.Day);
        Assert.Null(options.DataDirectory);
        Assert.False(options.Help || options.Verbose || options.Autoplay || options.Map);
        Assert.Empty(options.Presses);
        Assert.Empty(options.Clicks);
    }

    [Fact]
    public void ReadsEveryKindOfOption()
    {
        // Mixes the two spellings, "--name value" and "--name=value", in one command line. The
        // upper-case extension in win.PNG shows that the PNG check ignores case.
        var options = Parsed(
            "--width", "800", "--height=600", "--windowed", "--data-dir", "data", "--screenshot", "shot.png",
            "--screenshot-window", "win.PNG", "--screenshot-at", "1.5", "--quit-after", "2.25", "--check-screenshot", "any.bmp",
            "--day", "10", "--map", "--language", "arabic", "--preview", "upgrades-arabic", "--autoplay", "--verbose",
            "--press", "space@1", "--press=down@3+0.6", "--click", "700,795@18", "--bench-draw", "30");

        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.False(options.Fullscreen);
        Assert.Equal(Path.GetFullPath("data"), options.DataDirectory);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("win.PNG"), options.WindowScreenshotPath);
        // Unlike the data directory and the two screenshot outputs, this path is kept as typed,
        // and it need not end in .png.
        Assert.Equal("any.bmp", options.CheckScreenshotPath);
        Assert.Equal((1.5, 2.25), (options.ScreenshotAt, options.QuitAfter));
        Assert.Equal(10, options.Day);
        Assert.True(options.Map && options.Autoplay && options.Verbose);
        Assert.Equal("arabic", options.Language);
        Assert.Equal("upgrades-arabic", options.Preview);
        // A press without "+HOLD" gets the default hold, while "down@3+0.6" means pressed at 3
        // seconds and held for 0.6. Presses keep the order of the command line.
        Assert.Equal([new ScriptedPress(Key.Space, 1, ScriptedPress.DefaultHold), new ScriptedPress(Key.Down, 3, 0.6)], options.Presses);
        Assert.Equal([new ScriptedClick(700, 795, 18)], options.Clicks);
        Assert.Equal(30, options.BenchDrawFrames);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void AsksForHelp(string option) => Assert.True(Parsed(option).Help);

    [Fact]
    public void FullscreenIsReadAndRepeatingTheSameChoiceIsFine()
    {
        Assert.True(Parsed("--fullscreen").Fullscreen);
        Assert.True(Parsed("--fullscreen", "--fullscreen").Fullscreen);
        // Repeating one choice is harmless, but the two opposite choices together are an error,
        // whichever might have come last.
        Assert.Contains("contradict", Refused("--fullscreen", "--windowed"), StringComparison.Ordinal);
    }

    [Fact]
    public void SetOptionsAreLeftForTheBuildSettingsInTheirPlace()
    {
        string[] args = ["--set", "gameDataUrl=http://x.test/", "--day", "2", "--set=debugLog=true"];

        var options = Parsed(args);

        // Arguments holds the whole command line unchanged, including options the parser has
        // already consumed, so that --set can be read from it later.
        Assert.Equal(args, options.Arguments);
        Assert.Equal(2, options.Day); // the value after --set is not taken for an option
        // --set needs a value after it. It is refused both as the last argument and when another
        // option's name stands where the pair belongs.
        Assert.Contains("--set", Refused("--set"), StringComparison.Ordinal);
        Assert.Contains("--set", Refused("--set", "--day", "2"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a command line with text its error must contain. The rows cover missing
    /// values, numbers out of range or in the wrong form, unknown names, values given to plain
    /// switches, and unknown options. Some sit right beside an accepted value: day 11 is refused,
    /// while the test above accepts day 10.
    /// </summary>
    [Theory]
    [InlineData("--width", "--width")]
    [InlineData("--width abc", "--width")]
    [InlineData("--width 159", "--width")]
    [InlineData("--width 16385", "--width")]
    [InlineData("--width -800", "--width")]
    [InlineData("--height 1e3", "--height")]
    [InlineData("--screenshot shot.jpg", "PNG")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot-at -1", "--screenshot-at")]
    [InlineData("--quit-after NaN", "--quit-after")]
    [InlineData("--quit-after Infinity", "--quit-after")]
    [InlineData("--day 0", "--day")]
    [InlineData("--day 11", "--day")]
    [InlineData("--language klingon", "--language")]
    [InlineData("--preview shop", "--preview")]
    [InlineData("--bench-draw 0", "--bench-draw")]
    [InlineData("--press", "--press")]
    [InlineData("--press jump@1", "not a key")]
    [InlineData("--click 5000,1@1", "X,Y@SECONDS")]
    [InlineData("--verbose=yes", "--verbose")]
    [InlineData("--fullscreen=true", "--fullscreen")]
    [InlineData("--speed 2", "--speed")]
    [InlineData("level3", "level3")]
    public void ABadCommandLineIsRefusedNamingWhatIsWrong(string commandLine, string named)
    {
        // Splitting on spaces means that no argument in a row can itself contain a space.
        var error = Refused(commandLine.Split(' '));

        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHelpIsMadeFromTheOptionsWithTheirValuesAndDefaults()
    {
        var help = DesktopOptions.Usage;

        // Fragments, not the whole text, are compared, so the layout may change freely. A new
        // option is not checked here until its fragment is added.
        foreach (var shown in new[] { "--width <N>", "[default: 1280]", "--fullscreen", "--windowed", "--data-dir <PATH>", "--day <N>", "--map", "--language <NAME>",
            "--autoplay", "--preview <NAME>", "--press <KEY@SECONDS[+HOLD]>", "--click <X,Y@SECONDS>", "--screenshot <FILE.png>", "--screenshot-window <FILE.png>",
            "--screenshot-at <SECONDS>", "--quit-after <SECONDS>", "--check-screenshot <FILE>", "--bench-draw <FRAMES>", "--set <name=value>", "--verbose", "--help",
            "zibor-adventures [options]", "2 bad command line" })
        {
            Assert.Contains(shown, help, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("--version", help, StringComparison.Ordinal);
    }
}
