using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Scenes;
using Zibor.Game.Core;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>
/// The finish line: the hero crossing it brings the night and stops the camera; 5 s later (what is
/// collected meanwhile still counts) the level is counted for its day, its result is handed to the
/// level map and the level map loads. A level is finished once, and never by a dead hero.
/// </summary>
public class OnFinishLineEnter : Component, ITriggerListener2D
{
    /// <summary>Seconds between the crossing and the end of the level.</summary>
    public const float EndDelay = 5f;

    public ShowSkyNight? skyNight;

    /// <summary>The hero has crossed and the end routine runs (or has run).</summary>
    public bool finished;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (finished || !other.CompareTag("Player"))
        {
            return;
        }

        var hero = other.GetComponentInParent<PlatformerCharacter2D>() ?? PlatformerCharacter2D.instance;
        if (hero is { isPlayerDead: true })
        {
            Log.Info($"'{Name}': the hero crossed dead; the level is not finished");
            return;
        }

        finished = true;
        skyNight?.ShowSky();
        GameController.finishedPlaying = true;
        _endingHero = hero;
        _endFrame = Time.FrameCount;
        _endAt = Time.SinceStartPrecise + EndDelay;
        _ending = GameObject.ActiveInHierarchy;
    }

    // The end of the level, EndDelay seconds after the crossing (from the next frame on), waited
    // for each frame rather than by a routine, so the crossing makes nothing new.
    private bool _ending;
    private int _endFrame;
    private double _endAt;
    private PlatformerCharacter2D? _endingHero;

    protected override void Update()
    {
        if (!_ending || Time.FrameCount <= _endFrame || Time.SinceStartPrecise < _endAt)
        {
            return;
        }

        _ending = false;
        var hero = _endingHero;
        _endingHero = null;
        EndLevel(hero);
    }

    // Leaving the scene's active objects ends the wait, as it would end a routine.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            _ending = false;
            _endingHero = null;
        }
    }

    private static void EndLevel(PlatformerCharacter2D? hero)
    {
        if (hero is { isPlayerDead: true })
        {
            Log.Info("finish line: the hero died before the level ended; it is not counted");
            return;
        }

        LevelManager.SetCurrentLevelStateToFinished();
        var best = SaveAndLoadDataClass.GetInt(RecapLevel.BestScoreKey(LevelManager.levelInPlay), new EncryptedValue(0));
        var controller = GameController.instance;
        var bags = (hero?.item as ItemCounter ?? FindObjectOfType<ItemCounter>())?.itemBagsCount ?? new EncryptedValue(0);
        LevelManager.recap = new RecapLevel(
            controller?.usedStars ?? new EncryptedValue(0),
            bags,
            ScoreLevel.instance?.GetScoreLevel() ?? new EncryptedValue(0),
            best,
            HearthController.instance?.hearthCount ?? new EncryptedValue(0));

        // Kept in the store too, so that a game closed before the recap's collect still pays it.
        PendingRecap.Keep();
        SceneManager.LoadScene(SceneSwitcher.indexLevelSelection.ToInt());
    }
}
