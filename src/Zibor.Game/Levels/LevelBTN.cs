using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Sound;

namespace Zibor.Game.Levels;

/// <summary>
/// One day's button on the level map: locked or open, finished or not, the selection marker, the
/// day's completed levels, and the path to the next day. A click on an open day opens its detail
/// menu; otherwise a popup says what is missing.
/// </summary>
public class LevelBTN : Component
{
    /// <summary>The day number, from 1.</summary>
    public int index;

    /// <summary>The day's name, "Day " and its word ("Day ONE").</summary>
    public string dayname = "";

    /// <summary>Shows the translated word "Day" and the number.</summary>
    public UIText? dayName;

    /// <summary>Shows the day's completed-level count.</summary>
    public UIText? reachedLVL;

    /// <summary>Shows <see cref="totalBasketInt"/>; on our map, the completed-level count that finishes the day.</summary>
    public UIText? totTextBasket;

    public int totalBasketInt;

    public UIImage? dayImg;

    public Sprite? lockedImage;

    public Sprite? unlockedImage;

    public GameObject? Locker;

    /// <summary>Shown on open days.</summary>
    public GameObject? infoRec;

    /// <summary>The selection marker.</summary>
    public GameObject? cross;

    /// <summary>Shown once the day is finished.</summary>
    public GameObject? finishedMark;

    /// <summary>The path to the next day.</summary>
    public LinkPointToNext? lptn;

    /// <summary>The level detail menu, found when first shown.</summary>
    public MenuEquip? menuEquip;

    /// <summary>The day record of this day.</summary>
    public ScoreLevelCalculator? scrDayInfo;

    /// <summary>Sets the button up from the stored state and the day list.</summary>
    public void SetDay()
    {
        if (LevelManager.LastSelection == dayname)
        {
            cross?.SetActive(true);
        }

        var open = CheckIfCurrentDayUnlocked() && (LevelManager.instance?.CheckIfPreviousLevelFinished(this) ?? false);
        Locker?.SetActive(!open);
        infoRec?.SetActive(open);
        if (dayImg is not null)
        {
            dayImg.Sprite = open ? unlockedImage : lockedImage;
        }

        finishedMark?.SetActive(LevelManager.CheckIfLevelFinished(this));
        scrDayInfo = GameController.instance?.GetSavedDayData(index);
        if (reachedLVL is not null)
        {
            var count = (scrDayInfo?.CurrentXLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            var word = DATADDOL.Text("LVL");
            reachedLVL.Text = LevelManager.IsArabic ? count + " " + word : word + " " + count;
        }

        if (totTextBasket is not null)
        {
            totTextBasket.Text = totalBasketInt.ToString(CultureInfo.InvariantCulture);
        }

        ShowPathCurrentBtn(true);
    }

    /// <summary>
    /// Draws or animates the path to the next day when this day is finished; the path grows only the
    /// first time it is seen finished, and not while a level result still waits for the recap
    /// (<paramref name="checkZero"/> true), whose end calls this again with false. A day not finished
    /// is clicked instead when <paramref name="checkZero"/> is false, reopening its detail menu.
    /// </summary>
    public void ShowPathCurrentBtn(bool checkZero)
    {
        if (!LevelManager.CheckIfLevelFinished(this))
        {
            if (!checkZero)
            {
                OnBtnClick();
            }

            return;
        }

        var played = LevelManager.IsPathPlayed(dayname);
        if (!checkZero || LevelManager.recap == RecapLevel.zero)
        {
            if (!played)
            {
                lptn?.GoToNextLevel();
                LevelManager.SetPathPlayed(dayname);
            }
            else
            {
                lptn?.ShowPath();
            }
        }
        else if (played)
        {
            lptn?.ShowPath();
        }
    }

    /// <summary>Whether the server's day list opens this day.</summary>
    public bool CheckIfCurrentDayUnlocked()
    {
        var days = LevelManager.DayLocks;
        var i = index - 1;
        return i >= 0 && i < days.Count && days[i].isUnlocked;
    }

    /// <summary>The button's click: the detail menu of an open day, or the popup that says what is missing.</summary>
    public void OnBtnClick()
    {
        SoundManager.PlaySFXButtonCLick();
        var manager = LevelManager.instance;
        var unlocked = CheckIfCurrentDayUnlocked();
        if (unlocked && manager is not null && manager.CheckIfPreviousLevelFinished(this))
        {
            LevelManager.LastSelection = dayname;
            manager.ShowCross(this);
            manager.SetCurrentLevelInPlay(this);
            SoundManager.PlaySFXCollected();
            ShowMenuEquip();
            return;
        }

        if (!unlocked)
        {
            Log.Info("COLOLOO DAY LOCKED ");
            manager?.parentNeed?.SetActive(true);
            manager?.NeedMoreBags?.SetActive(true);
            return;
        }

        Log.Info("COLOLOO DAY ");
        manager?.parentNeed?.SetActive(true);
        if (index >= 2)
        {
            // The level that finishes the day before; for days 2 to 9 that is this day's number plus 4.
            manager?.ShowPreviousDayLevelNeededToReach(LevelManager.FinishThreshold(index - 1) + 1, index - 1);
        }
    }

    /// <summary>Opens this day's detail menu and hides the day buttons.</summary>
    public void ShowMenuEquip()
    {
        var container = Transform.Parent?.GameObject;
        menuEquip ??= container?.Transform.Parent?.GameObject.GetComponentInChildren<MenuEquip>(includeInactive: true);
        if (menuEquip is null || container is null || scrDayInfo is null)
        {
            Log.Warning($"'{Name}': no level detail menu or day record to show");
            return;
        }

        menuEquip.SetBtnStart(index, scrDayInfo, container);
        menuEquip.GameObject.SetActive(true);
        container.SetActive(false);
        Log.Info("SHOWING MENU LEVEL DETAIL");
    }
}
