using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Physics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Levels;
using Zibor.Game.Widgets;

namespace Zibor.Game.Run;

/// <summary>
/// Turns the player's input into the hero's jump and slide requests. Touches (and the mouse): a tap
/// jumps on release, a touch held still jumps after <see cref="timeCheck"/>, a finger that goes down
/// slides while it stays down, a second finger's tap jumps. Keys and the gamepad (the game's "jump"
/// and "slide" actions): a jump the moment the key goes down, holding it does nothing more; a slide
/// while the key is held. The first released tap, or the first jump key, with no menu open starts
/// the run and does nothing else.
/// </summary>
public class Platformer2DUserControl : Component
{
    /// <summary>Radius of the test of what lies under the finger, in world units.</summary>
    public const float PointTestRadius = 0.01f;

    public PlatformerCharacter2D? m_Character;
    public bool m_Jump;
    public bool jumped;
    public bool isSliding;
    public int l;
    public float timeCheck = 0.5f;
    public float swipeResistanceY = 10f;
    public Vector2 initialPos;
    public bool startedSliding;

    /// <summary>A slide key (or the stick) is held.</summary>
    public bool keySliding;

    // The hold check of the touch down: due at this clock time, asked for in this frame. Waited for
    // each frame rather than by a routine, so a tap mid-level makes nothing.
    private bool _holdCheck;
    private double _holdDue;
    private int _holdFrame;
    private InputAction? _jumpAction;
    private InputAction? _slideAction;
    private int _keyJumpFrame = -1;

    protected override void Awake()
    {
        m_Character = GetComponent<PlatformerCharacter2D>();
        var input = GameRuntime.Current.Input;
        GameControls.Declare(input);
        _jumpAction = input.Actions[GameControls.Jump];
        _slideAction = input.Actions[GameControls.Slide];
    }

    protected override void Update()
    {
        ReadInput();

        // After the touches, as the routine it was resumed after the updates (and whatever the touches said).
        if (_holdCheck && GameRuntime.Current.Clock.FrameCount > _holdFrame && GameRuntime.Current.Clock.Time >= _holdDue)
        {
            _holdCheck = false;
            HoldCheck();
        }
    }

    protected override void OnDisable()
    {
        // Like the routine it was, the hold check ends with the hero's object.
        if (!GameObject.ActiveInHierarchy)
        {
            _holdCheck = false;
        }
    }

    private void ReadInput()
    {
        var jumpKey = _jumpAction is { Pressed: true };
        keySliding = _slideAction is { Held: true } && GameController.startedPlaying;
        var touches = GameRuntime.Current.Input.Touches;
        if (!GameController.startedPlaying)
        {
            var ended = touches.Count > 0 && touches[0].Phase == TouchPhase.Ended;
            if ((ended || jumpKey) && EnumContainerScript.menuState == EnumContainerScript.InGameMenuState.inActive)
            {
                GameController.startedPlaying = true;
            }

            return;
        }

        if (jumpKey && _keyJumpFrame != GameRuntime.Current.Clock.FrameCount)
        {
            // No physics step ran this frame to take it: the next one will.
            m_Jump = true;
        }

        if (touches.Count == 0)
        {
            isSliding = false;
            return;
        }

        var touch = touches[0];

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                initialPos = touch.Position;
                _holdCheck = true;
                _holdDue = GameRuntime.Current.Clock.Time + timeCheck;
                _holdFrame = GameRuntime.Current.Clock.FrameCount;
                break;
            case TouchPhase.Moved:
                var d = initialPos - touch.Position;
                if (d.Y > 0 && MathF.Abs(d.Y) > swipeResistanceY)
                {
                    startedSliding = true;
                    isSliding = true;
                }

                break;
            case TouchPhase.Ended:
                // The hold check belongs to the touch: once lifted it may not jump for it later.
                _holdCheck = false;
                if (!m_Jump && !startedSliding && !jumped && !SomethingUnderFinger(touch.Position))
                {
                    m_Jump = true;
                }

                jumped = false;
                startedSliding = false;
                isSliding = false;
                break;
            default:
                break;
        }

        if (touches.Count >= 2 && touches[1].Phase == TouchPhase.Ended && !m_Jump)
        {
            m_Jump = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!GameController.startedPlaying)
        {
            return;
        }

        // A key pressed this frame jumps in this frame's first physics step, not one frame later.
        var frame = GameRuntime.Current.Clock.FrameCount;
        if (_jumpAction is { Pressed: true } && _keyJumpFrame != frame)
        {
            _keyJumpFrame = frame;
            m_Jump = true;
        }

        keySliding = _slideAction is { Held: true };
        m_Character?.Move(-1f, m_Jump, isSliding || keySliding);
        m_Jump = false;
    }

    /// <summary>
    /// Whether the finger is on something that is not the course: an object of the layers
    /// <see cref="l"/> at that point of the world, or a widget of the interface.
    /// </summary>
    public bool SomethingUnderFinger(Vector2 canvasPosition)
    {
        if (UIEventSystem.Current.IsOverUI(canvasPosition))
        {
            return true;
        }

        if (Camera.Main is not { } camera)
        {
            return false;
        }

        var world = camera.CanvasToWorld(canvasPosition);
        return Physics2D.OverlapCircle(new Vector2(world.X, world.Y), PointTestRadius, l, includeTriggers: true) is not null;
    }

    /// <summary>A touch held still for <see cref="timeCheck"/> jumps, unless it became a slide.</summary>
    private void HoldCheck()
    {
        if (startedSliding)
        {
            return;
        }

        var touches = GameRuntime.Current.Input.Touches;
        var where = touches.Count > 0 ? touches[0].Position : initialPos;
        if (!m_Jump && !SomethingUnderFinger(where))
        {
            m_Jump = true;
            jumped = true;
        }

        startedSliding = false;
        isSliding = false;
    }
}
