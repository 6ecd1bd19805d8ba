using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.UI;
using Zibor.Game.Language;

namespace Zibor.Game.Widgets;

/// <summary>
/// A layout fix for right-to-left languages: in Arabic a rectangle moves to its mirrored place, a
/// text is centred, and the size fitters around composed texts are run again so they fit the new
/// text. In other languages it changes nothing.
/// </summary>
public class PosFixer : Component, ILayoutFixer
{
    public UIRect? rectTr;

    /// <summary>The anchored position in Arabic.</summary>
    public Vector2 fixedPos;

    public UIText? txt;

    public List<ContentSizeFitter> compnentToActivate = [];

    /// <summary>Whether the language in use reads right to left.</summary>
    public static bool IsRightToLeft => DATADDOL.instance?.i18n.isArabic ?? false;

    public void FixLayout()
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(Fix());
        }
    }

    protected override void OnEnable() => FixLayout();

    private IEnumerator Fix()
    {
        if (!IsRightToLeft)
        {
            yield break;
        }

        if (rectTr is not null)
        {
            rectTr.AnchoredPosition = fixedPos;
        }

        if (txt is not null)
        {
            txt.Alignment = TextAnchor.MiddleCenter;
        }

        // Twice on and off: the layout is recomputed twice and the fitters end switched off.
        foreach (var fitter in compnentToActivate)
        {
            for (var i = 0; i < 2; i++)
            {
                fitter.Enabled = true;
                yield return new WaitForSeconds(0.001f);
                fitter.Enabled = false;
                yield return new WaitForSeconds(0.001f);
            }
        }
    }
}
