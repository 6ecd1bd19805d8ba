using System.Globalization;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Ads;
using Zibor.Game.Economy;
using Zibor.Game.Language;
using Zibor.Game.Menus;
using Zibor.Game.Results;

namespace Zibor.Game.Tests;

/// <summary>
/// A headless game for one test: a fresh runtime (memory store unless one is given), the invariant
/// culture for displayed numbers, and the game's statics (wallet registrations, the day in play)
/// emptied before and after, as they would be in a new process.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TestGame(IPreferences? preferences = null, BuildList? buildList = null)
    {
        ClearStatics();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Host = new HeadlessHost(buildList, preferences: preferences);
    }

    public HeadlessHost Host { get; }

    public IPreferences Store => Host.Preferences;

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = _culture;
        ClearStatics();
    }

    public static void ClearStatics()
    {
        WalletEarning.instance = null;
        WalletHearth.instanceWH = null;
        WalletStars.littleinstance = null;
        WalletShield.littleinstance = null;
        WalletBasket.littleinstance = null;
        WalletScript.instance = null;
        CoinsScript.cs = null;
        WalletRedPotion.instance = null;
        WalletBluePotion.instance = null;
        WalletGreenPotion.instance = null;
        LevelManager.instance = null;
        LevelManager.levelInPlay = "";
        LevelManager.recap = RecapLevel.zero;
        AdManager.instance = null;
        AdBaseClass.UseTestDevice = false;
        DATADDOL.instance = null;
    }
}

/// <summary>Sets the current culture for a scope.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
