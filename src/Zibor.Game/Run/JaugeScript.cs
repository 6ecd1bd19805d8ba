using System.Collections;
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

    private Coroutine? _refill;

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
    public bool IsRefilling => _refill is { IsFinished: false };

    /// <summary>Shows the star emptying the gauge: <paramref name="jauge"/> is how long the star has run, seconds.</summary>
    public void SetJaugeQuantity(float jauge)
    {
        var duration = PlatformerCharacter2D.instance is { } hero ? hero.globalTimeFlash.Tofloat() : DefaultStarSeconds;
        Fill = duration > 0 ? MathF.Max(0f, duration - jauge) / duration : 0f;
    }

    /// <summary>Starts the refill (a refill already running gives way to it).</summary>
    public void SetJaugeToNormal()
    {
        StopCoroutine(_refill);
        fillJaugePotion = false;
        _refill = StartCoroutine(Refill());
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

    private IEnumerator Refill()
    {
        isInUse = false;
        var t = 0f;
        var start = Fill;
        var refillTime = FindObjectOfType<IStarRefill>()?.GetCurrentPower() ?? DefaultRefillSeconds;
        while (true)
        {
            if (t > refillTime)
            {
                Fill = 1f;
                StarReady();
                break;
            }

            // A potion has filled the gauge meanwhile: stop without drawing this refill's lower fill over it.
            if (fillJaugePotion)
            {
                fillJaugePotion = false;
                break;
            }

            Fill = start + ((1f - start) * (t / refillTime));
            t += Time.DeltaTime;
            yield return null;
        }

        _refill = null;
    }
}
