using Zibor.Engine.Core;
using Zibor.Game.Language;
using Zibor.Game.Widgets;

namespace Zibor.Game.Tutorials;

/// <summary>What the tutorials read of the game around them: their texts and whether a menu window is open.</summary>
public static class TutoTexts
{
    /// <summary>Suffix of a text's keyboard wording ("TapToStartText": "Press Space to start").</summary>
    public const string KeySuffix = "Key";

    /// <summary>Suffix of a text's gamepad wording.</summary>
    public const string PadSuffix = "Pad";

    /// <summary>The key of the wording of <paramref name="key"/> for <paramref name="kind"/>; the key itself when the language has no such wording.</summary>
    public static string KeyFor(string key, InputKind kind)
    {
        var suffix = kind switch
        {
            InputKind.Keyboard => KeySuffix,
            InputKind.Gamepad => PadSuffix,
            _ => null,
        };
        if (suffix is null)
        {
            return key;
        }

        // Put together on the stack and looked up as characters: a tutorial switching wording mid-level makes no string.
        var length = key.Length + suffix.Length;
        var variant = length <= 256 ? stackalloc char[length] : new char[length];
        key.CopyTo(variant);
        suffix.CopyTo(variant[key.Length..]);
        return DATADDOL.StoredKey(variant) ?? key;
    }

    /// <summary>The translated text of <paramref name="key"/> in the wording of the input in use.</summary>
    public static string Text(string key) => Text(key, LastInput.CurrentKind);

    /// <summary>The translated text of <paramref name="key"/> in the wording of <paramref name="kind"/>.</summary>
    public static string Text(string key, InputKind kind) => key.Length == 0 ? "" : DATADDOL.Text(KeyFor(key, kind));

    /// <summary>
    /// Whether a menu window is open over the level: an in-game menu (save-me, game over, the
    /// upgrade popup) or any menu window the scene registers as one.
    /// </summary>
    public static bool IsAnyMenuWindowOpen() =>
        EnumContainerScript.menuState == EnumContainerScript.InGameMenuState.active
        || Component.FindObjectOfType<MenuWindowOpen>() is not null
        || UIMenuMother.IsAnyUIElementsActive();
}

/// <summary>Marks a menu window (pause, settings): while its object is shown the tutorials wait and taps do not dismiss them.</summary>
public class MenuWindowOpen : Component
{
}
