using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Routines;
using Zibor.Engine.UI;

namespace Zibor.Game.Levels;

/// <summary>
/// The drawn path from one day's button to the next: it grows from empty to full once, when the
/// day is first seen finished, and is drawn full at once on every later visit.
/// </summary>
public class LinkPointToNext : Component
{
    /// <summary>How long the growth lasts after its half-second wait.</summary>
    public float second = 0.8f;

    /// <summary>The path, or its first segment when there are two.</summary>
    public UIImage? img;

    /// <summary>The second segment of a two-segment path.</summary>
    public UIImage? imgPath2;

    /// <summary>Where a two-segment path passes from the first image to the second.</summary>
    public const float FirstSegmentEnd = 0.4f;

    private const float WaitBefore = 0.5f;

    // Frame times summed in floats fall a hair short of the duration; the last step still ends full.
    private const float Slack = 1e-4f;

    public void GoToNextLevel()
    {
        if (imgPath2 is not null)
        {
            StartCoroutine(GoToNext2());
        }
        else if (img is not null)
        {
            StartCoroutine(GoToNext());
        }
    }

    /// <summary>The path full at once (only the first segment of a two-segment path).</summary>
    public void ShowPath()
    {
        if (img is not null)
        {
            img.FillAmount = 1f;
        }
    }

    public IEnumerator GoToNext()
    {
        yield return new WaitForSeconds(WaitBefore);
        var t = 0f;
        while (t < 1f)
        {
            t = Step(t);
            if (img is not null)
            {
                img.FillAmount = t;
            }

            yield return null;
        }
    }

    public IEnumerator GoToNext2()
    {
        yield return new WaitForSeconds(WaitBefore);
        var t = 0f;
        while (t < FirstSegmentEnd)
        {
            t = Step(t);
            if (img is not null)
            {
                img.FillAmount = t;
            }

            yield return null;
        }

        while (t < 1f)
        {
            t = Step(t);
            if (imgPath2 is not null)
            {
                imgPath2.FillAmount = t;
            }

            yield return null;
        }
    }

    private float Step(float t)
    {
        t += second > 0f ? Time.DeltaTime / second : 1f;
        return t >= 1f - Slack ? 1f : Math.Clamp(t, 0f, 1f);
    }
}
