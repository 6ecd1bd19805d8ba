using Zibor.Engine.Rendering;
using Zibor.Game.Content;
using Zibor.Game.Content.Art;
using Zibor.Game.Run;

namespace Zibor.Game.Scenes;

/// <summary>
/// How one day of the month looks and runs: the sky (late afternoon on the first days, the last light
/// before night on the tenth), the quarter of the town it runs through, what hanging dishes hang from,
/// the tint of the skyline, and the hero's running speed, which rises a little every day.
/// </summary>
public sealed record DayLook(int Day, float Dusk, District District, HangingSupport Hanging, Color SkylineTint, float RunSpeed)
{
    /// <summary>The hero's speed on day one; each later day adds <see cref="SpeedPerDay"/>.</summary>
    public const float FirstDaySpeed = 9f;

    public const float SpeedPerDay = 0.3f;
}

/// <summary>The ten days' looks, and their pictures, painted the first time a day asks for them.</summary>
public static class DayLooks
{
    // New things every few days: awnings (3), springs on the course (4), the rooftops (5), the
    // market (7), the mosque square (8), the feast street (10).
    private static readonly (District District, HangingSupport Hanging)[] Plan =
    [
        (District.OldTown, HangingSupport.LanternWire),
        (District.OldTown, HangingSupport.LanternWire),
        (District.OldTown, HangingSupport.Awning),
        (District.OldTown, HangingSupport.Awning),
        (District.Rooftops, HangingSupport.LanternWire),
        (District.Rooftops, HangingSupport.LanternWire),
        (District.Market, HangingSupport.Awning),
        (District.MosqueSquare, HangingSupport.LanternWire),
        (District.MosqueSquare, HangingSupport.Awning),
        (District.FeastStreet, HangingSupport.LanternWire),
    ];

    // Each day's own cast on the skyline (sandstone, rose, lilac ...), darkened as the month goes on.
    private static readonly Color[] Casts =
    [
        new(1f, 1f, 1f), new(1f, 0.88f, 0.78f), new(0.92f, 0.88f, 1f), new(1f, 0.84f, 0.9f), new(0.96f, 0.92f, 0.86f),
        new(0.88f, 0.92f, 1f), new(1f, 0.9f, 0.84f), new(0.86f, 0.9f, 1f), new(0.94f, 0.86f, 1f), new(1f, 0.9f, 0.96f),
    ];

    // Through the disk cache like the rest of the art: a later start reads them, and their pixels need
    // not stay in memory once the GPU has them.
    private static readonly Lazy<Sprite>[] Skies =
        [.. Enumerable.Range(1, GameScenes.DayCount).Select(d => new Lazy<Sprite>(() => MadeContent.Picture($"sky.day{d}", () => SkyRecipes.SkyAt(DuskOf(d)))))];

    private static readonly Dictionary<District, Lazy<Sprite>> Strips = new()
    {
        [District.Market] = new(() => MadeContent.Picture("strip.Market", () => StripRecipes.DistrictStrip(District.Market))),
        [District.Rooftops] = new(() => MadeContent.Picture("strip.Rooftops", () => StripRecipes.DistrictStrip(District.Rooftops))),
        [District.MosqueSquare] = new(() => MadeContent.Picture("strip.MosqueSquare", () => StripRecipes.DistrictStrip(District.MosqueSquare))),
        [District.FeastStreet] = new(() => MadeContent.Picture("strip.FeastStreet", () => StripRecipes.DistrictStrip(District.FeastStreet))),
    };

    public static DayLook For(int day)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(day, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(day, GameScenes.DayCount);
        var (district, hanging) = Plan[day - 1];
        var dusk = DuskOf(day);
        var cast = Casts[day - 1];
        var tint = new Color(cast.R * (1f - (0.3f * dusk)), cast.G * (1f - (0.32f * dusk)), cast.B * (1f - (0.12f * dusk)));
        return new DayLook(day, dusk, district, hanging, tint, DayLook.FirstDaySpeed + (DayLook.SpeedPerDay * (day - 1)));
    }

    /// <summary>The day's sky, 19.2 × 10.8 units, pivot centre.</summary>
    public static Sprite Sky(int day) => Skies[For(day).Day - 1].Value;

    /// <summary>The near strip of the day's quarter; none in the old town.</summary>
    public static Sprite? NearStrip(int day) => Strips.TryGetValue(For(day).District, out var strip) ? strip.Value : null;

    private static float DuskOf(int day) => (day - 1) / (float)(GameScenes.DayCount - 1);
}
