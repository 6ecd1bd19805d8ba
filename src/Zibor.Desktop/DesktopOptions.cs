using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Zibor.Engine.Configuration;

namespace Zibor.Desktop;

/// <summary>
/// The desktop program's command line. Each option is one line of <see cref="Declared"/>: its name,
/// its help and where its value goes; the help text is made from them. <c>--set name=value</c>
/// belongs to the build settings and is only passed over here.
/// </summary>
public sealed partial class DesktopOptions
{
    public const int MinWindowSize = 160;
    public const int MaxWindowSize = 16384;

    public const string Description = "Zibor Adventures. Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display.";

    private static readonly string[] Languages = ["english", "arabic", "french", "spanish"];
    private static readonly string[] Previews = ["recap", "recap-arabic", "upgrades", "upgrades-arabic", "gift", "share"];

    private static readonly DesktopOption[] Declared =
    [
        Value("--width", "N", "window width in pixels", 1280, WindowSize, (o, v) => o.Width = v),
        Value("--height", "N", "window height in pixels", 720, WindowSize, (o, v) => o.Height = v),
        Flag("--fullscreen", "start fullscreen (F11 or Alt+Enter toggles; the choice is remembered)", o => o.ChooseFullscreen(true)),
        Flag("--windowed", "start in a window", o => o.ChooseFullscreen(false)),
        Value<string?>("--data-dir", "PATH", "where logs and preferences are kept (default $XDG_DATA_HOME/zibor-adventures, else ~/.local/share/zibor-adventures)", null, AnyPath, (o, v) => o.DataDirectory = Path.GetFullPath(v!)),
        Value<int?>("--day", "N", $"start in day N's level (1 to {Zibor.Game.Scenes.GameScenes.DayCount})", null, text => Whole(text, 1, Zibor.Game.Scenes.GameScenes.DayCount, "a day number"), (o, v) => o.Day = v),
        Flag("--map", "start on the level map", o => o.Map = true),
        Optional("--endless", "SEED", "start in the voluntary-fasting scene, the endless run (seed optional)", text => Whole(text, int.MinValue, int.MaxValue, "a seed"), (o, v) =>
        {
            o.Endless = true;
            o.EndlessSeed = v;
        }),
        Flag("--gallery", "open the play-testing gallery of sprites, particles, sounds and texts", o => o.Gallery = true),
        Flag("--chest-video", "play-test the chest button, its rewarded video and reward popup", o => o.ChestVideo = true),
        Value<string?>("--language", "NAME", $"use this translation for the run ({string.Join(", ", Languages)})", null, text => OneOf(text, Languages), (o, v) => o.Language = v),
        Flag("--autoplay", "let a demo player play the level (hops food, slides under it)", o => o.Autoplay = true),
        Value<string?>("--preview", "NAME", $"show a window over a stand-in of the level map, with a throwaway store: {string.Join(", ", Previews)}", null, text => OneOf(text, Previews), (o, v) => o.Preview = v),
        Many<ScriptedPress>("--press", "KEY@SECONDS[+HOLD]", $"hold KEY at that game time (default {ScriptedPress.DefaultHold} s, repeatable): scripted play for screenshots, e.g. --press space@1 --press down@3+0.6", ScriptedPress.TryParse, (o, v) => o._presses.Add(v)),
        Many<ScriptedClick>("--click", "X,Y@SECONDS", "click the canvas point X,Y (1920x1080 pixels from the top-left) at that game time (repeatable), e.g. --click 700,795@18", ScriptedClick.TryParse, (o, v) => o._clicks.Add(v)),
        Value<string?>("--screenshot", "FILE.png", "save the 1920x1080 canvas as a PNG at the --screenshot-at game time", null, PngPath, (o, v) => o.ScreenshotPath = Path.GetFullPath(v!)),
        Value<string?>("--screenshot-window", "FILE.png", "save the whole window (black bars included) at the same time", null, PngPath, (o, v) => o.WindowScreenshotPath = Path.GetFullPath(v!)),
        Value("--screenshot-at", "SECONDS", "game time of the screenshots", 2.0, Seconds, (o, v) => o.ScreenshotAt = v),
        Value<double?>("--quit-after", "SECONDS", "quit after this much game time", null, text => Seconds(text), (o, v) => o.QuitAfter = v),
        Value<string?>("--check-screenshot", "FILE", "exit 0 if FILE is a picture with more than one colour, 1 otherwise (needs no display)", null, AnyPath, (o, v) => o.CheckScreenshotPath = v),
        Value<int?>("--bench-draw", "FRAMES", "open a window, draw a fixed benchmark scene for FRAMES frames through our draw list and with bare raylib calls, print both costs, quit", null, text => Whole(text, 1, int.MaxValue, "a number of frames"), (o, v) => o.BenchDrawFrames = v),
        Many<string>(Settings.SetOption, "name=value", "override a build setting (listed below; repeatable)", SettingAssignment, (_, _) => { }),
        Flag("--verbose", "echo every log line to standard error", o => o.Verbose = true),
        Flag("--trace-input", "log every press the game sees and every takeoff of the hero, with frame numbers and times", o => o.TraceInput = true),
    ];

    private static readonly RootCommand Command = MakeCommand();

    // Made when first asked for: a normal start never lays the help out.
    private static readonly Lazy<string> HelpText = new(MakeUsage);

    private readonly List<ScriptedPress> _presses = [];
    private readonly List<ScriptedClick> _clicks = [];
    private string? _contradiction;

