using Zibor.Game.Core;

namespace Zibor.Game.Economy;

/// <summary>
/// Groups store writes that belong together (a purchase's coins, cost and level; a collect's
/// record list, coins and waiting result) into one store transaction: a kill or a failure part
/// way through leaves none of them written.
/// </summary>
public static class StoreBatch
{
    public static void Run(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        using var transaction = SaveAndLoadDataClass.BeginTransaction();
        writes();
        transaction.Commit();
    }
}
