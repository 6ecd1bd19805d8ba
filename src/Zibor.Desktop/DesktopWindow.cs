using Raylib_cs;
using Zibor.Engine.Diagnostics;

namespace Zibor.Desktop;

/// <summary>The program's one window: resizable, letterboxing the canvas, F11 / Alt+Enter for fullscreen.</summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly DesktopPreferences? _preferences;
    private bool _fullscreen;

    /// <summary>Opens the window. Check <see cref="HasDisplay"/> first: without a display raylib takes the process down.</summary>
    public DesktopWindow(string title, int width, int height, bool fullscreen, DesktopPreferences? preferences, bool verbose)
    {
        _preferences = preferences;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(DesktopOptions.MinWindowSize, DesktopOptions.MinWindowSize * Letterbox.CanvasHeight / Letterbox.CanvasWidth);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (fullscreen)
        {
            SetFullscreen(true, remember: false);
        }
    }

    /// <summary>raylib needs an X11 or Wayland session to open a window.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run";

    public bool IsFullscreen => _fullscreen;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>F11 and Alt+Enter toggle fullscreen; the choice is remembered for the next start.</summary>
    public void HandleShortcuts()
    {
        var altEnter = (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
            && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter)
        {
            SetFullscreen(!_fullscreen, remember: true);
        }
    }

    public void SetFullscreen(bool fullscreen, bool remember)
    {
        if (fullscreen != _fullscreen)
        {
            // Borderless on the whole monitor: no video mode change, and alt-tab stays quick.
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = fullscreen;
            Log.Info(fullscreen ? "fullscreen" : "windowed");
        }

        if (remember && _preferences is not null)
        {
            _preferences.Fullscreen = fullscreen;
            _preferences.Save();
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
