using System.Globalization;
using Zibor.Engine.Configuration;

namespace Zibor.Desktop;

/// <summary>The desktop program's command line. <c>--set name=value</c> belongs to the build settings and is passed over here.</summary>
public sealed class DesktopOptions
{
    public const int MinWindowSize = 160;
    public const int MaxWindowSize = 16384;

    private readonly List<ScriptedPress> _presses = [];
    private readonly List<ScriptedClick> _clicks = [];

    public static string Usage { get; } =
        """
        Usage: zibor-adventures [options]

        Window:
          --width N               window width in pixels (default 1280)
          --height N              window height in pixels (default 720)
          --fullscreen            start fullscreen (F11 or Alt+Enter toggles; the choice is remembered)
          --windowed              start in a window

        Files:
          --data-dir PATH         where logs and preferences are kept
                                  (default $XDG_DATA_HOME/zibor-adventures, else ~/.local/share/zibor-adventures)

        Play-testing:
          --day N                 start in day N's level (1 to 10)
          --map                   start on the level map
          --endless [SEED]        start in the voluntary-fasting scene, the endless run (seed optional)
          --language NAME         use this translation for the run (english, arabic, french, spanish)
          --gallery               open the engine's gallery of sprites, particles and texts
          --chest-video           play-test the chest button, its rewarded video and reward popup
          --autoplay              let a demo player play the level (hops food, slides under it)
          --preview NAME          show a window over a stand-in of the level map, with a throwaway
                                  store: recap, recap-arabic, upgrades, upgrades-arabic or gift;
                                  share: the real level map after a sample level, to share it
          --press KEY@SECONDS[+HOLD]
                                  hold KEY at that game time (default 0.08 s, repeatable):
                                  scripted play for screenshots, e.g. --press space@1 --press down@3+0.6
          --click X,Y@SECONDS     click the canvas point X,Y (1920x1080 pixels from the top-left) at
                                  that game time (repeatable), e.g. --click 700,795@18

        Testing:
          --screenshot FILE.png   save the 1920x1080 canvas as a PNG at the --screenshot-at game time
          --screenshot-window FILE.png
                                  save the whole window (black bars included) at the same time
          --screenshot-at SECONDS game time of the screenshots (default 2)
          --quit-after SECONDS    quit after this much game time
          --check-screenshot FILE exit 0 if FILE is a picture with more than one colour, 1 otherwise
                                  (needs no display)

        Other:
          --bench-draw FRAMES     open a window, draw a fixed benchmark scene for FRAMES frames through
                                  our draw list and with bare raylib calls, print both costs, quit
          --set name=value        override a build setting (listed below)
          --verbose               echo every log line to standard error
          --trace-input           log every press the game sees and every takeoff of the hero, with
                                  frame numbers and times (measuring input delay)
          --help                  show this help

        Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display.
        """;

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

    public bool TraceInput { get; private set; }

    public bool Help { get; private set; }

    public IReadOnlyList<ScriptedPress> Presses => _presses;

    public IReadOnlyList<ScriptedClick> Clicks => _clicks;

    public bool Autoplay { get; private set; }

    /// <summary>The day whose level the program starts in; null starts at the landing scene.</summary>
    public int? Day { get; private set; }

    /// <summary>Start on the level map.</summary>
    public bool Map { get; private set; }

    /// <summary>Start in the endless run; <see cref="EndlessSeed"/> fixes its street when given.</summary>
    public bool Endless { get; private set; }

    public int? EndlessSeed { get; private set; }

    /// <summary>The translation to use for this run; null keeps the game's own choice.</summary>
    public string? Language { get; private set; }

    /// <summary>The window shown by <c>--preview</c> ("recap", "upgrades", either with "-arabic", or "gift"); null runs the game.</summary>
    public string? Preview { get; private set; }
    /// <summary>Open the engine's gallery instead of the game.</summary>
    public bool Gallery { get; private set; }

    /// <summary>Start on the chest video's play-testing screen.</summary>
    public bool ChestVideo { get; private set; }

    /// <summary>Frames of the drawing benchmark to run instead of the game; null runs the game.</summary>
    public int? BenchDrawFrames { get; private set; }

