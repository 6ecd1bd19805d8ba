using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The tutorial overlay of a level: "tap to start" with the tapping hand on the first plays, then
/// one step of the level's tutorial (or of the first unfinished follow-up), hidden by itself or by
/// a tap, after which the tutorial is marked finished and the overlay goes away. Trigger zones in
/// the course show the texts of <see cref="tutoStringList"/> one after another. Its object's
/// opacity is faded as a whole (a canvas group on it); the text and its image fade apart.
/// </summary>
public class TutoIngameController : Component
{
    /// <summary>Tutorial types; their names are the preference keys of the finished marks.</summary>
    public enum tutoType
    {
        tutoJump = 0,
        tutoSlide = 1,
        tutoPotionUse = 2,
        tutoStar = 3,
        none = 4,
        tutoUpgrade = 5,
        avoidAllTheFood = 6,
    }

    public const string TapToStartText = "TapToStart";

    /// <summary>Seconds the idle path waits, once the menus are closed, before it asks for the tap again.</summary>
    public const float IdleWait = 3f;

    public tutoType tut = tutoType.tutoJump;
    public tutoType parentTUtType;
    public List<TutoInsideGameParam> tutList = [];
    public List<TutoInsideGameParam> nextTutList = [];
    public bool switchToNextTut;

    /// <summary>The step shown; the scene's value is the first display ("tap to start", dismissed by a tap).</summary>
    public TutoInsideGameParam currTutDisplay = new();

    public UIText? textTuto;
    public UIImage? textImg;
    public TutoHand? anim;

    /// <summary>Where the hand's parent goes for the slide gesture (anchored canvas position).</summary>
    public System.Numerics.Vector2 tutSlidePosition;

    public List<string> tutoStringList = [];
    public int i;

    public float fadeTime = 0.4f;
    public float delay = 0.3f;
    public float hidingHandDelay;
    public float delayNextTutoShow = 0.4f;

    public bool tutoHided;
    public bool isTutFinished;

    private string _textKey = TapToStartText;
    private InputKind _textKind;
    private bool _askingToStart;

    // What the fades and waits call back, made once with the overlay: a level's tutorial makes nothing as it plays.
    private readonly Action _hideHand;
    private readonly Action _nextStep;
    private readonly Action _hideStep;
    private readonly Action _shownFaded;
    private readonly Action _stepShown;

    /// <summary>Waits of the overlay, in the order they were asked for: when (clock time), the frame they were asked in, and what then.</summary>
    private readonly List<(double At, int Frame, Action Then)> _waits = new(4);

    /// <summary>The form of the last <see cref="ShowFaded"/>, read when its fade ends.</summary>
    private bool _fadedFirstLaunch;

    /// <summary>Each input's wordings of the overlay's keys, made at its start, and the translation table they are of.</summary>
    private readonly Dictionary<string, string>[] _wordings = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private I18N? _wordingsOf;

    /// <summary>The step of the last <see cref="ShowStep"/>, shown with its hand when its text's fade ends.</summary>
    private TutoInsideGameParam? _shownStep;

    public TutoIngameController()
    {
        _hideHand = HideHand;
        _nextStep = NextStep;
        _hideStep = HideStep;
        _shownFaded = OnShownFaded;
        _stepShown = OnStepShown;
    }

    /// <summary>
    /// The overlay is asking for the first tap ("tap to start", shown or about to fade in): a
    /// level's own start prompt stays hidden meanwhile, so the two never show together.
    /// </summary>
    public bool ShowsTapToStart => _askingToStart && GameObject.ActiveInHierarchy;