    /// <summary>The help, made from the declared options.</summary>
    public static string Usage => HelpText.Value;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>True or false when the command line chose; null leaves it to the remembered preference.</summary>
    public bool? Fullscreen { get; private set; }

    public string? DataDirectory { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? WindowScreenshotPath { get; private set; }

    public double ScreenshotAt { get; private set; } = 2;

    public double? QuitAfter { get; private set; }

    public string? CheckScreenshotPath { get; private set; }

    public bool Verbose { get; private set; }

    public bool Help { get; private set; }

    public IReadOnlyList<ScriptedPress> Presses => _presses;

    public IReadOnlyList<ScriptedClick> Clicks => _clicks;

    public bool Autoplay { get; private set; }

    /// <summary>The day whose level the program starts in; null starts at the landing scene.</summary>
    public int? Day { get; private set; }

    /// <summary>Start on the level map.</summary>
    public bool Map { get; private set; }

    /// <summary>Start in the endless run.</summary>
    public bool Endless { get; private set; }

    /// <summary>The endless run's seed; null picks one.</summary>
    public int? EndlessSeed { get; private set; }

    /// <summary>Open the desktop's gallery (a play-testing screen) instead of the game.</summary>
    public bool Gallery { get; private set; }

    /// <summary>Start on the chest video's play-testing screen.</summary>
    public bool ChestVideo { get; private set; }

    /// <summary>Log every press and every takeoff of the hero.</summary>
    public bool TraceInput { get; private set; }

    /// <summary>The translation to use for this run; null keeps the game's own choice.</summary>
    public string? Language { get; private set; }

    /// <summary>The window shown by <c>--preview</c> ("recap", "upgrades", either with "-arabic", or "gift"); null runs the game.</summary>
    public string? Preview { get; private set; }

    /// <summary>Frames of the drawing benchmark to run instead of the game; null runs the game.</summary>
    public int? BenchDrawFrames { get; private set; }

    /// <summary>The options as given, <c>--set</c> ones included, for the build settings to read.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>Reads the command line; on a mistake gives null and a message naming the option.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = "";
        foreach (var arg in args)
        {
            // The parser would read "--verbose=yes" as the flag and a stray "yes".
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (equals > 2 && Declared.Any(o => o.Symbol.Arity.MaximumNumberOfValues == 0 && o.Symbol.Name == arg[..equals]))
            {
                error = $"option {arg[..equals]} takes no value";
                return null;
            }
        }

        // No response files: a scripted argument is never read as a file name.
        var result = Command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var options = new DesktopOptions { Arguments = [.. args] };
        if (result.Errors.Count > 0)
        {
            // What an option says of its value tells more than the stray word it leaves behind.
            error = Describe(result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? result.Errors[0]);
            return null;
        }

        options.Help = result.Action is HelpAction;
        foreach (var option in Declared)
        {
            option.Apply(result, options);
        }

        if (options._contradiction is { } contradiction)
        {
            error = contradiction;
            return null;
        }

        return options;
    }

    private static RootCommand MakeCommand()
    {
        var command = new RootCommand(Description) { HelpName = "zibor-adventures" };
        // Only the options below: no version option, no directives.
        command.Options.Remove(command.Options.OfType<VersionOption>().Single());
        command.Directives.Clear();
        foreach (var option in Declared)
        {
            command.Options.Add(option.Symbol);
        }

        return command;
    }

    private static string MakeUsage()
    {
        var help = Command.Options.OfType<HelpOption>().Single();
        // A fixed width: the help reads the same in every terminal and in the tests.
        ((HelpAction)help.Action!).MaxWidth = 110;
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd();
    }

    private static string Describe(ParseError error)
    {
        var message = error.Message.TrimEnd('.');
        return error.SymbolResult is OptionResult { Option.Name: var name } && !message.Contains(name, StringComparison.Ordinal)
            ? $"option {name}: {message} (see --help)"
            : $"{message} (see --help)";
    }

    private void ChooseFullscreen(bool wanted)
    {
        if (Fullscreen is { } chosen && chosen != wanted)
        {
            _contradiction = "options --fullscreen and --windowed contradict each other: give one";
        }

        Fullscreen = wanted;
    }

    private static (int, string?) WindowSize(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size is >= MinWindowSize and <= MaxWindowSize
            ? (size, null)
            : (0, $"'{text}' is not a size: give whole pixels from {MinWindowSize} to {MaxWindowSize}");

    private static (int?, string?) Whole(string text, int min, int max, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? (value, null)
            : (null, $"'{text}' is not {what} from {min} to {(max == int.MaxValue ? "up" : max.ToString(CultureInfo.InvariantCulture))}");

    private static (double, string?) Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds >= 0
            ? (seconds, null)
            : (0, $"'{text}' is not a number of seconds (0 or more)");

    private static (string?, string?) OneOf(string text, string[] allowed) =>
        allowed.Contains(text, StringComparer.Ordinal) ? (text, null) : (null, $"'{text}' is none of {string.Join(", ", allowed)}");

    private static (string?, string?) AnyPath(string text) =>
        string.IsNullOrWhiteSpace(text) ? (null, "needs a path") : (text, null);

    private static (string?, string?) PngPath(string text) =>
        string.IsNullOrWhiteSpace(text) ? (null, "needs a path")
        : text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? (text, null)
        : (null, $"'{text}': the picture is written as PNG, so name it *.png");

    // The build settings check the assignment itself; here only that one follows.
    private static bool SettingAssignment(string text, out string value, out string error)
    {
        value = text;
        error = text.StartsWith('-') ? $"needs name=value after it, not '{text}'" : "";
        return error.Length == 0;
    }
}
