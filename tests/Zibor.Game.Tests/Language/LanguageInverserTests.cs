/*
 * Checks how LanguageInverser mirrors a text for Arabic by negating its horizontal scale and
 * swapping its alignment from side to side. Element makes a text with an inverter, the tests
 * switch the language through the data object, and the inversed flag tells which state the element
 * is in. Inactive or disabled elements miss the switch and adjust when they are next enabled.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Language;

namespace Zibor.Game.Tests.Language;

public sealed class LanguageInverserTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAnchor.UpperRight)]
    [InlineData(TextAnchor.UpperRight, TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleLeft, TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.MiddleRight, TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.LowerLeft, TextAnchor.LowerRight)]
    [InlineData(TextAnchor.LowerRight, TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.UpperCenter, TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleCenter, TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerCenter, TextAnchor.LowerCenter)]
    public void Alignments_swap_sides_and_centred_ones_stay(TextAnchor from, TextAnchor to)
    {
        Assert.Equal(to, LanguageInverser.Swap(from));
        // Swapping back must give the start again, since returning to a left-to-right language
        // relies on it.
        Assert.Equal(from, LanguageInverser.Swap(to));
    }

    [Fact]
    public void Mirroring_follows_the_language_and_undoes_exactly()
    {
        using var world = new LanguageWorld(server: null).Launch();
        // A scale of 2 by 3 shows that only the sign of X changes: it goes to -2 and back to 2,
        // where writing a plain -1 would lose the size.
        var (text, inverser) = Element(TextAnchor.MiddleLeft, new Vector3(2f, 3f, 1f));
        var (centred, _) = Element(TextAnchor.MiddleCenter, Vector3.One);

        world.Data.SwitchLangTo("arabic");
        Assert.Equal((new Vector3(-2f, 3f, 1f), TextAnchor.MiddleRight), (text.Transform.LocalScale, text.Alignment));
        Assert.Equal((-1f, TextAnchor.MiddleCenter), (centred.Transform.LocalScale.X, centred.Alignment));

        // A second switch to the same language must not flip the element back, which a blind
        // negation would do.
        world.Data.SwitchLangTo("arabic");
        Assert.Equal((new Vector3(-2f, 3f, 1f), TextAnchor.MiddleRight), (text.Transform.LocalScale, text.Alignment));
        Assert.True(inverser.inversed);

        world.Data.SwitchLangTo("english");
        Assert.Equal((new Vector3(2f, 3f, 1f), TextAnchor.MiddleLeft), (text.Transform.LocalScale, text.Alignment));
        Assert.False(inverser.inversed);
    }

    [Fact]
    public void A_disabled_element_catches_up_when_enabled_and_one_made_in_arabic_starts_mirrored()
    {
        using var world = new LanguageWorld(server: null).Launch();
        var (text, inverser) = Element(TextAnchor.LowerLeft, Vector3.One);
        text.GameObject.SetActive(false);

        var (switchedOff, offInverser) = Element(TextAnchor.LowerLeft, Vector3.One);
        // Here only the component is off while its object stays active, unlike the element above,
        // whose whole object is inactive.
        offInverser.Enabled = false;

        world.Data.SwitchLangTo("arabic");
        Assert.False(inverser.inversed);
        Assert.False(offInverser.inversed);
        Assert.Equal(TextAnchor.LowerLeft, switchedOff.Alignment);
        text.GameObject.SetActive(true);
        Assert.Equal((true, TextAnchor.LowerRight), (inverser.inversed, text.Alignment));

        // No switch follows this line, so the inverter must read the current language as it is
        // added.
        var (born, bornInverser) = Element(TextAnchor.UpperLeft, Vector3.One);
        Assert.Equal((true, -1f, TextAnchor.UpperRight), (bornInverser.inversed, born.Transform.LocalScale.X, born.Alignment));
    }

    [Fact]
    public void An_element_made_before_the_data_object_waits_for_its_next_enable()
    {
        using var game = new TestGame();
        var (text, inverser) = Element(TextAnchor.UpperLeft, Vector3.One);
        var data = new GameObject("data").AddComponent<DATADDOL>();
        // The table is assigned directly, without SwitchLangTo, and the element is not told of it.
        data.i18n = Translations.Load("arabic");
        Assert.False(inverser.inversed);

        text.GameObject.SetActive(false);
        text.GameObject.SetActive(true);
        Assert.Equal((true, TextAnchor.UpperRight), (inverser.inversed, text.Alignment));
    }

    private static (UIText Text, LanguageInverser Inverser) Element(TextAnchor alignment, Vector3 scale)
    {
        var go = new GameObject("element");
        go.Transform.LocalScale = scale;
        var text = go.AddComponent<UIText>(t => t.Alignment = alignment);
        // The inverter goes on last, because in Arabic it mirrors at once and needs the scale and
        // alignment already set.
        return (text, go.AddComponent<LanguageInverser>());
    }
}
