using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Run;

/// <summary>The shields display: one image per shield owned when the level starts, taken from its children in order.</summary>
public class ShieldBehavior : Component, IShieldsDisplay
{
    public EncryptedValue shieldNumber;

    public List<UIImage> ShieldsList = [];

    /// <summary>Not used.</summary>
    public GameObject? Shield;

    /// <summary>Not used.</summary>
    public Transform? shieldContainer;

    /// <summary>Takes a heart from the hearts bar; nothing in the game calls it.</summary>
    public void RemoveShield() => HearthController.instance?.GetLife();

    protected override void Start()
    {
        shieldNumber = WalletShield.instance.GetBalance();

        // A display with fewer images than shields shows what it has.
        var shown = Math.Min(shieldNumber.ToInt(), Transform.ChildCount);
        for (var i = 0; i < shown; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<UIImage>() is { } image)
            {
                ShieldsList.Add(image);
                image.Enabled = true;
            }
        }
    }
}
