using System.Diagnostics;
using Zibor.Engine.Content;
using Zibor.Engine.Rendering;

namespace Zibor.Game.Content.Art;

/// <summary>
/// The pictures of the run, painted by our own recipes the first time each is asked for and kept.
/// Sizes are in world units (100 canvas pixels a unit); pivots are fractions from the bottom-left.
/// Tileable strips repeat and tile seamlessly left-right.
/// </summary>
public static class RunArt
{
    private static readonly Made<Sprite> SkyDuskArt = MadeContent.Art("skyDusk", SkyRecipes.SkyDusk);
    private static readonly Made<Sprite> FarHillsArt = MadeContent.Art("farHills", StripRecipes.FarHills);
    private static readonly Made<Sprite> TownArt = MadeContent.Art("town", StripRecipes.Town);
    private static readonly Made<Sprite> LanternsArt = MadeContent.Art("lanterns", StripRecipes.Lanterns);
    private static readonly Made<Sprite> GroundTileArt = MadeContent.Art("groundTile", GroundRecipes.GroundTile);
    private static readonly Made<Sprite> PlatformArt = MadeContent.Art("platform", GroundRecipes.Platform);
    private static readonly Made<Sprite> SpringArt = MadeContent.Art("spring", GroundRecipes.Spring);
    private static readonly Made<Sprite> FinishGateArt = MadeContent.Art("finishGate", GroundRecipes.FinishGate);
    private static readonly Made<Sprite> NightSkyArt = MadeContent.Art("nightSky", SkyRecipes.NightSky);
    private static readonly Made<Sprite> StarsArt = MadeContent.Art("stars", SkyRecipes.Stars);
    private static readonly Made<Sprite> NightFilterArt = MadeContent.Art("nightFilter", SkyRecipes.NightFilter);
    private static readonly Made<Sprite> MoonArt = MadeContent.Art("moon", SkyRecipes.Moon);
    private static readonly Made<Sprite>[] FoodArt = [.. FoodRecipes.All.Select(static (recipe, i) => MadeContent.Art("food" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), recipe))];
    private static readonly Lazy<IReadOnlyList<Sprite>> FoodList = new(static () => Array.AsReadOnly(FoodArt.Select(static f => f.Value).ToArray()));
    private static readonly Made<Sprite> MoneyBagArt = MadeContent.Art("moneyBag", PickupRecipes.MoneyBag);
    private static readonly Made<Sprite> BasketArt = MadeContent.Art("basket", PickupRecipes.Basket);
    private static readonly Made<Sprite> StarPickupArt = MadeContent.Art("starPickup", PickupRecipes.StarPickup);
    private static readonly Made<Sprite> HeartArt = MadeContent.Art("heart", () => PickupRecipes.Heart(PickupRecipes.HeartKind.Full));
    private static readonly Made<Sprite> HeartEmptyArt = MadeContent.Art("heartEmpty", () => PickupRecipes.Heart(PickupRecipes.HeartKind.Empty));
    private static readonly Made<Sprite> HeartLockedArt = MadeContent.Art("heartLocked", () => PickupRecipes.Heart(PickupRecipes.HeartKind.Locked));
    private static readonly Made<Sprite> DustArt = MadeContent.Art("dust", PickupRecipes.Dust);

    /// <summary>Vertical dusk gradient, warm low to deep blue high, with the sun's glow; 19.2 × 10.8 units, pivot centre, drawn camera-fixed.</summary>
    public static Sprite SkyDusk => SkyDuskArt.Value;

    /// <summary>Soft distant hills, 19.2 × 3 units, pivot bottom-centre, bottom edge opaque; repeats.</summary>
    public static Sprite FarHills => FarHillsArt.Value;

    /// <summary>The town's silhouette (domes, arches, minarets, palms, lit windows), 19.2 × 4 units, pivot bottom-centre; repeats.</summary>
    public static Sprite Town => TownArt.Value;

    /// <summary>A string of hanging lanterns, 19.2 × 1.5 units, pivot top-centre (the top edge is the string); repeats.</summary>
    public static Sprite Lanterns => LanternsArt.Value;

    /// <summary>The street, 19.2 × 2.4 units, pivot top-centre: the walking surface is the top edge, at the object's y; repeats.</summary>
    public static Sprite GroundTile => GroundTileArt.Value;

    /// <summary>A stone ledge, 4 × 0.5 units, walking surface at its top, pivot centre.</summary>
    public static Sprite Platform => PlatformArt.Value;

    /// <summary>A spring with a top plate, 1 × 0.6 units, pivot bottom-centre.</summary>
    public static Sprite Spring => SpringArt.Value;

    /// <summary>The finish: an open horseshoe arch with lanterns, 3 × 5 units, pivot bottom-centre.</summary>
    public static Sprite FinishGate => FinishGateArt.Value;

    /// <summary>Deep night gradient, 19.2 × 10.8 units, pivot centre, camera-fixed.</summary>
    public static Sprite NightSky => NightSkyArt.Value;

    /// <summary>Scattered stars on clear, 19.2 × 10.8 units, pivot centre.</summary>
    public static Sprite Stars => StarsArt.Value;

    /// <summary>A plain dark-blue square, 1 × 1 unit, pivot centre: scale, tint and fade it to darken the scene.</summary>
    public static Sprite NightFilter => NightFilterArt.Value;

    /// <summary>The crescent moon with its glow, 2 × 2 units, pivot centre.</summary>
    public static Sprite Moon => MoonArt.Value;

    /// <summary>Dishes of the evening meal, each about 0.8 units, pivot bottom-centre, named "food.*".</summary>
    public static IReadOnlyList<Sprite> Foods => FoodList.Value;

    /// <summary>A bag of coins, 0.7 units, pivot bottom-centre.</summary>
    public static Sprite MoneyBag => MoneyBagArt.Value;

    /// <summary>A basket of food, 0.9 units, pivot bottom-centre.</summary>
    public static Sprite Basket => BasketArt.Value;

    /// <summary>A golden star, 0.7 units, pivot centre.</summary>
    public static Sprite StarPickup => StarPickupArt.Value;

    /// <summary>HUD heart, 80 px (0.8 units), pivot centre.</summary>
    public static Sprite Heart => HeartArt.Value;

    public static Sprite HeartEmpty => HeartEmptyArt.Value;

    public static Sprite HeartLocked => HeartLockedArt.Value;

    /// <summary>A soft puff for dust particles, 0.64 units, pivot centre.</summary>
    public static Sprite Dust => DustArt.Value;

    /// <summary>
    /// Paints everything not painted yet, spread over the machine's cores, and returns how long it
    /// took; a loading screen can call it so the first frames of a run do not stall.
    /// </summary>
    public static TimeSpan PaintAll()
    {
        var watch = Stopwatch.StartNew();
        Preparation.MakeAll(All());
        _ = FoodList.Value;
        return watch.Elapsed;
    }

    /// <summary>Every picture of the run's art: what a level shows and the dusk sky of the menus.</summary>
    public static IReadOnlyList<IMade> All() => [SkyDuskArt, .. Level()];

    /// <summary>
    /// What a level shows of the run's art, whatever the day: the scenery (the day's own sky aside),
    /// the course's pieces, the night of the finish, the pickups, the HUD hearts, the dust and the hero.
    /// </summary>
    public static IReadOnlyList<IMade> Level() =>
    [
        TownArt, GroundTileArt, LanternsArt, StarsArt, FinishGateArt, FarHillsArt, NightSkyArt,
        PlatformArt, SpringArt, MoonArt, NightFilterArt, MoneyBagArt, BasketArt, StarPickupArt,
        HeartArt, HeartEmptyArt, HeartLockedArt, DustArt, .. FoodArt, .. HeroParts.All(),
    ];
}
