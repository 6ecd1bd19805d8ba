using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Routines;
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
        StartCoroutine(EndLevel(hero));
    }

    private static IEnumerator EndLevel(PlatformerCharacter2D? hero)
    {
        yield return new WaitForSeconds(EndDelay);
        if (hero is { isPlayerDead: true })
        {
            Log.Info("finish line: the hero died before the level ended; it is not counted");
            yield break;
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
