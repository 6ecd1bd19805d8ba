using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Tutorials;

/// <summary>
/// The star tutorial: at its zone the hero stops where he is, the star becomes usable and the hand
/// points at the star button; the tap on the star (or the jump key or pad button, for those who
/// play with them) uses it, the hero runs on and the tutorial is marked finished. The hand's parent
/// object is the tutorial's overlay.
/// </summary>
public class StarTut : Component
{
    public TutoIngameController.tutoType tutType = TutoIngameController.tutoType.tutoStar;

    public TutoHand? handTut;

    /// <summary>The star button whose press continues; the level's star button when not set.</summary>
    public UIButton? starButton;

    /// <summary>The overlay's text, worded for the input in use.</summary>
    public UIText? text;

    public string textKey = "TutoStar";

    private bool _showing;
    private bool _bound;

    // Made with the tutorial: its wording in each input's words and its tap's callback, so the
    // zone reached mid-level translates, shapes and lays out nothing.
    private readonly string?[] _wordings = new string?[3];
    private Language.I18N? _wordingsOf;
    private readonly Action _continue;

    public StarTut() => _continue = Continue;

    /// <summary>The hero is held at the zone, waiting for the star.</summary>
    public bool IsShowing => _showing;

    private GameObject? Overlay => handTut?.Transform.Parent?.GameObject;

    /// <summary>The hero has reached the zone: the star ready, the hero frozen, the hand on the star.</summary>
    public void Begin()
    {
        if (GameController.instance is { } controller)
        {
            controller.canUseStar = true;
            (controller.strBtn as StarBtn)?.SetCanUseImg(true);
        }

        if (PlatformerCharacter2D.instance is { } hero)
        {
            hero.StopAnim();
            hero.StopAllCoroutines();
            hero.StopFlashes();
            hero.StopFlashingInvincibility();
        }

        BindStarButton();
        if (text is not null)
        {
            text.Text = Wording();
        }

        Overlay?.SetActive(true);
        handTut?.SetBool(TutoHand.Tap, true);
        handTut?.SetBool(TutoHand.HideTap, false);
        _showing = true;
    }

    /// <summary>The star tutorial's tap: the hero runs on, the overlay hides, the tutorial is marked finished.</summary>
    public void Continue()
    {
        if (!_showing)
        {
            return;
        }

        _showing = false;
        PlatformerCharacter2D.instance?.ContinueAnim();
        Overlay?.SetActive(false);
        TutoMarks.Mark(tutType);
    }

    protected override void Update()
    {
        if (!_showing)
        {
            return;
        }

        var input = GameRuntime.Current.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.A))
        {
            GameController.instance?.UseStar();
            Continue();
        }
    }

    protected override void Start()
    {
        _wordingsOf = Language.DATADDOL.instance?.i18n;
        foreach (var kind in (ReadOnlySpan<InputKind>)[InputKind.Touch, InputKind.Keyboard, InputKind.Gamepad])
        {
            var wording = _wordings[(int)kind] = TutoTexts.Text(textKey, kind);
            if (wording.Length > 0)
            {
                text?.Prepare(wording);
            }
        }
    }

    private string Wording()
    {
        var kind = LastInput.CurrentKind;
        return ReferenceEquals(_wordingsOf, Language.DATADDOL.instance?.i18n) && (uint)kind < (uint)_wordings.Length && _wordings[(int)kind] is { } wording
            ? wording
            : TutoTexts.Text(textKey);
    }

    private void BindStarButton()
    {
        if (_bound)
        {
            return;
        }

        var button = starButton ?? (GameController.instance?.strBtn as StarBtn)?.btn ?? FindObjectOfType<StarBtn>()?.btn;
        if (button is null)
        {
            return;
        }

        // After the star button's own listener: the star is used first, then the hero runs on.
        button.OnClick.AddListener(_continue);
        _bound = true;
    }
}

/// <summary>The star tutorial's zone in the course: the hero entering it starts the star tutorial, and the zone goes away.</summary>
public class OnTriggerTutoEnter : Component, ITriggerListener2D
{
    public StarTut? strTut;

    protected override void OnEnable() => strTut ??= FindObjectOfType<StarTut>(includeInactive: true);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        GameObject.SetActive(false);
        strTut?.Begin();
    }
}

/// <summary>A trigger zone of the course that tells the level's tutorial overlay the hero came in.</summary>
public class TutoZone : Component, ITriggerListener2D
{
    public TutoIngameController? controller;

    protected override void OnEnable() => controller ??= FindObjectOfType<TutoIngameController>(includeInactive: true);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        // The hero's several bodies all enter: the zone speaks once.
        GameObject.SetActive(false);
        controller?.OnTrigEnt(other);
    }
}

/// <summary>A button kept disabled for the whole scene when the tutorial that teaches it is not finished as the scene starts.</summary>
public class TutoBtnDisalble : Component
{
    public UIButton? button;
    public TutoIngameController.tutoType type;

    private bool _locked;

    protected override void Start()
    {
        button ??= GetComponent<UIButton>();
        _locked = !TutoMarks.Done(type);
        Hold();
    }

    // Other parts of the game may enable the button again (a delayed answer, a refill): it stays off.
    protected override void LateUpdate() => Hold();

    private void Hold()
    {
        if (_locked && button is not null)
        {
            button.Interactable = false;
        }
    }
}
