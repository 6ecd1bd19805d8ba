/*
 * Starts the desktop game, runs its frame loop and turns the outcome into an exit code. Main deals
 * with the command line first, answering help and screenshot checks at once, then opens the log,
 * rejects bad settings and a missing display, and passes on to Run. Run makes the first scene and
 * the fonts on other threads while it opens the window on this one, joins them, and wires input,
 * drawing and memory settling together. Loop then updates, draws and presents until the window
 * closes, the game asks to quit or the time limit is reached. Calls that touch the window stay on
 * the main thread.
 */
using System.Diagnostics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Content;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game;
using Zibor.Game.Content;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    /// <summary>
    /// Covers an exception that reached Main, a screenshot that failed its check and one that could
    /// not be written; the last does not stop the run, it only changes the code returned at the
    /// end.
    /// </summary>
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;
    private const int ExitNoDisplay = 3;

    private static int Main(string[] args)
    {
        ProcessClock.Touch();
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"zibor-adventures: {error}");
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine();
            var described = BuildSettings.Load(options.Arguments);
            Console.WriteLine(described.Describe());
            foreach (var problem in described.Errors)
            {
                // No log is open yet for --help: a damaged settings file is said here.
                Console.Error.WriteLine($"zibor-adventures: {problem}");
            }

            return ExitOk;
        }

        // Answered before the data folder, the log and the display check, so the report goes
        // straight to the console: standard output when good, standard error when not.
        if (options.CheckScreenshotPath is { } checkPath)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(options.Verbose ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
            var good = Screenshots.Check(checkPath, out var report);
            (good ? Console.Out : Console.Error).WriteLine(report);
            return good ? ExitOk : ExitFailed;
        }

        var dataFolder = DataFolder.Resolve(options.DataDirectory);
        // Disposed when Main returns, which is after the finally block below has taken the sink
        // off the log, so nothing is logged to a closed file.
        using var fileLog = new FileLogSink(Path.Combine(dataFolder, "logs", "zibor.log"));
        var consoleLog = new ConsoleLogSink(options.Verbose);
        Log.AddSink(fileLog);
        Log.AddSink(consoleLog);
        try
        {
            Log.Info($"{GameInfo.Title} starting; data folder {dataFolder}");
            var settings = BuildSettings.Load(options.Arguments);
            // Only a problem with the option given on the command line stops the run, be it an
            // error or a warning. Other problems, such as those of a settings file, let the game
            // start.
            var badSet = settings.Errors.Concat(settings.Warnings).FirstOrDefault(m => m.StartsWith($"option {Settings.SetOption}", StringComparison.Ordinal));
            if (badSet is not null)
            {
                // Already logged (and so echoed); a typo on the command line stops the run rather than being ignored.
                Console.Error.WriteLine($"zibor-adventures: stopping: fix the {Settings.SetOption} option above (see --help for the settings)");
                return ExitUsage;
            }

            if (!DesktopWindow.HasDisplay)
            {
                // Checked before raylib is touched: opening a window without a display ends the process.
                Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
                Log.Info(DesktopWindow.NoDisplayMessage);
                return ExitNoDisplay;
            }

            // Returns before Run, so the bench is measured without the game's scene, cache or
            // preferences being set up.
            if (options.BenchDrawFrames is { } benchFrames)
            {
                RaylibBareLoop.Run(Console.Out, benchFrames);
                return ExitOk;
            }

            return Run(options, dataFolder, settings);
        }
        catch (Exception e)
        {
            // By now Run's scopes have closed the window and disposed the game, but the sinks are
            // still attached, so the exception reaches the log.
            Log.Exception("desktop program", e);
            return ExitFailed;
        }
        finally
        {
            Log.RemoveSink(consoleLog);
            Log.RemoveSink(fileLog);
        }
    }

    /// <summary>
    /// The order of steps matters: the content cache and the working directory, which the whole
    /// process shares, are set before the making starts on another thread.
    /// </summary>
    private static int Run(DesktopOptions options, string dataFolder, Settings settings)
    {
        // Made clips and pictures are kept in the data folder's cache: a second start makes nothing. A
        // scene makes (or reads) only what it shows and plays; the rest follows after the first frame.
        MadeContent.Cache = new ContentCache(Path.Combine(dataFolder, "cache"), settings.GetString(BuildSettings.CurrVersion));

        var preferences = DesktopPreferences.Load(dataFolder);
        // Paths from the command line are absolute by now; the working directory is the data folder (F12
        // screenshots are pointed at the pictures folder once the window is open: ScreenshotKey).
        try
        {
            // Created first, because switching to a folder that does not exist throws. A failure
            // in either call only warns, and the game goes on in the directory it was started
            // from.
            Directory.CreateDirectory(dataFolder);
            Directory.SetCurrentDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot work in the data folder {dataFolder}: {e.Message}");
        }

        // The command line wins in both directions; the saved preference decides only when the
        // option is null, that is, not given.
        var fullscreen = options.Fullscreen ?? preferences.Fullscreen;
        // The first scene is made on another core while this thread opens the window, which must stay on
        // it. raylib's log level is set first: the sound device opens over there.
        Raylib_cs.Raylib.SetTraceLogLevel(options.Verbose ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
        // Null until the renderer exists. The making thread reads it through the function passed
        // below, so it must cope with null, and the volatile read and write make the finished
        // renderer visible across threads.
        RaylibRenderer? shown = null;
        var making = GameStart.Begin(options, dataFolder, settings, () => Volatile.Read(ref shown));
        // The fonts' glyphs are rasterised on a third core; only their upload waits for the window.
        var rasterising = Task.Run(() => RaylibFonts.Rasterise(RaylibRenderer.DefaultFontFolder));
        // Declared without using, because until both exist a failure has to be cleaned up by hand
        // in the catch blocks below.
        DesktopWindow window;
        RaylibRenderer renderer;
        try
        {
            window = new DesktopWindow(GameInfo.Title, options.Width, options.Height, fullscreen, preferences, options.Verbose);
            try
            {
                // Waits for the glyphs, and rethrows a failure there as the original exception
                // rather than wrapped in an AggregateException.
                renderer = new RaylibRenderer(rasterising.GetAwaiter().GetResult());
            }
            catch
            {
                // The scope that would dispose the window has not begun yet, so it is closed here
                // before the exception moves on.
                window.Dispose();
                throw;
            }
        }
        catch
        {
            // Reached when either the window or the renderer fails. The scene is still being made
            // on another thread, and nothing further down will take its result.
            GameStart.Abandon(making);
            throw;
        }

        // Scopes unwind in reverse: input, game, renderer, window. The renderer is thus released
        // while the window and its GL context still exist.
        using var windowScope = window;
        using var rendererScope = renderer;
        Volatile.Write(ref shown, renderer);
        if (options.Verbose)
        {
            Log.Info(FormattableString.Invariant($"start-up: window and fonts ready {ProcessClock.SinceStart:0.000} s after start"));
        }

        // Blocks until the first scene is made; if the making failed, its exception surfaces here
        // and the window and renderer are disposed on the way out.
        using var game = making.GetAwaiter().GetResult();
        if (options.Verbose)
        {
            Log.Info(FormattableString.Invariant($"start-up: first scene made {ProcessClock.SinceStart:0.000} s after start"));
        }

        var runtime = game.Runtime;
        // Given a function instead of a value, so the letterbox is looked up when needed and not
        // fixed at its present size.
        using var raylibInput = new RaylibInput(() => window.Letterbox);
        // The sources are wrapped from the inside out: with autoplay and scripted presses the game
        // reads DemoPilot over ScriptedKeys over RaylibInput. The unwrapped one is kept, because
        // the loop and the trace use members of it directly.
        IInputSource devices = raylibInput;
        if (options.Presses.Count > 0 || options.Clicks.Count > 0)
        {
            devices = new ScriptedKeys(devices, options.Presses, options.Clicks, runtime.Clock);
        }

        runtime.Input.Source = options.Autoplay ? new DemoPilot(devices) : devices;
        game.Attach(renderer);
        renderer.AddProducer("world", WorldRenderer.Build);
        renderer.AddProducer("ui", (r, list) => UIRenderer.Build(r, list, renderer.TextMeasurer));

        var screenshots = ScreenshotKey.Open();
        var settle = new MemorySettle(renderer, game.Audio);
        runtime.Scenes.Loaded += _ => settle.SceneLoaded();
        // The first scene was made before the handler above was attached, so its countdown is
        // started by hand.
        settle.SceneLoaded();
        var result = Loop(options, window, renderer, runtime, raylibInput, options.TraceInput ? new InputTrace(raylibInput) : null, screenshots, settle);
        Log.Info($"{GameInfo.Title} stopped after {runtime.Clock.FrameCount} frames, {runtime.Clock.Time:0.0} s of game time");
        return result;
    }

    private static int Loop(DesktopOptions options, DesktopWindow window, RaylibRenderer renderer, GameRuntime runtime, RaylibInput input, InputTrace? trace, ScreenshotKey screenshots, MemorySettle settle)
    {
        // Each wish is cleared when its capture is attempted, so a screenshot is taken once and a
        // failed write is not tried again.
        var wantCanvasShot = options.ScreenshotPath is not null;
        var wantWindowShot = options.WindowScreenshotPath is not null;
        var result = ExitOk;
        var frameRate = runtime.TargetFrameRate;
        var last = Stopwatch.GetTimestamp();
        var first = true;
        var frames = 0;
        var stats = options.Verbose ? new FrameStats(renderer) : null;
        while (!window.CloseRequested && !runtime.QuitRequested)
        {
            var now = Stopwatch.GetTimestamp();
            // The first frame has no earlier one to measure from and would get a step of almost
            // zero, so it is given 1/60 s, about 0.0167.
            var dt = first ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            first = false;

            window.HandleShortcuts();
            // Set before the frame runs, so the game's step already sees this frame's focus.
            runtime.IsFocused = Raylib_cs.Raylib.IsWindowFocused();
            // raylib is told only when the game has changed its target, not on each frame.
            if (runtime.TargetFrameRate != frameRate)
            {
                frameRate = runtime.TargetFrameRate;
                Raylib_cs.Raylib.SetTargetFPS(frameRate);
            }

            // The pair encloses only RunFrame, so presenting and the wait for the frame rate stay
            // out of the update and draw time.
            stats?.BeginFrame();
            runtime.RunFrame(dt);
            stats?.EndFrame();
            trace?.AfterFrame(runtime);

            // Real time: a paused game still reaches its screenshot and its end.
            var time = runtime.Clock.UnscaledTime;
            // Only noted here: the loop leaves at the bottom, after this frame has been captured
            // and presented.
            var quitting = options.QuitAfter is { } quitAfter && time >= quitAfter;
            // Quitting makes the shot due as well. With a quit time of 3 and a screenshot time of
            // 5, the frame at 3 s warns and takes the picture then, so a requested file is not
            // skipped.
            var shotDue = time >= options.ScreenshotAt || quitting;
            if (quitting && shotDue && (wantCanvasShot || wantWindowShot) && time < options.ScreenshotAt)
            {
                Log.Warning($"quitting at {time:0.00} s, before --screenshot-at {options.ScreenshotAt}: taking the screenshot now");
            }

            if (wantCanvasShot && shotDue)
            {
                wantCanvasShot = false;
                var canvas = renderer.CaptureCanvas();
                // A success keeps the earlier result instead of setting it to ok, so a failed
                // canvas shot still decides the exit code when the window shot succeeds.
                result = Save(options.ScreenshotPath!, canvas.Pixels, canvas.Width, canvas.Height, "canvas", time) ? result : ExitFailed;
            }

            screenshots.BeforeDraw();
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Present();
            // Drawn over the presented canvas and before the window capture, so a notice on show
            // appears in a window screenshot but not in a canvas one.
            screenshots.DrawNotice(renderer.Fonts, dt);
            if (wantWindowShot && shotDue)
            {
                wantWindowShot = false;
                // Must come before EndDrawing, which swaps the buffers; until then the finished
                // picture is still there to be read.
                var (pixels, width, height) = Screenshots.CaptureWindow();
                result = Save(options.WindowScreenshotPath!, pixels, width, height, "window", time) ? result : ExitFailed;
            }

            // Before raylib reads the next events: presses no step took this frame are kept.
            input.EndWindowFrame();
            // Besides swapping, this waits out the target frame rate and polls the events that the
            // next pass will see.
            Raylib_cs.Raylib.EndDrawing();
            screenshots.AfterDraw();
            if (frames++ == 0)
            {
                Log.Info(FormattableString.Invariant($"first frame presented {ProcessClock.SinceStart:0.000} s after start"));
                if (options.Verbose)
                {
                    // What compiling our code cost the start, on every thread (a start that waits on the JIT shows here).
                    Log.Info(FormattableString.Invariant($"start-up: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.000} s, {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} of them on this thread in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalSeconds:0.000} s"));
                }
                // Started only now, so that making the rest does not compete with the first frame.
                // The continuation runs on a pool thread, and also when the making failed, so the
                // settling that waits for it still happens.
                _ = SceneNeeds.MakeTheRestInBackground().ContinueWith(_ => settle.MadeInBackground(), TaskScheduler.Default);
            }

            settle.AfterFrame();

            if (quitting)
            {
                break;
            }
        }

        return result;
    }

    /// <summary>With --verbose: every 300 frames, the CPU time of a frame's update and drawing, and what it allocated.</summary>
    private sealed class FrameStats(RaylibRenderer renderer)
    {
        private const int Window = 300;
        private long _start;
        /// <summary>
        /// This and the start time are taken anew each frame; the sums below run over the whole
        /// window of frames.
        /// </summary>
        private long _allocatedAtStart;
        private double _milliseconds;
        private long _allocated;
        private int _frames;
        private TimeSpan _cpuAtStart;

        public void BeginFrame()
        {
            // Read once per window, so the CPU figure also takes in what happens between the
            // measured stretches, such as presenting, and the work of other threads.
            if (_frames == 0)
            {
                _cpuAtStart = Environment.CpuUsage.TotalTime;
            }

            // Counts this thread only, so what the background making allocates does not show up as
            // the frame's.
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
        }

        public void EndFrame()
        {
            // Added up and divided at the end: 600 ms over 300 frames is logged as 2.00 ms.
            _milliseconds += Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
            _allocated += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            if (++_frames == Window)
            {
                // The whole process's CPU, the software GL driver's threads included: what a frame really costs there.
                var cpuPerFrame = (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds / Window;
                Log.Info(FormattableString.Invariant($"last {Window} frames: update and draw {_milliseconds / Window:0.00} ms, allocated {(double)_allocated / Window:0} B per frame, process CPU {cpuPerFrame:0.00} ms per frame"));
                Log.Info(MemoryReport.Describe(renderer));
                Log.Info(FormattableString.Invariant($"drawing: {renderer.LastFrameBatches} batches in the last frame, {renderer.AtlasPages} atlas pages ({renderer.AtlasUse}), {renderer.GpuTextures} pictures on the GPU"));
                // Back at zero, the next BeginFrame takes a new CPU reading, so the cost of
                // writing these log lines falls outside the next window.
                _frames = 0;
                _milliseconds = 0;
                _allocated = 0;
            }
        }
    }

    /// <summary>
    /// Reports a file that cannot be written as false, so the game plays on and the loop only
    /// remembers the failure; another kind of exception goes up to Main and ends the run.
    /// </summary>
    private static bool Save(string path, byte[] pixels, int width, int height, string what, double time)
    {
        try
        {
            Screenshots.WritePng(path, pixels, width, height);
            Log.Info($"{what} screenshot {path} ({width}x{height}) at {time:0.00} s");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} screenshot {path} cannot be written: {e.Message}");
            return false;
        }
    }
}
