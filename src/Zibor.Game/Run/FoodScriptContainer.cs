using System.Collections;
using System.Numerics;
using Zibor.Engine.Analytics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Physics;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Game.Levels;
using Zibor.Game.Sound;

namespace Zibor.Game.Run;

/// <summary>
/// A group of food items. Its own trigger area lies ahead of the items: they stay hidden until the
/// hero enters it. It decides what a hit does — absorbed (invincible, or a heart taken), the run
/// held for the save menu, or the hero's death — and a container hits at most once.
/// </summary>
public class FoodScriptContainer : Component, ITriggerListener2D
{
    /// <summary>How long after the push a knocked item starts to vanish on a ground contact.</summary>
    public const float ForceApplyDelay = 0.1f;

    /// <summary>How long a saved run waits before it goes on.</summary>
    public const float ContinueDelay = 0.5f;

    /// <summary>The invincibility given when the run goes on after a save.</summary>
    public const float ContinueInvincibility = 2f;

    /// <summary>The container's items, in child order.</summary>
    public List<FoodScript> foodToShow = [];

    /// <summary>This container has hit the hero; it never hits again.</summary>
    public bool startedPlayerKill;

    /// <summary>Seconds from the death to the game-over window.</summary>
    public float timeToWaitBeforeRestart = 2f;

    /// <summary>Not used: the knock draws its own force.</summary>
    public Vector2 forceToApply = new(-1f, 1f);

    /// <summary>Makes every item active or inactive.</summary>
    public void ShowFood(bool isActive)
    {
        foreach (var food in foodToShow)
        {
            if (food is { IsDestroyed: false })
            {
                food.GameObject.SetActive(isActive);
            }
        }
    }

    /// <summary>The hero touched one of the items.</summary>
    public void KillOrChillPlayer()
    {
        if (startedPlayerKill)
        {
            return;
        }

        startedPlayerKill = true;
        SoundManager.PlaySFXFoodContact();
        var hero = PlatformerCharacter2D.instance;
        if (hero is null)
        {
            Log.Warning($"'{Name}': food was hit with no hero in the scene");
            return;
        }

        if (hero.invincible || hero.HasShield())
        {
            SavePlayer();
            return;
        }

        if (!hero.canSave)
        {
            KillPlayer();
            return;
        }

        if (FindObjectOfType<IDyingLogic>() is not { } dying)
        {
            // Without a save menu the run cannot be held: it would wait for ever.
            Log.Warning($"'{Name}': no save menu is present; the hero dies");
            KillPlayer();
            return;
        }

        GameController.startedPlaying = false;
        hero.StopAnim();
        dying.ShowPotionSave(SavePlayer, KillPlayer);
    }

    /// <summary>The hit is survived: the whole group is knocked away, and the score (or the star's counter) pays for it.</summary>
    public void SavePlayer()
    {
        var hero = PlatformerCharacter2D.instance;
        foreach (var food in foodToShow)
        {
            if (food is not { IsDestroyed: false })
            {
                continue;
            }

            food.GameObject.Layer = RunLayers.KnockedFood;
            if (food.Body is { } body)
            {
                body.BodyType = RigidbodyType2D.Dynamic;
                body.AddForce(new Vector2(Rng.Range(-1.2f, -1f), Rng.Range(1f, 1.5f)));
            }

            food.SwitchForceApplyed(this, ForceApplyDelay);
            if (hero is { invincible: false })
            {
                hero.Blink(1);
            }
        }

        if (GameController.instance is { } controller)
        {
            if (controller.strBtn is { isInUse: true })
            {
                controller.IncrementUsedStar();
            }
            else
            {
                ScoreLevel.instance?.DecreaseScore(controller.scoreItemFood * 5);
            }
        }

        if (!GameController.startedPlaying)
        {
            StartCoroutine(WaitBeforeContinue());
        }
    }

    /// <summary>The hit is fatal: the hero dies, the group disappears, and the game-over window follows.</summary>
    public void KillPlayer()
    {
        var hero = PlatformerCharacter2D.instance;
        hero?.KillPlayer();

        // Scheduled before the group goes: the delayed call runs on an inactive container too.
        Invoke(nameof(ShowMenuDeath), timeToWaitBeforeRestart);
        GameObject.SetActive(false);
        hero?.ContinueAnim();
    }

    /// <summary>Opens the game-over window; without one the level starts again, so play goes on.</summary>
    public void ShowMenuDeath()
    {
        if (FindObjectOfType<IDyingLogic>() is { } dying)
        {
            dying.ShowGameOverWindow(Restart, GoToMainMenu);
            return;
        }

        Log.Warning($"'{Name}': no game-over window is present; the level starts again");
        Restart();
    }

    public void Restart()
    {
        GameController.instance?.ResetValues();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Gives the level up after a death: the run flags are cleared and the level map loads.</summary>
    public void GoToMainMenu()
    {
        GameController.startedPlaying = false;
        GameController.finishedPlaying = false;
        var analytics = GameRuntime.Current.Analytics;
        var controller = GameController.instance;
        var done = controller?.scrInfo?.CurrentXLevel ?? 0;
        analytics.Progression(ProgressionStatus.Fail, LevelManager.levelInPlay, "LVL " + done.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (controller is not null && controller.usedStars > 0)
        {
            analytics.Resource(ResourceFlow.Sink, "Stars", controller.usedStars.ToInt(), "star", "starID" + LevelManager.levelInPlay);
        }

        SceneManager.LoadScene(SceneSwitcher.indexLevelSelection.ToInt());
    }

    /// <summary>After a save from the menu: a short pause, then the run goes on with the hero invincible for a while.</summary>
    public IEnumerator WaitBeforeContinue()
    {
        yield return new WaitForSeconds(ContinueDelay);
        GameController.startedPlaying = true;
        var hero = PlatformerCharacter2D.instance;
        hero?.SetPlayerInvincible(ContinueInvincibility);
        hero?.ContinueAnim();
    }

    /// <summary>The item of a child object; null when the child is no item of this kind of container.</summary>
    protected virtual FoodScript? ItemOf(GameObject child) => child.GetComponent<FoodScript>();

    /// <summary>Whether the items get the controller's food pictures in turn.</summary>
    protected virtual bool GivesPictures => true;

    protected override void Start()
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }

        foodToShow.Clear();
        var controller = GameController.instance;
        foreach (var child in Transform.Children)
        {
            if (ItemOf(child.GameObject) is not { } food)
            {
                continue;
            }

            if (GivesPictures && controller?.GetNextFoodSprite() is { } picture)
            {
                food.SetSprTo(picture);
            }

            food.fsc = this;
            foodToShow.Add(food);
        }

        ShowFood(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player"))
        {
            ShowFood(true);
        }
    }
}
