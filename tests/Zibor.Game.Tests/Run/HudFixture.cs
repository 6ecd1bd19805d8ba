using System.Numerics;
using Zibor.Engine.Audio;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Rendering;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Core;
using Zibor.Game.Economy;
using Zibor.Game.Levels;
using Zibor.Game.Scenes;
using Zibor.Game.Sound;

namespace Zibor.Game.Tests.Run;

/// <summary>
/// A headless game for the HUD's tests (see <see cref="TestGame"/>); a heart wallet can be made with
/// a given count of hearts and slots.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly TestGame _game;

    public HudFixture() => _game = new TestGame();

    public HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>A heart wallet holding <paramref name="hearts"/> of <paramref name="slots"/> unlocked slots.</summary>
    public static WalletHearth Wallet(int hearts, int slots)
    {
        var wallet = new GameObject("Hearts wallet").AddComponent<WalletHearth>();
        wallet.Balance = new EncryptedValue(slots);
        wallet.BalanceHearthLevels = new EncryptedValue(hearts);
        return wallet;
    }

    /// <summary>The world and the UI of the current frame, drawn by the software canvas.</summary>
    public Texture Frame()
    {
        var list = new DrawList();
        WorldRenderer.Build(Host.Runtime, list);
        UIRenderer.Build(Host.Runtime, list, new ApproximateTextMeasurer());
        var frame = new Texture("frame", 1920, 1080);
        SoftwareCanvas.Render(list, frame, TextureSampling.Bilinear);
        return frame;
    }

    /// <summary>The run's controller, as a level scene holds it.</summary>
    public static GameController Controller() => new GameObject("GameController").AddComponent<GameController>();

    /// <summary>A region of a frame (pixels from the top-left), to look at a piece up close.</summary>
    public static Texture Crop(Texture frame, int x, int y, int width, int height)
    {
        var crop = new Texture("crop", width, height);
        for (var row = 0; row < height; row++)
        {
            Array.Copy(frame.Pixels, (((y + row) * frame.Width) + x) * 4, crop.Pixels, row * width * 4, width * 4);
        }

        return crop;
    }

    /// <summary>A camera over the run's dusk sky, town and street, so the HUD is seen as in a level.</summary>
    public static void Backdrop()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var street = RunArt.GroundTile.WorldHeight - 5.4f;
        Layer("Sky", RunArt.SkyDusk, -5.4f, 10.8f, -30);
        Layer("Town", RunArt.Town, street, RunArt.Town.WorldHeight, -20);
        Layer("Street", RunArt.GroundTile, -5.4f, RunArt.GroundTile.WorldHeight, -10);
    }

    /// <summary>A camera-wide layer whose bottom edge is at <paramref name="bottom"/>.</summary>
    private static void Layer(string name, Sprite sprite, float bottom, float height, int order)
    {
        const float width = 19.2f;
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, bottom + (sprite.PivotY * height), 0);
        go.Transform.LocalScale = new Vector3(width / sprite.WorldWidth, height / sprite.WorldHeight, 1);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
    }

    /// <summary>Plain stand-in pictures, so the tests do not depend on how the run's art is painted.</summary>
    public static HudPictures Pictures { get; } = new(Dot("heart"), Dot("empty"), Dot("locked"), Dot("star"), Dot("bag"));

    /// <summary>A sound manager with only the effects channel and the heart-fill clip.</summary>
    public static AudioSource Sounds()
    {
        var root = new GameObject("SoundManager");
        var channel = new GameObject("AS_FXMUSIC");
        channel.Transform.SetParent(root.Transform, worldPositionStays: false);
        var effects = channel.AddComponent<AudioSource>();
        root.AddComponent<SoundManager>(m =>
        {
            m.AS_FXMUSIC = effects;
            m.ShieldFill = new AudioClip("heart fill", new float[64]);
        });
        return effects;
    }

    /// <summary>How many times the heart-fill clip has been played.</summary>
    public static int FillSounds() => AudioSystem.Current.History.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == "heart fill");

    /// <summary>The canvas centre of an object's rectangle.</summary>
    public static Vector2 Centre(GameObject go) => UIRect.Of(go).Rect.Center;

    /// <summary>The HUD's parts after a frame has run its starts.</summary>
    public LevelHudParts BuildHud(HudPictures pictures)
    {
        var parts = LevelHud.Build(pictures).GetComponent<LevelHudParts>()!;
        Host.Step();
        return parts;
    }

    private static Sprite Dot(string name)
    {
        var p = new Painter(8, 8);
        p.FillCircle(4, 4, 4, Color.White);
        return p.ToSprite(name);
    }
}
