using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Language;

/// <summary>
/// Mirrors a user-interface element while the language reads right to left: its horizontal scale
/// is negated and the alignment of a text on the same object swaps sides.
/// </summary>
public class LanguageInverser : Component
{
    /// <summary>The element is mirrored now.</summary>
    public bool inversed;

    /// <summary>Mirrors the element.</summary>
    public void SetArabicInverse()
    {
        Flip();
        inversed = true;
    }

    /// <summary>Brings the element in line with the language in use; applying the same language twice changes nothing.</summary>
    public void InverseIfInversed()
    {
        var arabic = DATADDOL.IsArabic;
        if (inversed && !arabic)
        {
            Flip();
            inversed = false;
        }
        else if (!inversed && arabic)
        {
            SetArabicInverse();
        }
    }

    /// <summary>The alignment on the other side; centred alignments stay.</summary>
    public static TextAnchor Swap(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => alignment,
    };

    protected override void Awake()
    {
        if (DATADDOL.instance is not null && DATADDOL.IsArabic)
        {
            SetArabicInverse();
        }
    }

    protected override void OnEnable()
    {
        if (DATADDOL.instance is null)
        {
            return;
        }

        InverseIfInversed();
    }

    private void Flip()
    {
        var scale = Transform.LocalScale;
        scale.X = -scale.X;
        Transform.LocalScale = scale;
        if (GetComponent<UIText>() is { } text)
        {
            text.Alignment = Swap(text.Alignment);
        }
    }
}
