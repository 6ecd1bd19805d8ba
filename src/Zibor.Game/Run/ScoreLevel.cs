using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>
/// The level score: a protected counter, never below 0, shown with six digits. A gain flashes the
/// text green and a loss red; the colour then falls back to the one the text had at creation.
/// </summary>
public class ScoreLevel : Component
{
    /// <summary>The level score of the current scene.</summary>
    public static ScoreLevel? instance;

    public UIText? tScore;

    public EncryptedValue scoreVal = new(0);

    /// <summary>Not used.</summary>
    public ScoreLevelCalculator? scrLvlC;

    public Color colIncrease = new(0, 1, 0, 1);

    public Color colDecrease = new(1, 0, 0, 1);

    /// <summary>The resting colour: the text's colour at creation.</summary>
    public Color inCol = Color.White;

    /// <summary>How fast a flash rises, per second; it falls at 0.7 times this.</summary>
    public float speedChange = 4f;

    public string fmt = "000000.##";

    private int _flashes;

    public void IncreaseScore(EncryptedValue valEncr)
    {
        scoreVal += valEncr;
        ShowScore();
        Flash(colIncrease);
    }

    public void DecreaseScore(EncryptedValue valEncr)
    {
        scoreVal -= valEncr;
        if (scoreVal <= 0)
        {
            scoreVal = new EncryptedValue(0);
        }

        ShowScore();
        Flash(colDecrease);
    }

    public EncryptedValue GetScoreLevel() => scoreVal;

    /// <summary>
    /// One flash. Each step starts from the colour shown, so several flashes at once blend; the
    /// last one to end puts the resting colour back exactly.
    /// </summary>
    public IEnumerator ChangeColor(Color col)
    {
        _flashes++;
        var t = 0f;
        do
        {
            t += Time.DeltaTime * speedChange;
            SetColor(Color.Lerp(CurrentColor, col, t));
            yield return null;
        }
        while (t < 1f);

        while (t > 0f)
        {
            t += Time.DeltaTime * -0.7f * speedChange;
            SetColor(Color.Lerp(CurrentColor, inCol, t));
            yield return null;
        }

        if (--_flashes <= 0)
        {
            _flashes = 0;
            SetColor(inCol);
        }
    }

    protected override void Awake()
    {
        instance = this;
        ShowScore();
        if (tScore is not null)
        {
            inCol = tScore.Color;
        }
    }

    // Hiding the score stops its flashes: it comes back in its resting colour.
    protected override void OnDisable()
    {
        _flashes = 0;
        SetColor(inCol);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private Color CurrentColor => tScore?.Color ?? inCol;

    private void SetColor(Color c)
    {
        if (tScore is not null)
        {
            tScore.Color = c;
        }
    }

    private void ShowScore()
    {
        if (tScore is not null)
        {
            tScore.Text = scoreVal.ToString(fmt);
        }
    }

    private void Flash(Color col)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(ChangeColor(col));
        }
    }
}
