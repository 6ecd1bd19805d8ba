using System.Collections;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Routines;
using Zibor.Engine.Tweens;
using Zibor.Game.Sound;

namespace Zibor.Game.Widgets;

/// <summary>
/// A part of a window that pops into view (scale from small to full) and, once it has, can play a
/// sound and show the next part. Windows are chains of these; a tap ends every shown part at once
/// (<see cref="DisplayEverything"/>) and lets the next parts start their own pops.
/// </summary>
public class PopupScalerScript : Component, IPopupTarget
{
    /// <summary>Seconds the pop lasts.</summary>
    public float time = 0.35f;

    public Vector3 vecScale = Vector3.One;

    public Ease type = Ease.OutBack;

    public Vector3 initialScale = Vector3.Zero;

    /// <summary>Pop by itself when shown.</summary>
    public bool onStart = true;

    public PopupScalerScript? NextPopupInChain;

    public GameObject? goToShow;

    /// <summary>Seconds to wait before the pop.</summary>
    public float delay;

    /// <summary>Start hidden at scale 0 and, after <see cref="delay"/>, pop with the elastic ease.</summary>
    public bool fromNowhere;

    /// <summary>Take the full scale from the object's scale as set up.</summary>
    public bool getInitialScaleFromObject;

    public bool playAudioCollect;

    public bool playMiniAudioCollect;

    private bool displayed;

    private bool _scaleTaken;

    /// <summary>The part has reached its finished state.</summary>
    public bool Displayed => displayed;

    /// <summary>Every shown part that can still be brought to its end by a tap.</summary>
    public static void DisplayAllShown()
    {
        foreach (var part in FindObjectsOfType<PopupScalerScript>())
        {
            part.DisplayEverything();
        }
    }

    /// <summary>
    /// Ends a window's whole entrance: every shown part is brought to its end, and so are the parts
    /// each of them shows in turn, until the chains are through.
    /// </summary>
    public static void CompleteAll()
    {
        for (var pass = 0; pass < 64; pass++)
        {
            var any = false;
            foreach (var part in FindObjectsOfType<PopupScalerScript>())
            {
                if (!part.displayed && part.Enabled)
                {
                    part.DisplayEverything();
                    any = true;
                }
            }

            if (!any)
            {
                return;
            }
        }
    }

    /// <summary>Jumps to the finished state: full scale within 0.1 s, the next part started.</summary>
    public void DisplayEverything()
    {
        if (displayed)
        {
            return;
        }

        displayed = true;
        Tween.Cancel(GameObject);
        OnComplete();
        Enabled = false;
        Tween.Scale(GameObject, vecScale, 0.1f).SetEase(Ease.OutElastic);
    }

    /// <summary>Restarts from the small scale and pops with the elastic ease.</summary>
    public void PoPup() => Pop(Ease.OutElastic, 1);

    /// <summary>Restarts from the small scale and pops with <see cref="type"/>, <paramref name="repeat"/> times (negative: without end).</summary>
    public void PoPup(int repeat) => Pop(type, repeat);

    /// <summary>Waits <see cref="delay"/>, then pops unless the part is already displayed.</summary>
    public IEnumerator DelayedCall()
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        if (!displayed)
        {
            Tween.Scale(GameObject, vecScale, time).SetEase(type).SetOnComplete(OnComplete);
        }
    }

    /// <summary>The finished state: the sounds asked for, then the next part and the object to show.</summary>
    public void OnComplete()
    {
        displayed = true;
        if (playAudioCollect)
        {
            SoundManager.PlaySFXCollectEarnings();
        }

        if (playMiniAudioCollect)
        {
            SoundManager.PlaySFXCollected();
        }

        if (NextPopupInChain is { IsDestroyed: false } next)
        {
            next.GameObject.SetActive(true);
            next.Enabled = true;
        }

        goToShow?.SetActive(true);
    }

    protected override void OnEnable()
    {
        // Shown again (a window opened a second time): the part pops again rather than staying small.
        displayed = false;
        StartCoroutine(Popping());
    }

    private IEnumerator Popping()
    {
        if (getInitialScaleFromObject && !_scaleTaken)
        {
            vecScale = Transform.LocalScale;
            _scaleTaken = true;
        }

        Transform.LocalScale = fromNowhere ? Vector3.Zero : initialScale;
        yield return new WaitForSeconds(0.1f);
        if (!onStart || displayed)
        {
            yield break;
        }

        if (fromNowhere)
        {
            Tween.DelayedCall(GameObject, delay, PoPup);
        }
        else
        {
            yield return DelayedCall();
        }
    }

    private void Pop(Ease ease, int repeat)
    {
        try
        {
            Tween.Cancel(GameObject);
            Transform.LocalScale = initialScale;
            Tween.Scale(GameObject, vecScale, time).SetEase(ease).SetRepeat(repeat).SetOnComplete(OnComplete);
        }
        catch (Exception e)
        {
            // A part that cannot pop simply stays as it is.
            Log.Warning($"'{Name}': pop failed: {e.Message}");
        }
    }
}
