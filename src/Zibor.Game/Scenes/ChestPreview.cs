using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.UI;
using Zibor.Game.Ads;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.UI;

namespace Zibor.Game.Scenes;

/// <summary>
/// A play-testing screen for the chest video: a dusk backdrop, the data object with both video
/// networks allowed, the ad manager, and the chest button once a video is ready.
/// </summary>
public sealed class ChestPreview : Component
{
    public static void Build()
    {
        if (DATADDOL.instance is null)
        {
            var data = new GameObject("DATADDOL").AddComponent<DATADDOL>();
            data.i18n = Translations.Load(Environment.GetEnvironmentVariable("ZIBOR_PREVIEW_LANGUAGE") ?? "english");
            GameObject.DontDestroyOnLoad(data.GameObject);
        }

        // Play-testing stands in for the server's answer: both networks may show.
        DATADDOL.instance!.jsonResults.placementAdActive = true;
        DATADDOL.instance.jsonResults.adunitAdActive = true;
        AdParts.CreatePersistent();

        var canvas = WindowKit.Canvas("ChestPreviewCanvas", 40);
        WindowKit.Stretched(canvas, "Sky").AddComponent<UIImage>(i => i.Sprite = RunArt.SkyDusk);
        WindowKit.Picture(canvas, "Town", RunArt.Town, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1920f, 1920f * RunArt.Town.Height / RunArt.Town.Width));
        canvas.AddComponent<ChestPreview>();
    }

    protected override void Start() => StartCoroutine(AddButtonWhenReady());

    private IEnumerator AddButtonWhenReady()
    {
        yield return new WaitUntil(() => AdManager.instance?.IsAtleastOneAdNetworkVideoLoaded() ?? false);
        ChestParts.Build(Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
    }
}
