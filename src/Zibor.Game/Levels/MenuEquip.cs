using System.Collections;
using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Sound;

namespace Zibor.Game.Levels;

/// <summary>
/// The level detail menu of a day: its name, its completed levels and its latest score, and the
/// start button that launches the day's next level one second after it is pressed.
/// </summary>
public class MenuEquip : Component, IDayDetailMenu
{
    /// <summary>Seconds between the start button and the level's load; the menu stays meanwhile.</summary>
    public const float LaunchDelay = 1f;

    public UIButton? btn;

    public UIText? scoreText;

    public UIText? dayLVLText;

    public UIText? dayNameText;

    /// <summary>The map's day buttons, hidden while the menu shows.</summary>
    public GameObject? daysContainer;

    /// <summary>Fills the menu for day <paramref name="index"/> and binds the start button to its launch.</summary>
    public void SetBtnStart(int index, ScoreLevelCalculator scr, GameObject daysContainer)
    {
        ArgumentNullException.ThrowIfNull(scr);
        if (scoreText is not null)
        {
            scoreText.Text = scr.CurrentScore.ToString(CultureInfo.InvariantCulture);
        }

        var levels = scr.CurrentXLevel.ToString(CultureInfo.InvariantCulture);
        var day = scr.Level.ToString("00", CultureInfo.InvariantCulture);
        var lvl = DATADDOL.Text("LVL");
        var dayWord = DATADDOL.Text("Day");
        var arabic = LevelManager.IsArabic;
        if (dayLVLText is not null)
        {
            dayLVLText.Text = arabic ? levels + " " + lvl : lvl + " " + levels;
        }

        if (dayNameText is not null)
        {
            dayNameText.Text = arabic ? day + " " + dayWord : dayWord + " " + day;
        }

        if (btn is not null)
        {
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(() => StartCoroutine(LoadLevel(index)));
        }

        this.daysContainer = daysContainer;
    }

    /// <summary>Hides the menu and shows the day buttons again.</summary>
    /// <summary>Whether the menu is shown now (the map's back action closes it first).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    public void HideMenuDay()
    {
        GameObject.SetActive(false);
        daysContainer?.SetActive(true);
    }

    /// <summary>The launch: a second's wait, the run flags and the music set for a level, then day <paramref name="index"/>'s level scene.</summary>
    public IEnumerator LoadLevel(int index)
    {
        yield return new WaitForSeconds(LaunchDelay);
        GameController.finishedPlaying = false;
        MenuManager.instance?.HideItemsMenu(true);
        SoundManager.insideLevel = true;
        var levels = LevelManager.levelinplayBTN?.scrDayInfo?.CurrentXLevel ?? 0;
        GameRuntime.Current.Analytics.Progression(
            Engine.Analytics.ProgressionStatus.Start,
            LevelManager.levelInPlay,
            "Lvl" + levels.ToString(CultureInfo.InvariantCulture));
        var scene = SceneSwitcher.indexLevelSelection.ToInt() + index;
        Log.Info($"launching day {index}: build index {scene}");
        SceneManager.LoadScene(scene);
    }
}
