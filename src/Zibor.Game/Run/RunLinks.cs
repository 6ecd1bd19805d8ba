using Zibor.Engine.Diagnostics;
using Zibor.Game.Menus;
using Zibor.Game.Results;

namespace Zibor.Game.Run;

/// <summary>
/// Every call the HUD and the day statics make into the run's controller, the hero and the
/// fire-power upgrade, in one place. Until those are in the game each link holds a stand-in: the
/// star button registered last, a star of 5 s, a refill of 5 s, no day records, and a star that is
/// never started.
/// </summary>
public static class RunLinks
{
    static RunLinks() => Reset();

    /// <summary>Sets the controller's <c>canUseStar</c>.</summary>
    public static Action<bool> SetCanUseStar { get; set; } = null!;

    /// <summary>The controller's <c>UseStar</c>, bound to the star button's click.</summary>
    public static Action UseStar { get; set; } = null!;

    /// <summary>Makes the button the controller's <c>strBtn</c>.</summary>
    public static Action<StarBtn> RegisterStarButton { get; set; } = null!;

    /// <summary>The controller's <c>strBtn</c>.</summary>
    public static Func<StarBtn?> StarButton { get; set; } = null!;

    /// <summary>The hero's <c>globalTimeFlash</c>: how long the star lasts, seconds.</summary>
    public static Func<float> StarDuration { get; set; } = null!;

    /// <summary>The fire-power upgrade's <c>GetCurrentPower()</c>: the gauge's refill time; null without that wallet.</summary>
    public static Func<float?> RefillTime { get; set; } = null!;

    /// <summary>The controller's list of day records; null without a controller.</summary>
    public static Func<SCRSaveInfo?> DayRecords { get; set; } = null!;

    /// <summary>Puts the stand-ins back.</summary>
    public static void Reset()
    {
        StarBtn? registered = null;
        SetCanUseStar = static _ => { };
        UseStar = static () => Log.Warning("star button: no run controller to start the star");
        RegisterStarButton = b => registered = b;
        StarButton = () => registered is { IsDestroyed: false } ? registered : null;
        StarDuration = static () => 5f;
        RefillTime = static () => null;
        DayRecords = static () => null;
    }
}