    /// <summary>The options as given, <c>--set</c> ones included, for the build settings to read.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>Reads the command line; on a mistake gives null and a message naming the option.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new DesktopOptions { Arguments = [.. args] };
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inlineValue = "";
            var hasInlineValue = false;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
                hasInlineValue = true;
            }

            string? Value()
            {
                if (hasInlineValue)
                {
                    return inlineValue;
                }

                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (name)
            {
                case "--help" or "-h" when !hasInlineValue:
                    options.Help = true;
                    break;
                case "--chest-video" when !hasInlineValue:
                    options.ChestVideo = true;
                    break;
                case "--autoplay" when !hasInlineValue:
                    options.Autoplay = true;
                    break;
                case "--gallery" when !hasInlineValue:
                    options.Gallery = true;
                    break;
                case "--verbose" when !hasInlineValue:
                    options.Verbose = true;
                    break;
                case "--trace-input" when !hasInlineValue:
                    options.TraceInput = true;
                    break;
                case "--fullscreen" or "--windowed" when !hasInlineValue:
                    var wanted = name == "--fullscreen";
                    if (options.Fullscreen is { } chosen && chosen != wanted)
                    {
                        error = "options --fullscreen and --windowed contradict each other: give one";
                        return null;
                    }

                    options.Fullscreen = wanted;
                    break;
                case "--width" or "--height":
                    var sizeText = Value();
                    if (!int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size < MinWindowSize || size > MaxWindowSize)
                    {
                        error = sizeText is null
                            ? $"option {name} needs a number of pixels after it"
                            : $"option {name} '{sizeText}' is not a size: give whole pixels from {MinWindowSize} to {MaxWindowSize}";
                        return null;
                    }

                    if (name == "--width")
                    {
                        options.Width = size;
                    }
                    else
                    {
                        options.Height = size;
                    }

                    break;
                case "--data-dir" or "--screenshot" or "--screenshot-window" or "--check-screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path))
                    {
                        error = $"option {name} needs a path after it";
                        return null;
                    }

                    if (name != "--data-dir" && name != "--check-screenshot" && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"option {name} '{path}': the picture is written as PNG, so name it *.png";
                        return null;
                    }

                    switch (name)
                    {
                        case "--data-dir":
                            options.DataDirectory = Path.GetFullPath(path);
                            break;
                        case "--screenshot":
                            options.ScreenshotPath = Path.GetFullPath(path);
                            break;
                        case "--screenshot-window":
                            options.WindowScreenshotPath = Path.GetFullPath(path);
                            break;
                        default:
                            options.CheckScreenshotPath = path;
                            break;
                    }

                    break;
                case "--screenshot-at" or "--quit-after":
                    var secondsText = Value();
                    if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                    {
                        error = secondsText is null
                            ? $"option {name} needs a number of seconds after it"
                            : $"option {name} '{secondsText}' is not a number of seconds (0 or more)";
                        return null;
                    }

                    if (name == "--screenshot-at")
                    {
                        options.ScreenshotAt = seconds;
                    }
                    else
                    {
                        options.QuitAfter = seconds;
                    }

                    break;
                case "--press":
                    var pressText = Value();
                    if (pressText is null)
                    {
                        error = $"option {name} needs KEY@SECONDS after it";
                        return null;
                    }

                    if (!ScriptedPress.TryParse(pressText, out var press, out var pressError))
                    {
                        error = $"option {name}: {pressError}";
                        return null;
                    }

                    options._presses.Add(press);
                    break;
                case "--click":
                    var clickText = Value();
                    if (clickText is null)
                    {
                        error = $"option {name} needs X,Y@SECONDS after it";
                        return null;
                    }

                    if (!ScriptedClick.TryParse(clickText, out var click, out var clickError))
                    {
                        error = $"option {name}: {clickError}";
                        return null;
                    }

                    options._clicks.Add(click);
                    break;
                case "--day":
                    var dayText = Value();
                    if (!int.TryParse(dayText, NumberStyles.None, CultureInfo.InvariantCulture, out var day) || day < 1 || day > Zibor.Game.Scenes.GameScenes.DayCount)
                    {
                        error = $"option {name} needs a day number from 1 to {Zibor.Game.Scenes.GameScenes.DayCount} after it";
                        return null;
                    }

                    options.Day = day;
                    break;
                case "--map":
                    options.Map = true;
                    break;
                case "--endless":
                    options.Endless = true;
                    if (hasInlineValue || (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        {
                            error = $"option {name} takes a whole number (the seed) or nothing after it";
                            return null;
                        }

                        options.EndlessSeed = seed;
                    }

                    break;
                case "--language":
                    var language = Value();
                    if (language is not ("english" or "arabic" or "french" or "spanish"))
                    {
                        error = $"option {name} needs english, arabic, french or spanish after it";
                        return null;
                    }

                    options.Language = language;
                    break;
                case "--preview":
                    var preview = Value();
                    if (preview is not ("recap" or "recap-arabic" or "upgrades" or "upgrades-arabic" or "gift" or "share"))
                    {
                        error = $"option {name} needs recap, recap-arabic, upgrades, upgrades-arabic, gift or share after it";
                        return null;
                    }

                    options.Preview = preview;
                    break;
                case "--bench-draw":
                    var framesText = Value();
                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"option {name} needs a number of frames (1 or more) after it";
                        return null;
                    }

                    options.BenchDrawFrames = frames;
                    break;
                case Settings.SetOption:
                    // The build settings check the assignment itself; only its place is taken here.
                    if (!hasInlineValue && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        error = $"option {Settings.SetOption} needs name=value after it";
                        return null;
                    }

                    if (!hasInlineValue)
                    {
                        i++;
                    }

                    break;
                case "--help" or "-h" or "--verbose" or "--fullscreen" or "--windowed" or "--autoplay" or "--gallery" or "--chest-video":
                    error = $"option {name} takes no value";
                    return null;
                default:
                    error = arg.StartsWith('-')
                        ? $"unknown option '{name}' (see --help)"
                        : $"unexpected argument '{arg}' (options start with --; see --help)";
                    return null;
            }
        }

        return options;
    }
}
