using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Economy;
using Zibor.Game.Levels;

namespace Zibor.Game.Run;

/// <summary>
/// The star gauge, 0 empty to 1 full. It empties while the star runs, then refills over the
/// fire-power upgrade's time (5 s without it); when full the star can be used again. A potion
/// fills it at once. The fill is the fill amount of <see cref="fillImage"/> when one is set (the
/// HUD's radial ring), otherwise the horizontal scale of this object.
/// </summary>
public class JaugeScript : Component, IStarGauge
{
    /// <summary>Refill time when there is no fire-power upgrade, seconds.</summary>
    public const float DefaultRefillSeconds = 5f;

    /// <summary>The star's duration when there is no hero to ask, seconds.</summary>
    public const float DefaultStarSeconds = 5f;

    /// <summary>Set while the star runs, cleared when the refill starts.</summary>
    public bool isInUse { get; set; }

    /// <summary>A potion's request that the refill under way stop where it is (the potion has filled the gauge).</summary>
    public bool fillJaugePotion;

    public UIImage? fillImage;

    // The refill as it runs: stepped once a frame from the frame after it began, as its routine once was.
    private bool _refilling;
    private int _refillFrame;
    private float _refillT;
    private float _refillStart;
    private float _refillTime;

    /// <summary>How full the gauge is.</summary>
    public float Fill
    {
        get => fillImage is not null ? fillImage.FillAmount : Transform.LocalScale.X;
        set
        {
            if (fillImage is not null)
            {
                fillImage.FillAmount = value;
            }
            else
            {
                var s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(value, s.Y, s.Z);
            }
        }
    }

    /// <summary>True while a refill runs.</summary>
    public bool IsRefilling => _refilling;

    /// <summary>Shows the star emptying the gauge: <paramref name="jauge"/> is how long the star has run, seconds.</summary>
    public void SetJaugeQuantity(float jauge)
    {
        var duration = PlatformerCharacter2D.instance is { } hero ? hero.globalTimeFlash.Tofloat() : DefaultStarSeconds;
        Fill = duration > 0 ? MathF.Max(0f, duration - jauge) / duration : 0f;
    }

    /// <summary>Starts the refill (a refill already running gives way to it).</summary>
    public void SetJaugeToNormal()
    {
        _refilling = false;
        fillJaugePotion = false;
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Its first step at once, as a routine's.
        isInUse = false;
        _refillT = 0f;
        _refillStart = Fill;
        _refillTime = FindObjectOfType<IStarRefill>()?.GetCurrentPower() ?? DefaultRefillSeconds;
        _refillFrame = Time.FrameCount;
        _refilling = true;
        StepRefill();
    }

    /// <summary>
    /// Fills the gauge at once and makes the star usable. A refill under way ends at its next step
    /// and leaves the gauge full; with none running nothing is left pending, so the next refill runs
    /// its whole course.
    /// </summary>
    public void FillJaugePotion()
    {
        if (IsRefilling)
        {
            fillJaugePotion = true;
        }

        Fill = 1f;
        StarReady();
    }

    protected override void Start()
    {
        if (fillImage is null)
        {
            Transform.LocalScale = new Vector3(0f, 1f, 1f);
        }
        else
        {
            Fill = 0f;
        }

        SetJaugeToNormal();
    }

    /// <summary>The gauge is full: the controller may start the star and its button says so.</summary>
    private static void StarReady()
    {
        var controller = GameController.instance;
        if (controller is null)
        {
            return;
        }

        controller.canUseStar = true;
        (controller.strBtn as StarBtn)?.SetCanUseImg(true);
    }

    protected override void Update()
    {
        if (_refilling && Time.FrameCount > _refillFrame)
        {
            StepRefill();
        }
    }

    protected override void OnDisable()
    {
        // The refill ends with the gauge's object, as its routine did.
        if (!GameObject.ActiveInHierarchy)
        {
            _refilling = false;
        }
    }

    private void StepRefill()
    {
        if (_refillT > _refillTime)
        {
            _refilling = false;
            Fill = 1f;
            StarReady();
            return;
        }

        // A potion has filled the gauge meanwhile: stop without drawing this refill's lower fill over it.
        if (fillJaugePotion)
        {
            fillJaugePotion = false;
            _refilling = false;
            return;
        }

        Fill = _refillStart + ((1f - _refillStart) * (_refillT / _refillTime));
        _refillT += Time.DeltaTime;
    }
}