    /// <summary>Whether an overlay of the loaded scenes is asking for the first tap.</summary>
    public static bool AnyShowsTapToStart()
    {
        foreach (var t in FindObjectsOfType<TutoIngameController>())
        {
            if (t.ShowsTapToStart)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Done(t): the finished mark of <paramref name="type"/> reads 1.</summary>
    public static bool Done(tutoType type) => TutoMarks.Done(type);

    /// <summary>The first follow-up step whose tutorial is not finished; null when all are.</summary>
    public TutoInsideGameParam? FirstUnfinishedFollowUp()
    {
        foreach (var step in nextTutList)
        {
            if (!Done(step.tutType))
            {
                return step;
            }
        }

        return null;
    }

    /// <summary>A trigger zone of the course was entered (bound by the zone).</summary>
    public void OnTrigEnt(Collider2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (Done(tut) || !collision.CompareTag("Player"))
        {
            return;
        }

        if (i < tutoStringList.Count)
        {
            SetText(tutoStringList[i]);
            i++;
        }

        ShowFaded(firstLaunch: false);
        if (anim is not null)
        {
            if (tut != tutoType.tutoJump)
            {
                anim.SetBool(TutoHand.Slide, true);
                anim.SetBool(TutoHand.HideSlide, false);
            }
            else
            {
                anim.SetBool(TutoHand.Tap, true);
                anim.SetBool(TutoHand.HideTap, false);
            }
        }
    }

    /// <summary>Hides the step shown: the hand after its delay, the mark when it is the tutorial's own step, then the fades.</summary>
    public void HideStep()
    {
        tutoHided = true;
        _askingToStart = false;
        var step = currTutDisplay;
        After(step.delayHandHiding, _hideHand);
        if (step.tutType == tut)
        {
            TutoMarks.Mark(tut);
            isTutFinished = true;
        }

        Fade(TextGroup, 0f, Math.Max(0f, delay - 0.3f));
        Fade(GameObject, 0f, delay);
    }

    protected override void Start()
    {
        parentTUtType = tut;
        if (DATADDOL.instance is not null)
        {
            SetText(TapToStartText);
        }

        var firstDisplay = !Done(tut);
        if (!firstDisplay && switchToNextTut && FirstUnfinishedFollowUp() is { } next)
        {
            tut = next.tutType;
            firstDisplay = true;
        }

        PrepareTexts();
        SetOpacity(TextGroup, 0f);
        SetOpacity(GameObject, 0f);
        tutoHided = true;
        StartCoroutine(firstDisplay ? FirstDisplay() : IdlePath());
    }

    protected override void Update()
    {
        Respond();
        RunWaits();
    }

    protected override void OnDisable()
    {
        // Like a routine of the overlay, a wait ends with the overlay's object.
        if (!GameObject.ActiveInHierarchy)
        {
            _waits.Clear();
        }
    }

    /// <summary>The frame's answer to the input and to the run: the wording in use, a tap that dismisses, a run started under the request.</summary>
    private void Respond()
    {
        if (_textKind != LastInput.CurrentKind && textTuto is not null && _textKey.Length > 0)
        {
            SetText(_textKey);
        }

        // A tap given while the request was still fading in started the run: the request is answered.
        if (_askingToStart && !tutoHided && GameController.startedPlaying && currTutDisplay.tutType == tutoType.none)
        {
            HideStep();
            return;
        }

        var touches = GameRuntime.Current.Input.Touches;
        if (touches.Count == 0)
        {
            return;
        }

        if (touches[0].Phase == TouchPhase.Began
            && currTutDisplay.tutType == tutoType.none
            && !tutoHided
            && EnumContainerScript.menuState == EnumContainerScript.InGameMenuState.inActive)
        {
            HideStep();
        }
    }

    private GameObject? TextGroup => textImg?.GameObject ?? textTuto?.GameObject;

    private IEnumerator FirstDisplay()
    {
        _askingToStart = true;
        while (TutoTexts.IsAnyMenuWindowOpen())
        {
            yield return null;
        }

        ShowFaded(firstLaunch: true);
    }

    private IEnumerator IdlePath()
    {
        while (TutoTexts.IsAnyMenuWindowOpen())
        {
            yield return null;
        }

        yield return new WaitForSeconds(IdleWait);
        if (GameController.startedPlaying)
        {
            GameObject.SetActive(false);
            yield break;
        }

        _askingToStart = true;
        ShowFaded(firstLaunch: true);
    }

    /// <summary>The first-launch and trigger forms of showing: the text a little after the overlay.</summary>
    private void ShowFaded(bool firstLaunch)
    {
        _fadedFirstLaunch = firstLaunch;
        Fade(TextGroup, 1f, delay + 0.3f);
        Fade(GameObject, 1f, delay, _shownFaded);
    }

    private void OnShownFaded()
    {
        if (_fadedFirstLaunch)
        {
            anim?.SetBool(TutoHand.Tap, true);
        }

        tutoHided = false;
    }

    private void HideHand()
    {
        anim?.SetBool(TutoHand.HideTap, true);
        anim?.SetBool(TutoHand.HideSlide, true);
        if (Done(tut) || isTutFinished)
        {
            GameObject.SetActive(false);
            return;
        }

        After(delayNextTutoShow, _nextStep);
    }

    private void NextStep()
    {
        if (Done(tut) && FirstUnfinishedFollowUp() is null)
        {
            return;
        }

        if (Done(tut) && switchToNextTut && FirstUnfinishedFollowUp() is { } next)
        {
            tut = next.tutType;
        }

        var list = Done(parentTUtType) ? nextTutList : tutList;
        TutoInsideGameParam? step = null;
        foreach (var candidate in list)
        {
            if (candidate.tutType == tut)
            {
                step = candidate;
                break;
            }
        }

        if (step is not null)
        {
            currTutDisplay = step;
            SetText(step.description);
        }
        else
        {
            SetText("");
        }

        ShowStep(currTutDisplay);
    }

    /// <summary>The step form: the text after the step's own delay, then the hand with its gesture.</summary>
    private void ShowStep(TutoInsideGameParam step)
    {
        _shownStep = step;
        Fade(GameObject, 1f, step.delayBeforeShowing);
        Fade(TextGroup, 1f, step.delayBeforeShowing + 0.3f, _stepShown);
    }

    private void OnStepShown()
    {
        if (_shownStep is not { } step)
        {
            return;
        }

        if (step.automatiqueHide)
        {
            After(step.delayTime, _hideStep);
        }

        if (anim is not null)
        {
            if (tut == tutoType.tutoSlide)
            {
                if (anim.Transform.Parent?.GameObject is { } handParent)
                {
                    UIRect.Of(handParent).AnchoredPosition = tutSlidePosition;
                }

                anim.SetBool(TutoHand.Slide, true);
                anim.SetBool(TutoHand.HideSlide, false);
            }
            else
            {
                anim.SetBool(TutoHand.Tap, true);
                anim.SetBool(TutoHand.HideTap, false);
            }
        }

        tutoHided = false;
    }

    /// <summary>Every wording the overlay may show in this level, in each input's words, laid out now rather than when it comes.</summary>
    private void PrepareTexts()
    {
        if (textTuto is null)
        {
            return;
        }

        _wordingsOf = DATADDOL.instance?.i18n;
        foreach (var kind in (ReadOnlySpan<InputKind>)[InputKind.Touch, InputKind.Keyboard, InputKind.Gamepad])
        {
            PrepareText(TapToStartText, kind);
            foreach (var key in tutoStringList)
            {
                PrepareText(key, kind);
            }

            foreach (var step in tutList)
            {
                PrepareText(step.description, kind);
            }

            foreach (var step in nextTutList)
            {
                PrepareText(step.description, kind);
            }
        }
    }

    private void PrepareText(string key, InputKind kind)
    {
        if (key.Length == 0)
        {
            return;
        }

        var text = TutoTexts.Text(key, kind);
        _wordings[(int)kind][key] = text;
        textTuto!.Prepare(text);
    }

    /// <summary>The text of <paramref name="key"/> as prepared (a lookup, where translating anew makes a string in Arabic); translated now when it was not, or the language changed since.</summary>
    private string Wording(string key)
    {
        var kind = LastInput.CurrentKind;
        return ReferenceEquals(_wordingsOf, DATADDOL.instance?.i18n) && (uint)kind < (uint)_wordings.Length && _wordings[(int)kind].TryGetValue(key, out var text)
            ? text
            : TutoTexts.Text(key);
    }

    private void SetText(string key)
    {
        _textKey = key;
        _textKind = LastInput.CurrentKind;
        if (textTuto is not null)
        {
            textTuto.Text = Wording(key);
        }
    }

    private void Fade(GameObject? target, float to, float after, Action? done = null)
    {
        if (target is null)
        {
            done?.Invoke();
            return;
        }

        // A fade replaces the one still running on the same object.
        Tween.Cancel(target);
        var handle = Tween.Alpha(target, to, fadeTime).SetDelay(after);
        if (done is not null)
        {
            handle.SetOnComplete(done);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the first frame after this one at least <paramref name="seconds"/>
    /// from now, as a routine's wait would (a wait of the overlay's own, so the fades' cancelling leaves it alone).
    /// </summary>
    private void After(float seconds, Action action)
    {
        var clock = GameRuntime.Current.Clock;
        _waits.Add((clock.Time + seconds, clock.FrameCount, action));
    }

    private void RunWaits()
    {
        var clock = GameRuntime.Current.Clock;
        for (var n = 0; n < _waits.Count; n++)
        {
            var (at, frame, then) = _waits[n];
            if (clock.FrameCount <= frame || clock.Time < at)
            {
                continue;
            }

            _waits.RemoveAt(n--);
            then();
            if (!GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    private static void SetOpacity(GameObject? target, float alpha)
    {
        if ((target?.GetComponent<IOpacityGroup>() ?? target?.GetComponent<IOpacity>()) is { } o)
        {
            o.Opacity = alpha;
        }
    }
}
