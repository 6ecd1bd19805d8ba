using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Run;
using Zibor.Game.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Scenes;

/// <summary>
/// "Tap or press Space to start", on a plate low in the middle of the screen until the run starts,
/// in every level; worded for the input in use (a pad's A, a touchscreen's tap) and hidden while a
/// menu is open.
/// </summary>
public class StartPrompt : Component
{
    public const string KeysKey = "startPromptKeys";
    public const string PadKey = "startPromptPad";
    public const string TouchKey = "startPromptTouch";

    public UIText? text;
    public GameObject? panel;

    private string? _shownKey;
    private float _time;

    /// <summary>The scene's tutorials, found once: asked every frame before the run starts.</summary>
    private List<Zibor.Game.Tutorials.TutoIngameController>? _tutorials;

    /// <summary>Which text fits the device the player used last.</summary>
    public static string KeyFor(InputDevice device) => device switch
    {
        InputDevice.Gamepad => PadKey,
        InputDevice.Touchscreen => TouchKey,
        _ => KeysKey,
    };

    /// <summary>The prompt on the HUD canvas <paramref name="hud"/>.</summary>
    public static StartPrompt Build(GameObject hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var go = WindowKit.Stretched(hud, "StartPrompt");
        var panel = WindowKit.Placed(go, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 620f), new Vector2(980f, 110f));
        WindowKit.Backing(panel, HudArt.Plate(980, 110, 40), "Plate");
        var text = WindowKit.Stretched(panel, "Text").AddComponent<UIText>(t => WindowKit.Style(t, "", 56f, Color.FromHex("#FFE9A6")));
        return go.AddComponent<StartPrompt>(p =>
        {
            p.text = text;
            p.panel = panel;
        });
    }

    private bool AnyTutorialAsksToStart()
    {
        _tutorials ??= FindObjectsOfType<Zibor.Game.Tutorials.TutoIngameController>(includeInactive: true);
        foreach (var t in _tutorials)
        {
            if (!t.IsDestroyed && t.ShowsTapToStart)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        // On the first plays the tutorial asks for the first tap itself; the prompt stays out of its way.
        var show = !GameController.startedPlaying && !GameController.finishedPlaying
            && EnumContainerScript.menuState == EnumContainerScript.InGameMenuState.inActive
            && !AnyTutorialAsksToStart();
        if (panel is null || text is null)
        {
            return;
        }

        if (panel.ActiveSelf != show)
        {
            panel.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var key = KeyFor(GameRuntime.Current.Input.LastDevice);
        if (key != _shownKey)
        {
            _shownKey = key;
            text.Text = DATADDOL.Text(key);
        }

        // A slow breath, so it reads as waiting for the player.
        _time += Time.DeltaTime;
        text.Opacity = 0.75f + (0.25f * MathF.Cos(_time * 3f));
    }
}

/// <summary>The level's score and bags so far, shown in the save-me and game-over windows each time they open.</summary>
public class LevelStatsLine : Component
{
    public const string ScoreKey = "levelScore";
    public const string BagsKey = "levelBags";

    public UIText? text;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text is null)
        {
            return;
        }

        var score = ScoreLevel.instance?.GetScoreLevel().ToInt() ?? 0;
        var bags = FindObjectOfType<ItemCounter>()?.itemBagsCount.ToInt() ?? 0;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{DATADDOL.Text(ScoreKey)}  {score:000000}      {DATADDOL.Text(BagsKey)}  {bags}");
    }
}

/// <summary>
/// The save-me menu's Continue: with no heart to go on with (no potion drunk yet) it looks switched
/// off and a line under it says what it needs; a press then only points at the potions.
/// </summary>
public class ContinueState : Component
{
    public const string NeedsPotionKey = "continueNeedsPotion";

    private static readonly Color Off = new(0.55f, 0.55f, 0.6f, 0.8f);

    public UIImage? face;
    public UIText? label;
    public UIText? reason;

    /// <summary>Continue would go on with the run now.</summary>
    public static bool CanContinue => HearthController.instance is { } bar && bar.hearthCount > 0;

    protected override void OnEnable() => Apply(force: true);

    protected override void Update() => Apply(force: false);

    private bool? _shown;

    private void Apply(bool force)
    {
        var can = CanContinue;
        if (!force && _shown == can)
        {
            return;
        }

        _shown = can;
        if (face is not null)
        {
            face.Color = can ? Color.White : Off;
        }

        if (label is not null)
        {
            label.Opacity = can ? 1f : 0.6f;
        }

        if (reason is not null)
        {
            reason.Text = DATADDOL.Text(NeedsPotionKey);
            reason.GameObject.SetActive(!can);
        }
    }
}
