using Zibor.Engine.Core;
using Zibor.Engine.UI;
using Zibor.Game.Language;

namespace Zibor.Game.UI;

/// <summary>A text that shows the translation of its object's name each time it is shown (the language may have changed meanwhile).</summary>
public sealed class TranslatedLabel : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<UIText>() is { } text)
        {
            text.Text = DATADDOL.Text(Name);
        }
    }
}
