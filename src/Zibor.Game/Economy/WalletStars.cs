using Zibor.Engine.Core;
using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>The stars.</summary>
public class WalletStars : WalletMother
{
    public static WalletStars? littleinstance;

    /// <summary>The registered stars wallet: one found in the scene (an inert one loads now), or a new object "WalletStars".</summary>
    public static WalletStars instance =>
        Registered(ref littleinstance, static () => FindObjectOfType<WalletStars>() ?? new GameObject("WalletStars").AddComponent<WalletStars>());

    protected override void Awake() => ClaimAndLoad(ref littleinstance, "firstStarsAssignationPerformed", new EncryptedValue(3));

    protected override void Unregister() => Release(ref littleinstance);
}

/// <summary>The shields given to each run; no game path changes the balance after the first launch.</summary>
public class WalletShield : WalletMother
{
    public static WalletShield? littleinstance;

    /// <summary>The registered shields wallet, created on an object "Wallet shield" when there is none.</summary>
    public static WalletShield instance =>
        Registered(ref littleinstance, static () => new GameObject("Wallet shield").AddComponent<WalletShield>());

    protected override void Awake() => ClaimAndLoad(ref littleinstance, "firstShieldAssignationPerformed", new EncryptedValue(1));

    protected override void Unregister() => Release(ref littleinstance);
}

/// <summary>The best-bag gains of all levels.</summary>
public class WalletBasket : WalletMother
{
    public static WalletBasket? littleinstance;

    /// <summary>The registered basket wallet, created on a new unnamed object when there is none.</summary>
    public static WalletBasket instance =>
        Registered(ref littleinstance, static () => new GameObject().AddComponent<WalletBasket>());

    protected override void Awake() => ClaimAndLoad(ref littleinstance, "firstBasketAssignationPerformed", new EncryptedValue(0));

    protected override void Unregister() => Release(ref littleinstance);
}
