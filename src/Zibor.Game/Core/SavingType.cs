/*
 * Selects a saved entry by number: SaveAndLoadDataClass casts the member to int to index its key
 * list, so renumbering redirects reads and writes, while renaming leaves the keys alone.
 */
namespace Zibor.Game.Core;

/// <summary>The saved names of <see cref="SaveAndLoadDataClass.valuesToSave"/>, by position.</summary>
public enum SavingType
{
    reachedLevel = 0,
    normalPotionNumber = 1,
    TwoPotionNumber = 2,
    SpecialPotionNumber = 3,
    UnlockedHearth = 4,
    remainingHearth = 5,
    currentCredit = 6,
    currentWalletBalance = 7,
    currentCoinsBalance = 8,
    /// <summary>
    /// Wallet and coins powers sit two after their balances (7 and 9, 8 and 10); later pairs are
    /// adjacent.
    /// </summary>
    currentWalletPower = 9,
    currentCoinsPower = 10,
    firstLaunchPerformed = 11,
    firstStarsAssignationPerformed = 12,
    firstShieldAssignationPerformed = 13,
    currentShieldBalance = 14,
    currentShieldPower = 15,
    currentStarsBalance = 16,
    currentStarsPower = 17,
    currentBasketBalance = 18,
    currentBasketPower = 19,
    firstBasketAssignationPerformed = 20,
    currentAdsBalance = 21,
    currentAdsPower = 22,
    /// <summary>
    /// A member numbered 24 would index past the 24 keys and throw until the list grows too.
    /// </summary>
    firstAdsAssignationPerformed = 23,
}
