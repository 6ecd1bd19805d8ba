using System.Globalization;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Run;

namespace Zibor.Game.Run;

/// <summary>
/// The star button of a level: pressing it asks the run's controller to start the star, which it
/// does only while the gauge is full and the run is under way. It shows the ready pictures while
/// the star can be used and the count of hits the star has absorbed in this level.
/// </summary>
public class StarBtn : Component, IStarButton
{
    public UIButton? btn;

    /// <summary>The count of stars used in this level; its parent shows once a star is used.</summary>
    public UIText? txtStar;

    public GameObject? imgCanUse;

    public GameObject? imgInUse;

    public bool isInUse { get; set; }

    /// <summary>The gauge a potion fills; the scene's gauge when none is set.</summary>
    public JaugeScript? jauge;

    private GameObject? _burstPoint;

    public void SetInUse(bool isInUse)
    {
        this.isInUse = isInUse;
        imgInUse?.SetActive(false);
        SetCanUseImg(false);
    }

    /// <summary>Shows or hides the ready picture; showing it shows <see cref="imgInUse"/> too.</summary>
    public void SetCanUseImg(bool imgCanUse)
    {
        this.imgCanUse?.SetActive(imgCanUse);
        if (imgCanUse)
        {
            imgInUse?.SetActive(true);
        }
    }

    /// <summary>Shows the count with at least three digits (1 shows as 001) and makes its badge visible.</summary>
    public void SetCounterUsedStar(EncryptedValue val)
    {
        if (txtStar is null)
        {
            return;
        }

        // Formatted into characters the text keeps: a star used mid-level makes no string.
        Span<char> digits = stackalloc char[16];
        if (val.ToInt() is >= 0 and var count && count.TryFormat(digits, out var written, "000", CultureInfo.InvariantCulture))
        {
            txtStar.SetText(digits[..written]);
        }
        else
        {
            txtStar.Text = val.ToString("000");
        }
        txtStar.Transform.Parent?.GameObject.SetActive(true);
    }

    /// <inheritdoc cref="SetCounterUsedStar(EncryptedValue)"/>
    public void SetCounterUsedStar(int val) => SetCounterUsedStar(new EncryptedValue(val));

    /// <summary>A potion taken in the run fills the gauge at once.</summary>
    public void SetJaugeToNormalPotion() => (jauge ?? FindObjectOfType<JaugeScript>())?.FillJaugePotion();

    /// <summary>
    /// Where the star burst plays: the world point under the button. The button is laid out on the
    /// canvas, so its own transform holds canvas offsets, not a place in the world.
    /// </summary>
    Transform IStarButton.Transform
    {
        get
        {
            if (Camera.Main is not { } camera || GameObject.GetComponent<UIRect>() is not { } rect)
            {
                return Transform;
            }

            _burstPoint ??= new GameObject("StarBurstPoint");
            _burstPoint.Transform.Position = camera.CanvasToWorld(rect.Rect.Center);
            return _burstPoint.Transform;
        }
    }

    protected override void Start()
    {
        if (GameController.instance is { } controller)
        {
            controller.strBtn = this;
            controller.canUseStar = false;
        }

        btn?.OnClick.AddListener(UseStar);
        SetInUse(false);

        // Made with the level, not at the first star in the middle of it.
        _burstPoint ??= new GameObject("StarBurstPoint");
    }

    protected override void OnDestroy() => Destroy(_burstPoint);

    private static void UseStar() => GameController.instance?.UseStar();
}
