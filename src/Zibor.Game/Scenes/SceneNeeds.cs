using System.Globalization;
using Zibor.Engine.Content;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Content.Sounds;
using Zibor.Game.Run;

namespace Zibor.Game.Scenes;

/// <summary>
/// What each scene shows and plays, made before the scene is built so its first frame does not stall
/// on a clip or a picture, and nothing more: the rest is made in the background once the first frame
/// is up (<see cref="MakeTheRestInBackground"/>). A scene's builder starts with
/// <c>SceneNeeds.Prepare(SceneNeeds.LevelOf(day))</c>; a new scene adds its own list here (its clips from
/// <see cref="SoundBank"/>, its pictures as <see cref="Made{T}"/> items) and to <see cref="Everything"/>.
/// </summary>
public static class SceneNeeds
{
    /// <summary>
    /// What a day's level shows and plays: its music and effects, the run's art and the hero (not the
    /// menus' dusk sky), plus the day's own sky and quarter and the props its hanging dishes hang from. Each picture takes room on the GPU for
    /// the whole level, so only these are packed before it starts.
    /// </summary>
    public static IReadOnlyList<IMade> LevelOf(int day)
    {
        // The day's sky and quarter are made (or read from the cache) here with the rest, on the cores.
        IMade sky = new Made<Sprite>("sky of day " + day.ToString(CultureInfo.InvariantCulture), () => DayLooks.Sky(day));
        IMade quarter = new Made<Sprite[]>("quarter of day " + day.ToString(CultureInfo.InvariantCulture), () => DayLooks.NearStrip(day) is { } strip ? [strip] : []);
        // The props of the dishes that hang (the course places them from the start, they show mid-run).
        IMade hanging = new Made<Sprite[]>("hanging props of day " + day.ToString(CultureInfo.InvariantCulture), () =>
            [HazardArt.Pole, DayLooks.For(day).Hanging == HangingSupport.Awning ? HazardArt.MarketAwning : HazardArt.LanternWire, HazardArt.StreetShadow, HazardArt.HangingCord]);
        return [.. SoundBank.LevelClips(), .. RunArt.Level(), sky, quarter, hanging];
    }

    /// <summary>The menus (landing, main menu, level map): their music and click.</summary>
    public static IReadOnlyList<IMade> Menus => [.. SoundBank.MenuClips()];

    /// <summary>Every made clip and picture of the game, what the scenes will want first at the front.</summary>
    public static IReadOnlyList<IMade> Everything => [.. Menus, .. SoundBank.LevelClips(), .. RunArt.All()];

    /// <summary>
    /// Makes what a scene needs that is not made yet, on all cores, and returns when it is done; then
    /// hands its pictures to the renderer, which packs them together before the first frame.
    /// </summary>
    public static void Prepare(IReadOnlyList<IMade> needs)
    {
        ArgumentNullException.ThrowIfNull(needs);
        Preparation.MakeAll(needs);
        if (!GameRuntime.HasCurrent || GameRuntime.Current.Renderer is not { } renderer)
        {
            return;
        }

        var textures = new List<Texture>();
        foreach (var made in needs)
        {
            switch (made)
            {
                case Made<Sprite> one:
                    textures.Add(one.Value.Texture);
                    break;
                case Made<Sprite[]> set:
                    textures.AddRange(set.Value.Select(static s => s.Texture));
                    break;

            }
        }

        renderer.Prepare([.. textures.Distinct()]);
    }

    /// <summary>
    /// Hands the renderer the pictures held under <paramref name="roots"/>, shown or hidden, and
    /// <paramref name="more"/>, to be packed with the rest before the first frame: what the run's own
    /// overlays show mid-run (a tutorial's plate and keys, the star's glow) is then neither read back
    /// nor uploaded while the run goes on. The windows that stop the run are left to pack as they open.
    /// </summary>
    public static void PrepareHeldPictures(IEnumerable<GameObject> roots, IEnumerable<Sprite> more)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(more);
        if (!GameRuntime.HasCurrent || GameRuntime.Current.Renderer is not { } renderer)
        {
            return;
        }

        var textures = new HashSet<Texture>();
        foreach (var root in roots)
        {
            foreach (var image in root.GetComponentsInChildren<UIImage>(includeInactive: true))
            {
                Add(textures, image.Sprite);
            }

            foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                Add(textures, sprite.Sprite);
            }
        }

        foreach (var sprite in more)
        {
            Add(textures, sprite);
        }

        renderer.Prepare([.. textures]);

        static void Add(HashSet<Texture> textures, Sprite? sprite)
        {
            if (sprite?.Texture is { } texture)
            {
                textures.Add(texture);
            }
        }
    }

    /// <summary>Starts making, on other cores, whatever is not made yet; returns at once.</summary>
    public static Task MakeTheRestInBackground() => Preparation.MakeInBackground(Everything.Where(static m => !m.IsMade));
}
