using Zibor.Engine.Content;
using Zibor.Engine.Rendering;
using Zibor.Game.Content.Art;
using Zibor.Game.Run;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Content;

public sealed class SceneNeedsTests
{
    private static IEnumerable<Texture> Pictures(IEnumerable<IMade> needs) =>
        needs.SelectMany(static m => m switch
        {
            Made<Sprite> one => [one.Value.Texture],
            Made<Sprite[]> set => set.Value.Select(static s => s.Texture),
            _ => [],
        });

    [Theory]
    [InlineData(1)] // old town: no quarter strip of its own
    [InlineData(7)] // the market, dishes under awnings
    [InlineData(10)] // feast street, the last light
    public void A_day_packs_its_own_sky_quarter_and_hanging_props_and_not_the_menus_dusk_sky(int day)
    {
        // Only the day's own pictures are made here: the run's shared art is left as it is.
        var own = SceneNeeds.LevelOf(day).Where(static m => m.Name.Contains("of day", StringComparison.Ordinal)).ToList();
        var pictures = Pictures(own).ToList();

        Assert.Contains(DayLooks.Sky(day).Texture, pictures);
        if (DayLooks.NearStrip(day) is { } strip)
        {
            Assert.Contains(strip.Texture, pictures);
        }

        Assert.Contains(HazardArt.Pole.Texture, pictures);
        var top = DayLooks.For(day).Hanging == HangingSupport.Awning ? HazardArt.MarketAwning : HazardArt.LanternWire;
        Assert.Contains(top.Texture, pictures);
        Assert.Equal((DayLooks.NearStrip(day) is null ? 1 : 2) + 4, pictures.Count);
        Assert.DoesNotContain("skyDusk", SceneNeeds.LevelOf(day).Select(static m => m.Name));
        Assert.Contains("skyDusk", SceneNeeds.Everything.Select(static m => m.Name));
    }
}
