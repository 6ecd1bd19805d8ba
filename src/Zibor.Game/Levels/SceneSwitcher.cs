using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Tweens;
using Zibor.Game.Core;

namespace Zibor.Game.Levels;

/// <summary>
/// The scene chain: the scene list and the loading operations. A switcher with
/// <see cref="autoLoadNextscene"/> fades its object out over <see cref="timeLoading"/> seconds and
/// then loads the next scene of the build (the landing scene's way into the main menu).
/// </summary>
public class SceneSwitcher : Component
{
    /// <summary>
    /// The scenes by build index. Day n's level is build index 2 + n, which stored progress and the
    /// courses rely on; the voluntary-fasting scene therefore comes after the last day and is loaded
    /// by its name (<see cref="SiyamTatawou3SceneName"/>), its value here being where it lands.
    /// </summary>
    public enum SceneToLoad
    {
        Landing = 0,
        Menu = 1,
        LevelSelection = 2,
        RamadanDay1 = 3,
        SiyamTatawou3 = 13,
    }

    public const string SiyamTatawou3SceneName = "SiyamTatawou3";

    /// <summary>The build index of the level map (level selection).</summary>
    public static readonly EncryptedValue indexLevelSelection = new(2);

    public bool autoLoadNextscene;

    public float timeLoading = 1f;

    /// <summary>Whether the build holds a scene of this name (a build list made without the voluntary-fasting scene, as a test's may be, lacks it).</summary>
    public static bool HasScene(string name) => GameRuntime.Current.Scenes.BuildList.IndexOf(name) >= 0;

    public static void LoadScene(SceneToLoad scene)
    {
        if (scene == SceneToLoad.SiyamTatawou3)
        {
            if (!HasScene(SiyamTatawou3SceneName))
            {
                Log.Warning($"scene '{SiyamTatawou3SceneName}' is not in this build; nothing loaded");
                return;
            }

            SceneManager.LoadScene(SiyamTatawou3SceneName);
            return;
        }

        SceneManager.LoadScene((int)scene);
    }

    public static void LoadSceneIndex(int buildIndex) => SceneManager.LoadScene(buildIndex);

    /// <summary>The active scene again: a level's restart.</summary>
    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    /// <summary>The next build index; in the last scene of the build, nothing.</summary>
    public static void LoadNextScene()
    {
        var next = SceneManager.ActiveScene.BuildIndex + 1;
        if (next < SceneManager.SceneCount)
        {
            SceneManager.LoadScene(next);
        }
    }

    protected override void Start()
    {
        if (autoLoadNextscene)
        {
            // Eased in, so the logo stays clear most of the time and then fades quickly.
            Tween.Alpha(GameObject, 0f, timeLoading).SetEase(Ease.InCubic).SetOnComplete(LoadNextScene);
        }
    }
}
