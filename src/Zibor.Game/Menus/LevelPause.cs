using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Input;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.Sound;

namespace Zibor.Game.Menus;

/// <summary>
/// The pause of a level: Escape, P, the pad's Start or the window losing the focus stop game time
/// and open the pause window (resume, restart, settings, back to the map); the same keys, or the
/// resume button, go on. There is no pause once the finish line is crossed, while a death window
/// is open or once the hero is dead. While the run goes on the arrow keys and Space belong to it,
/// so the menu focus is kept off; it comes back with any window.
/// </summary>
public class LevelPause : Component
{
    public static LevelPause? instance;

    /// <summary>The pause window, hidden while playing.</summary>
    public GameObject? pauseWindow;

    /// <summary>The settings panel the pause window opens.</summary>
    public GameObject? settingsPanel;

    /// <summary>The pause button of the HUD, shown only while a pause may start.</summary>
    public GameObject? pauseButton;

    private readonly List<AudioSource> _heldSounds = [];
    private List<InGameMenuOpen> _levelWindows = [];
    private bool _wasFocused = true;
    private bool _startedBeforeThisFrame;
    private Component? _heldControl;

    public bool isPaused { get; private set; }

    /// <summary>Whether a pause may start now.</summary>
    public bool CanPause()
    {
        var hero = PlatformerCharacter2D.instance;
        return !GameController.finishedPlaying && !(hero is { isPlayerDead: true }) && !LevelWindowOpen();
    }

    /// <summary>Whether one of the level's own windows (save-me, game over) is open.</summary>
    public bool LevelWindowOpen()
    {
        foreach (var window in _levelWindows)
        {
            if (!window.IsDestroyed && window.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    public void Pause()
    {
        if (isPaused || !CanPause())
        {
            return;
        }

        isPaused = true;
        Time.TimeScale = 0f;

        // The click on the pause button was also the run's first tap; it pauses, it does not start.
        if (GameController.startedPlaying && !_startedBeforeThisFrame)
        {
            GameController.startedPlaying = false;
        }

        // Taps on the window must not reach the hero, now or when play goes on.
        if (FindObjectOfType<Platformer2DUserControl>() is { Enabled: true } control)
        {
            control.Enabled = false;
            _heldControl = control;
        }

        // The music plays on; the run's own sounds (a slide's loop, say) wait with it.
        foreach (var source in AudioSystem.Current.Sources)
        {
            if (source.IsPlaying && source != SoundManager.instance?.AS_BGMUSIC)
            {
                source.Pause();
                _heldSounds.Add(source);
            }
        }

        pauseWindow?.SetActive(true);
        Log.Info("level paused");
    }

    public void Resume()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        settingsPanel?.SetActive(false);
        pauseWindow?.SetActive(false);
        Time.TimeScale = 1f;
        ReleaseControl();
        ReleaseSounds();
        Log.Info("level resumed");
    }

    /// <summary>The level from its start again.</summary>
    public void Restart()
    {
        LeavePause();
        GameController.instance?.ResetValues();
        SceneSwitcher.ReloadScene();
    }

    /// <summary>Gives the level up for the level map.</summary>
    public void BackToMap()
    {
        LeavePause();
        GameController.instance?.ResetValues();
        SceneSwitcher.LoadSceneIndex(SceneSwitcher.indexLevelSelection.ToInt());
    }

    public void ShowSettings() => settingsPanel?.SetActive(true);

    /// <summary>The pause keys: Escape, P and the pad's Start.</summary>
    public static bool PauseKeyPressed(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.Start);
    }

    protected override void Awake() => instance = this;

    protected override void Start() => _levelWindows = FindObjectsOfType<InGameMenuOpen>(includeInactive: true);

    protected override void Update()
    {
        var runtime = GameRuntime.Current;
        var focused = runtime.IsFocused;
        if (_wasFocused && !focused)
        {
            Pause();
        }

        _wasFocused = focused;

        if (PauseKeyPressed(runtime.Input))
        {
            if (isPaused && settingsPanel is { ActiveSelf: true })
            {
                settingsPanel.SetActive(false);
            }
            else if (isPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        var windowOpen = LevelWindowOpen();
        UIEventSystem.For(runtime).NavigationEnabled = isPaused || windowOpen;
        pauseButton?.SetActive(!isPaused && !windowOpen && !GameController.finishedPlaying);
    }

    protected override void LateUpdate() => _startedBeforeThisFrame = GameController.startedPlaying;

    protected override void OnDestroy()
    {
        LeavePause();
        if (GameRuntime.HasCurrent)
        {
            UIEventSystem.For(GameRuntime.Current).NavigationEnabled = true;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    private void LeavePause()
    {
        if (isPaused && GameRuntime.HasCurrent)
        {
            Time.TimeScale = 1f;
        }

        isPaused = false;
        ReleaseControl();

        // Leaving the level: the held sounds (on the sound manager, which lives on) end rather than wait.
        foreach (var source in _heldSounds)
        {
            if (!source.IsDestroyed)
            {
                source.UnPause();
                source.Stop();
            }
        }

        _heldSounds.Clear();
    }

    private void ReleaseSounds()
    {
        foreach (var source in _heldSounds)
        {
            if (!source.IsDestroyed)
            {
                source.UnPause();
            }
        }

        _heldSounds.Clear();
    }

    private void ReleaseControl()
    {
        if (_heldControl is { IsDestroyed: false } control)
        {
            control.Enabled = true;
        }

        _heldControl = null;
    }
}
