using System.Numerics;
using System.Runtime.CompilerServices;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.UI;

namespace Zibor.Game.Menus;

/// <summary>
/// What the player should hear about the saved state — it cannot be saved (read-only), the disk is
/// full, another program holds it, it was damaged and moved aside, another copy of the game uses
/// it — each told once per store, in the player's language. A menu asks for what is new when it
/// opens and shows it; the game goes on either way.
/// </summary>
public sealed class StorageNotices
{
    // Most pressing first: the first is the one to show when there is room for one.
    private static readonly (StoreProblems Problem, string Key)[] Notices =
    [
        (StoreProblems.InUseElsewhere, "storageInUse"),
        (StoreProblems.DiskFull, "storageDiskFull"),
        (StoreProblems.ReadOnly, "storageReadOnly"),
        (StoreProblems.Locked, "storageLocked"),
        (StoreProblems.MovedAside, "storageMovedAside"),
    ];

    // One record per store object, gone with it: a new store (a new run of the game) tells again.
    private static readonly ConditionalWeakTable<IPreferences, StorageNotices> ByStore = new();

    private readonly IPreferences _store;
    private StoreProblems _told;

    private StorageNotices(IPreferences store) => _store = store;

    /// <summary>The translation keys of every notice there is.</summary>
    public static IReadOnlyList<string> AllKeys { get; } = [.. Notices.Select(n => n.Key)];

    /// <summary>The notices of the store in use.</summary>
    public static StorageNotices Current => For(Preferences.Store);

    public static StorageNotices For(IPreferences store) => ByStore.GetValue(store, static s => new StorageNotices(s));

    /// <summary>True when there is a problem not told yet; cheap enough to ask every frame.</summary>
    public bool HasNew => (_store.Problems & ~_told) != StoreProblems.None;

    /// <summary>The translation keys of the problems not told yet, most pressing first; each is handed out once.</summary>
    public IReadOnlyList<string> TakeNewKeys()
    {
        var fresh = _store.Problems & ~_told;
        _told |= fresh;
        return [.. Notices.Where(n => fresh.HasFlag(n.Problem)).Select(n => n.Key)];
    }

    /// <summary>The texts of <see cref="TakeNewKeys"/> in the player's language, for a menu to show.</summary>
    public IReadOnlyList<string> TakeNewTexts() => [.. TakeNewKeys().Select(DATADDOL.Text)];
}

/// <summary>
/// A plate under the top of a screen that tells the player about new storage problems for a few
/// seconds, then hides; the level's HUD has one until the menus show the notices themselves.
/// </summary>
public class StorageNoticeBanner : Component
{
    public const float ShowSeconds = 6f;

    private const float Width = 1500f;
    private const float Height = 96f;

    /// <summary>The plate and its text, shown only while a notice is up.</summary>
    public GameObject? panel;

    public UIText? text;

    private StorageNotices? _notices;
    private float _shownFor = -1f;

    /// <summary>Builds the banner under <paramref name="canvas"/>, centred, <paramref name="top"/> pixels below the top edge.</summary>
    public static StorageNoticeBanner Build(GameObject canvas, float top)
    {
        var go = WindowKit.Child(canvas, "StorageNotice");
        UIRect.Of(go).Place(new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(Width, Height));
        var panel = WindowKit.Child(go, "Panel");
        UIRect.Of(panel).Stretch();
        var plate = WindowKit.Child(panel, "Plate");
        UIRect.Of(plate).Stretch(-HudArt.ShadowMargin);
        plate.AddComponent<UIImage>(img =>
        {
            img.Sprite = HudArt.Plate((int)Width, (int)Height);
            img.RaycastTarget = false;
        });
        var label = WindowKit.Child(panel, "Text");
        UIRect.Of(label).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width - 60f, Height - 16f));
        var labelText = label.AddComponent<UIText>(t =>
        {
            t.Text = "";
            t.FontSize = 34f;
            t.Alignment = TextAnchor.MiddleCenter;
            t.HorizontalOverflow = HorizontalOverflow.Wrap;
            t.Color = Color.FromHex("#FFF4DC");
            t.RaycastTarget = false;
        });
        panel.SetActive(false);
        return go.AddComponent<StorageNoticeBanner>(b =>
        {
            b.panel = panel;
            b.text = labelText;
        });
    }

    protected override void Update()
    {
        if (text is null || panel is null)
        {
            return;
        }

        if (_shownFor >= 0f)
        {
            _shownFor += Time.DeltaTime;
            if (_shownFor >= ShowSeconds)
            {
                panel.SetActive(false);
                _shownFor = -1f;
            }

            return;
        }

        _notices ??= StorageNotices.Current;
        if (_notices.HasNew)
        {
            text.Text = string.Join("\n", _notices.TakeNewTexts());
            panel.SetActive(true);
            _shownFor = 0f;
        }
    }
}
