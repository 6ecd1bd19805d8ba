using System.Collections;
using System.Globalization;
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
        var flash = BeginFlash(col);
        yield return null;
        while (ResumeFlash(ref flash))
        {
            yield return null;
        }
    }

    /// <summary>A flash under way: where it is between the resting colour (0) and its own (1).</summary>
    private struct FlashState
    {
        public Color Target;
        public float T;
        public bool Falling;
        public int StartFrame;
    }

    // The flashes of gains and losses, stepped after the updates as routines would be, without
    // making a routine for each pickup.
    private readonly List<FlashState> _running = new(8);

    /// <summary>Starts a flash and takes its first step now.</summary>
    private FlashState BeginFlash(Color col)
    {
        _flashes++;
        var flash = new FlashState { Target = col, StartFrame = Time.FrameCount };
        Rise(ref flash);
        return flash;
    }

    private void Rise(ref FlashState flash)
    {
        flash.T += Time.DeltaTime * speedChange;
        SetColor(Color.Lerp(CurrentColor, flash.Target, flash.T));
    }

    /// <summary>The flash's step of a later frame; false once it has ended.</summary>
    private bool ResumeFlash(ref FlashState flash)
    {
        if (!flash.Falling)
        {
            if (flash.T < 1f)
            {
                Rise(ref flash);
                return true;
            }

            flash.Falling = true;
        }

        if (flash.T > 0f)
        {
            flash.T += Time.DeltaTime * -0.7f * speedChange;
            SetColor(Color.Lerp(CurrentColor, inCol, flash.T));
            return true;
        }

        if (--_flashes <= 0)
        {
            _flashes = 0;
            SetColor(inCol);
        }

        return false;
    }

    protected override void LateUpdate()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < _running.Count; i++)
        {
            var flash = _running[i];
            if (flash.StartFrame == frame)
            {
                continue;
            }

            if (ResumeFlash(ref flash))
            {
                _running[i] = flash;
            }
            else
            {
                _running.RemoveAt(i);
                i--;
            }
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
        _running.Clear();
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
        if (tScore is null)
        {
            return;
        }

        // Written into the text's own buffer as EncryptedValue.ToString(fmt) would write it, so a
        // pickup makes no string for the new score.
        Span<char> digits = stackalloc char[64];
        if (scoreVal.ToInt().TryFormat(digits, out var n, fmt, CultureInfo.CurrentCulture))
        {
            tScore.SetText(digits[..n]);
        }
        else
        {
            tScore.Text = scoreVal.ToString(fmt);
        }
    }

    private void Flash(Color col)
    {
        if (GameObject.ActiveInHierarchy)
        {
            _running.Add(BeginFlash(col));
        }
    }
}
