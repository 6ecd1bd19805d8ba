using Zibor.Engine.Core;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Economy;

/// <summary>The star upgrades as a level reads them: the star's duration and the gauge's refill time.</summary>
public sealed class UpgradeEffectsTests : IDisposable
{
    private readonly RunFixture _run = new(GameScenes.CreateBuildList());

    public void Dispose()
    {
        _run.Dispose();
        Zibor.Game.Lifetime.GameStatics.Reset();
    }

    [Fact]
    public void A_level_reads_the_star_duration_and_the_refill_time_of_the_stored_upgrade_levels()
    {
        // Levels bought in an earlier game, as the store holds them.
        foreach (var (name, level) in new[] { (nameof(WalletOfflineEarnings), 11), (nameof(WalletFirePower), 31) })
        {
            SaveAndLoadDataClass.SetString(new EncryptedValueString(name + "walletType"), new EncryptedValueString("set"));
            SaveAndLoadDataClass.SetInt(new EncryptedValueString(name + "currentLevel"), new EncryptedValueString(name + "currentLevelPower"), new EncryptedValue(level));
        }

        _run.Host.Start(GameScenes.DayIndex(1));
        _run.Host.Step();

        Assert.Equal(5f + (11 * 0.034f), PlatformerCharacter2D.instance!.globalTimeFlash.Tofloat(), 4);
        Assert.Equal(30f - (31 * 0.166f), Component.FindObjectOfType<IStarRefill>()!.GetCurrentPower(), 4);
    }
}
