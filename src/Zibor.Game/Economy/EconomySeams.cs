namespace Zibor.Game.Economy;

// What the wallets and the upgrade popup need of the run and the tutorials above them: small
// interfaces those implement, found on the scene's objects, so this layer never names them.

/// <summary>The fire-power upgrade: how long the star gauge takes to refill, seconds.</summary>
public interface IStarRefill
{
    float GetCurrentPower();
}

/// <summary>The star upgrade: how long the star lasts.</summary>
public interface IStarDuration
{
    float GetCurrentTimeConsuming();
}

/// <summary>A display of an owned potion stock (a potion button of the save-me menu), refreshed when a chest fills the stocks.</summary>
public interface IPotionStockDisplay
{
    void UpdateTextValues();
}

/// <summary>The upgrade tutorial as the upgrade popup sees it.</summary>
public interface IUpgradeTutorial
{
    /// <summary>Whether the tutorial still has to lead a player who owns <paramref name="coins"/> coins.</summary>
    bool IsDueFor(long coins);
}
