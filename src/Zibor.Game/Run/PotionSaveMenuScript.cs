using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Widgets;

namespace Zibor.Game.Run;

/// <summary>
/// The save-me menu of a held run; its parent object is the window. The player drinks potions until
/// a heart is back and continues (once per run), or gives up. Each answer is given once.
/// </summary>
public class PotionSaveMenuScript : Component, IHeartFillMenu
{
#pragma warning disable CS8981 // the callback type keeps its short name
    public delegate void del();
#pragma warning restore CS8981

    public del? onSaveCall;

    public del? onKillCall;

    /// <summary>Hidden when a save is offered.</summary>
    public GameObject? ContainerFastBtn;

    /// <summary>Shown when a save is offered: continue and give up.</summary>
    public GameObject? ContainerContinueEndFast;

    /// <summary>The potion buttons' wiggles, each with its button delay.</summary>
    public List<ButtonWiggle> animBtnClick = [];

    /// <summary>The sparkle that flies to each filled heart; its object is moved in canvas pixels.</summary>
    public ParticleSystem? psFloussMove;

    /// <summary>The burst at a potion button when a potion is drunk.</summary>
    public ParticleSystem? psLampPlace;

    public UIText? txtDayName;

    /// <summary>The sparkle's picture on the menu's canvas, shown while it flies.</summary>
    public UIImage? sparkleImage;

    private bool _sparkleEmitting;

    private Vector2 _sparklePosition;

    /// <summary>The sparkle is flying: a heart fill is in flight.</summary>
    public bool SparkleEmitting => _sparkleEmitting;

    private GameObject Window => Transform.Parent?.GameObject ?? GameObject;

    public Vector2 SparklePosition
    {
        get => _sparklePosition;
        set
        {
            _sparklePosition = value;
            if (psFloussMove is not null)
            {
                UIRect.Of(psFloussMove.GameObject).AnchoredPosition = value;
            }

            if (sparkleImage is not null)
            {
                UIRect.Of(sparkleImage.GameObject).AnchoredPosition = value;
            }
        }
    }

    public void PlaySparkle()
    {
        _sparkleEmitting = true;
        psFloussMove?.Play();
        sparkleImage?.GameObject.SetActive(true);
    }

    public void SetSavingPlayerCallBack(del callback)
    {
        onSaveCall = callback;
        ContainerFastBtn?.SetActive(false);
        ContainerContinueEndFast?.SetActive(true);
        Window.SetActive(true);
    }

    public void SetKillPlayerCallBack(del callback)
    {
        onKillCall = callback;
        Window.SetActive(true);
    }

    /// <summary>Continue: with no heart the buttons wiggle; during a fill the menu hides and the fill's end saves.</summary>
    public void SavePlayer()
    {
        var bar = HearthController.instance;
        if (bar is null || bar.hearthCount <= 0)
        {
            MoveAllUseBtns();
            return;
        }

        if (_sparkleEmitting)
        {
            // The fill's end gives the save answer.
            GameObject.SetActive(false);
        }
        else if (onSaveCall is not null)
        {
            AnswerSave();
            Window.SetActive(false);
        }

        GameRuntime.Current.Analytics.Design("Continue Playing Save");
    }

    /// <summary>Give up.</summary>
    public void KillPlayer()
    {
        if (onKillCall is { } kill)
        {
            onSaveCall = null;
            onKillCall = null;
            kill();
            Window.SetActive(false);
        }

        GameRuntime.Current.Analytics.Design("Game Over And Not Continue");
    }

    public void StartGame()
    {
        if (_sparkleEmitting)
        {
            GameObject.SetActive(false);
        }
        else
        {
            Window.SetActive(false);
        }
    }

    /// <summary>The last heart of a fill has appeared; a continue pressed during the fill is finished now.</summary>
    public void PlayParticleShieldsEnd(Vector2 lastPosShield)
    {
        _sparkleEmitting = false;
        psFloussMove?.Stop();
        sparkleImage?.GameObject.SetActive(false);
        if (GameObject.ActiveInHierarchy)
        {
            return;
        }

        Window.SetActive(false);
        GameObject.SetActive(true);
        if (onSaveCall is not null)
        {
            AnswerSave();
        }
    }

    /// <summary>The hearts bar is full: the potion buttons stay disabled.</summary>
    public void DisableAllUseBtns()
    {
        foreach (var wiggle in animBtnClick)
        {
            wiggle.GetComponent<ButtonSetAfterTime>()?.DisableBtn(false);
        }
    }

    public void MoveAllUseBtns()
    {
        foreach (var wiggle in animBtnClick)
        {
            wiggle.Move = true;
        }
    }

    /// <summary>Puts the burst and the sparkle at a potion button.</summary>
    public void MoveEffectsTo(Transform lamp)
    {
        var at = lamp.GameObject.GetComponent<UIRect>() is { } rect ? rect.Rect.Center : new Vector2(lamp.Position.X, lamp.Position.Y);
        if (psLampPlace is not null)
        {
            UIRect.Of(psLampPlace.GameObject).AnchoredPosition = at;
        }

        SparklePosition = at;
    }

    /// <summary>
    /// The day and level label, "Day 3 LVL 2" (for Arabic the parts in its order: the day number,
    /// "Day", the level, "LVL").
    /// </summary>
    public static string DayLabel(int dayNumber, int levelOfDay)
    {
        return DATADDOL.WordAndNumber("Day", dayNumber.ToString(CultureInfo.InvariantCulture))
            + " " + DATADDOL.WordAndNumber("LVL", levelOfDay.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        if (txtDayName is not null && GameController.instance?.scrInfo is { } info)
        {
            // The level being played: the day's completed levels plus this one.
            txtDayName.Text = DayLabel(info.CurrLevelCount + 1, info.CurrentXLevel + 1);
        }
    }

    private void AnswerSave()
    {
        var save = onSaveCall;
        onSaveCall = null;
        onKillCall = null;
        save?.Invoke();
        if (PlatformerCharacter2D.instance is { } hero)
        {
            hero.canSave = false;
        }
    }
}
