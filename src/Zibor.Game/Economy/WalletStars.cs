using Zibor.Engine.Core;
using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>The stars.</summary>
public class WalletStars : WalletMother
{
    public static WalletStars? littleinstance;

    /// <summary>The registered stars wallet: one found in the scene, or a new object "WalletStars".</summary>
    public static WalletStars instance
    {
        get
        {
            if (littleinstance is null)
            {
                var found = FindObjectOfType<WalletStars>();
                if (found is not null)
                {
                    // A wallet that stayed inert while another was registered loads now.
                    found.Register();
                }
                else
                {
                    // Registered at once even while objects being built wait to wake.
                    new GameObject("WalletStars").AddComponent<WalletStars>().Register();
                }
            }

            return littleinstance!;
        }
    }

    protected override void Awake() => Register();

    protected override void Unregister()
    {
        if (littleinstance == this)
        {
            littleinstance = null;
        }
    }

    private void Register()
    {
        if (littleinstance is null)
        {
            littleinstance = this;
            ExecuteOnStart("firstStarsAssignationPerformed", new EncryptedValue(3));
        }
    }
}

/// <summary>The shields given to each run; no game path changes the balance after the first launch.</summary>
public class WalletShield : WalletMother
{
    public static WalletShield? littleinstance;

    /// <summary>The registered shields wallet, created on an object "Wallet shield" when there is none.</summary>
    public static WalletShield instance
    {
        get
        {
            if (littleinstance is null)
            {
                new GameObject("Wallet shield").AddComponent<WalletShield>().Register();
            }

            return littleinstance!;
        }
    }

    protected override void Awake() => Register();

    protected override void Unregister()
    {
        if (littleinstance == this)
        {
            littleinstance = null;
        }
    }

    private void Register()
    {
        if (littleinstance is null)
        {
            littleinstance = this;
            ExecuteOnStart("firstShieldAssignationPerformed", new EncryptedValue(1));
        }
    }
}

/// <summary>The best-bag gains of all levels.</summary>
public class WalletBasket : WalletMother
{
    public static WalletBasket? littleinstance;

    /// <summary>The registered basket wallet, created on a new unnamed object when there is none.</summary>
    public static WalletBasket instance
    {
        get
        {
            if (littleinstance is null)
            {
                new GameObject().AddComponent<WalletBasket>().Register();
            }

            return littleinstance!;
        }
    }

    protected override void Awake() => Register();

    protected override void Unregister()
    {
        if (littleinstance == this)
        {
            littleinstance = null;
        }
    }

    private void Register()
    {
        if (littleinstance is null)
        {
            littleinstance = this;
            ExecuteOnStart("firstBasketAssignationPerformed", new EncryptedValue(0));
        }
    }
}
