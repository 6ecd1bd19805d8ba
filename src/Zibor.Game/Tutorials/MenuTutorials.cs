using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Economy;
using Zibor.Game.Run;

namespace Zibor.Game.Tutorials;

/// <summary>
/// What the two menu tutorials share: the hand that glides from button to button, and the buttons
/// held disabled while the hand does not point at them (other parts of the menu enable buttons on
/// their own, after a delay or when coins change: the hold wins while the tutorial runs). The
/// object that moves is anchored at the lower left corner of a layer that covers the canvas, so its
/// anchored position is a canvas point.
/// </summary>
public abstract class MenuTutoMother : Component
{
    public float movementTime = 0.5f;

    public TutoIngameController.tutoType tutoType;

    private readonly HashSet<UIButton> _held = [];

    /// <summary>The tutorial is leading the player (started and not yet marked).</summary>
    public bool IsRunning { get; protected set; }

    /// <summary>The button the hand points at.</summary>
    public UIButton? Target { get; protected set; }

    public bool IsTutoFinished() => TutoMarks.Done(tutoType);

    /// <summary>Whether <paramref name="button"/> is held disabled by the tutorial.</summary>
    public bool IsHeld(UIButton button) => _held.Contains(button);

    protected abstract GameObject? Mover { get; }

    protected void Hold(UIButton? button, bool held)
    {
        if (button is null)
        {
            return;
        }

        if (held)
        {
            _held.Add(button);
            button.Interactable = false;
        }
        else
        {
            _held.Remove(button);
            button.Interactable = true;
        }
    }

    protected void Finish()
    {
        IsRunning = false;
        _held.Clear();
        TutoMarks.Mark(tutoType);
    }

    /// <summary>Puts the hand on <paramref name="button"/> at once.</summary>
    protected void PlaceOn(UIButton? button)
    {
        if (Mover is { } mover && button is not null)
        {
            Tween.Cancel(mover);
            UIRect.Of(mover).AnchoredPosition = PointOf(button);
        }

        Target = button;
    }

    /// <summary>Glides the hand to <paramref name="button"/>, then calls <paramref name="arrived"/>.</summary>
    protected void GlideTo(UIButton? button, Action arrived)
    {
        Target = button;
        if (Mover is not { } mover || button is null)
        {
            arrived();
            return;
        }

        Tween.Cancel(mover);
        Tween.MoveLocal(mover, new Vector3(PointOf(button), 0f), movementTime).SetEase(Ease.InOutQuad).SetOnComplete(arrived);
    }

    protected static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    protected override void LateUpdate()
    {
        if (!IsRunning)
        {
            return;
        }

        foreach (var button in _held)
        {
            button.Interactable = false;
        }
    }

    /// <summary>The centre of <paramref name="button"/> in canvas pixels: where the hand's object (anchored at the canvas's lower left corner) goes.</summary>
    private static Vector2 PointOf(UIButton button) => UIRect.Of(button.GameObject).Rect.Center;
}

/// <summary>
/// The potion tutorial of the save-me menu: the hand leads from the first potion to the second,
/// then to the button that goes on; only the button it points at answers. Pressing that last
/// button marks the tutorial finished.
/// </summary>
public class TutoUsePotion : MenuTutoMother
{
    /// <summary>Seconds after the menu first shows before the hand appears.</summary>
    public const float StartDelay = 0.1f;

    public TutoHand? tut;
    public UIButton? btnPotion1;
    public UIButton? btnPotion2;
    public UIButton? btnPotion3;
    public UIButton? btnPlay;

    public TutoUsePotion() => tutoType = TutoIngameController.tutoType.tutoPotionUse;

    protected override GameObject? Mover => tut?.Transform.Parent?.GameObject;

    public void GoToPotion2()
    {
        if (!IsRunning)
        {
            return;
        }

        GlideTo(btnPotion2, () =>
        {
            // With the hearts full again the menu refuses every potion: the hand goes on to the play button.
            if (HearthController.instance is { } bar && !bar.CanAddHearthToCount())
            {
                GoToPlay();
                return;
            }

            Hold(btnPotion2, false);
        });
    }

    public void GoToPlay()
    {
        if (!IsRunning)
        {
            return;
        }

        GlideTo(btnPlay, () => Hold(btnPlay, false));
    }

