namespace Zibor.Game.Economy;

/// <summary>
/// Groups store writes that belong together (a purchase's coins, cost and level; a collect's
/// record list, coins and waiting result). Each write is committed as it is made; this is the one
/// place where such a group becomes a single store transaction once the store offers one.
/// </summary>
public static class StoreBatch
{
    public static void Run(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writes();
    }
}
