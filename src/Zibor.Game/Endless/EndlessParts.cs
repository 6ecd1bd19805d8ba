using System.Numerics;
using Zibor.Engine.Animation;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Endless;

/// <summary>The lantern of one speed step on the HUD: dark until its step is reached, then lit with a short swell.</summary>
public class SpeedLantern : Component
{
    public const float SwellTime = 0.6f;

    public UIImage? image;
    public bool lit;

    private float _swell;

    public void SetLit(bool on, bool animate)
    {
        lit = on;
        if (image is not null)
        {
            image.Sprite = on ? EndlessArt.LanternLit : EndlessArt.LanternDark;
        }

        _swell = animate && on ? SwellTime : 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (_swell <= 0f)
        {
            return;
        }

        _swell = MathF.Max(0f, _swell - Time.DeltaTime);
        var t = 1f - (_swell / SwellTime);
        var s = 1f + (0.6f * MathF.Sin(t * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The best run's runner beside the hero: the hero's rig, pale and see-through, moved along the
/// recorded track as the hero's run goes on (held while he is). It has no body and no collider,
/// so nothing in the run can touch it. Past the end of its track it fades away.
/// </summary>
public class GhostRunner : Component
{
    public const float Opacity = 0.5f;

    /// <summary>How far the ghost's pictures are lifted: over the course's pieces, under the hero (who lifts his own by 200).</summary>
    public const int GhostSortingLift = 150;

    /// <summary>
    /// The ghost is drawn this far behind his recorded place. Both run at the speed the distance
    /// sets, so on the same street they would cover each other exactly; a step behind, he runs at
    /// the hero's shoulder and every jump and slide of the best run shows.
    /// </summary>
    public const float DrawnBehind = 0.9f;
    public const float FadeTime = 0.8f;

    public RunRecording? recording;
    public EndlessRun? run;
    public Animator? animator;

    /// <summary>Turned off by the player during the run: the ghost goes on along its track unseen.</summary>
    public bool hidden;

    private readonly List<SpriteRenderer> _renderers = [];
    private float _fade = 1f;

    protected override void Start()
    {
        _renderers.AddRange(GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        foreach (var r in _renderers)
        {
            r.Color = Color.FromHex("#A8E2FF");
            r.SortingOrder += GhostSortingLift;
        }

        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (recording is null || run is null)
        {
            return;
        }

        var at = recording.At(run.RunSteps);
        var sample = at ?? (recording.Track.Count > 0 ? recording.Track[^1] : (GhostSample?)null);
        if (sample is not { } s)
        {
            GameObject.SetActive(false);
            return;
        }

        if (at is null || s.Dead)
        {
            _fade = MathF.Max(0f, _fade - (Time.DeltaTime / FadeTime));
        }

        // The track holds the hero's own position: the rig sits on it as on him.
        Transform.Position = new Vector3(s.X + DrawnBehind, s.Y, 0.5f);
        if (PlatformerCharacter2D.instance is { } hero)
        {
            Transform.LocalScale = hero.Transform.LocalScale;
        }

        var opacity = hidden ? 0f : Opacity * _fade;
        foreach (var r in _renderers)
        {
            r.Opacity = opacity;
        }

        if (animator is not null)
        {
            animator.SetFloat("Speed", at is null || s.Dead || !GameController.startedPlaying ? 0f : 1f);
            animator.SetBool("Ground", s.Grounded);
            animator.SetBool("Slide", s.Sliding);
            animator.SetBool("Death", s.Dead);
        }

        if (_fade <= 0f)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>The ghost of <paramref name="recording"/> in the scene being built.</summary>
    public static GhostRunner Create(RunRecording recording, EndlessRun run)
    {
        var ghost = new GameObject("Ghost");
        HeroArt.BuildRig(ghost);
        var animator = ghost.AddComponent<Animator>(a => a.Controller = HeroArt.CreateController());
        return ghost.AddComponent<GhostRunner>(g =>
        {
            g.recording = recording;
            g.run = run;
            g.animator = animator;
        });
    }
}

/// <summary>
/// On the game-over window of the endless run: when it opens, the run is settled (see
/// <see cref="EndlessRun.Finish"/>) and its way back leads to the main menu, where the endless run
/// is entered, rather than to the level map.
/// </summary>
public class EndlessGameOver : Component
{
    public FastOverScript? fastOver;

    protected override void OnEnable()
    {
        EndlessRun.instance?.Finish();
        if (fastOver is { callbackMainMenu: not null } answers)
        {
            answers.callbackMainMenu = BackToMenu;
        }
    }

    public static void BackToMenu()
    {
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        Sound.SoundManager.insideLevel = false;
        if (GameRuntime.Current.Scenes.BuildList.IndexOf(Scenes.GameScenes.Menu) < 0)
        {
            Log.Warning("endless run: no main menu in the build; the level map opens");
            SceneManager.LoadScene(Scenes.GameScenes.LevelSelection);
            return;
        }

        SceneManager.LoadScene(Scenes.GameScenes.Menu);
    }
}

/// <summary>
/// The HUD's switch for the ghost of the best run: it shows whether the ghost runs, and a click
/// turns it on or off at once and keeps the choice for the next runs.
/// </summary>
public class GhostToggle : Component
{
    public UIText? label;
    public UIImage? plate;

    public void Toggle()
    {
        EndlessRun.GhostEnabled = !EndlessRun.GhostEnabled;
        if (FindObjectOfType<GhostRunner>(includeInactive: true) is { } ghost)
        {
            ghost.hidden = !EndlessRun.GhostEnabled;
        }

        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        var on = EndlessRun.GhostEnabled;
        if (label is not null)
        {
            label.GameObject.Name = on ? "EndlessGhostOn" : "EndlessGhostOff";
            label.Text = Language.DATADDOL.Text(label.GameObject.Name);
            label.Color = on ? Color.FromHex("#BDEBFF") : Color.FromHex("#8C86A8");
        }

        if (plate is not null)
        {
            plate.Color = on ? Color.White : new Color(0.7f, 0.7f, 0.75f, 0.8f);
        }
    }
}