    public void OnPlayClick()
    {
        if (!IsRunning)
        {
            return;
        }

        Finish();
        tut?.SetBool(TutoHand.HideTap, true);
        Mover?.SetActive(false);
    }

    protected override void Start()
    {
        if (IsTutoFinished())
        {
            Mover?.SetActive(false);
            return;
        }

        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait(StartDelay);
        IsRunning = true;
        Mover?.SetActive(true);
        tut?.SetBool(TutoHand.Tap, true);
        tut?.SetBool(TutoHand.HideTap, false);
        Hold(btnPlay, true);
        Hold(btnPotion1, false);
        PlaceOn(btnPotion1);
        btnPotion1?.OnClick.AddListener(GoToPotion2);
        btnPotion2?.OnClick.AddListener(GoToPlay);
        btnPlay?.OnClick.AddListener(OnPlayClick);
        Hold(btnPotion2, true);
        Hold(btnPotion3, true);
    }
}

/// <summary>
/// The upgrade tutorial on the upgrade popup's hand: the hand leads through the upgrade buttons in
/// turn and ends on the closing button; only the button it points at answers. Pressing the closing
/// button marks it finished. Its own object is the hand that moves.
/// </summary>
public class UpgradeTuto : MenuTutoMother, IUpgradeTutorial
{
    /// <summary>Seconds after the popup shows before the hand appears.</summary>
    public const float StartDelay = 1f;

    /// <summary>The popup shows the tutorial only to a player with at least this many coins.</summary>
    public const long MinCoins = 42000;

    /// <summary>Not finished yet, and the player owns at least <see cref="MinCoins"/>.</summary>
    public bool IsDueFor(long coins) => !IsTutoFinished() && coins >= MinCoins;

    public TutoHand? tut;
    public List<UIButton> btnsTuto = [];
    public UIButton? EndButton;

    private bool _bound;

    public UpgradeTuto() => tutoType = TutoIngameController.tutoType.tutoUpgrade;

    protected override GameObject? Mover => GameObject;

    /// <summary>A button of the list was pressed: the hand goes to the button after it, which answers once the hand is there.</summary>
    public void GoToBtn(UIButton button)
    {
        if (!IsRunning)
        {
            return;
        }

        var at = btnsTuto.IndexOf(button);
        if (at < 0 || at + 1 >= btnsTuto.Count)
        {
            return;
        }

        var next = btnsTuto[at + 1];
        Hold(next, true);
        GlideTo(next, () => Hold(next, false));
    }

    protected override void Update()
    {
        // A button the popup itself refuses (an upgrade at its top level) cannot be pressed: the hand goes past it.
        if (IsRunning && Target is { } target && target != EndButton && !IsHeld(target) && !target.Interactable)
        {
            GoToBtn(target);
        }
    }

    public void OnEndButtonClick()
    {
        if (!IsRunning)
        {
            return;
        }

        Finish();
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (IsTutoFinished())
        {
            GameObject.SetActive(false);
            return;
        }

        StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        // Leaving the popup before the end: the next time it starts over, the buttons as the popup sets them.
        if (IsRunning)
        {
            IsRunning = false;
            foreach (var button in btnsTuto)
            {
                Hold(button, false);
            }

            Hold(EndButton, false);
        }
    }

    private IEnumerator Run()
    {
        // Hidden until the hand arrives.
        tut?.SetBool(TutoHand.HideTap, true);
        yield return Wait(StartDelay);
        IsRunning = true;
        tut?.SetBool(TutoHand.Tap, true);
        tut?.SetBool(TutoHand.HideTap, false);
        foreach (var button in btnsTuto.Skip(1))
        {
            Hold(button, true);
        }

        Hold(EndButton, true);
        var first = btnsTuto.FirstOrDefault();
        Hold(first, false);
        PlaceOn(first);
        if (!_bound)
        {
            _bound = true;
            for (var k = 0; k + 1 < btnsTuto.Count; k++)
            {
                var button = btnsTuto[k];
                button.OnClick.AddListener(() => GoToBtn(button));
            }

            EndButton?.OnClick.AddListener(OnEndButtonClick);
        }
    }
}
