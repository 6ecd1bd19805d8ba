using System.Collections;
using Zibor.Engine.Core;
using Zibor.Engine.Input;
using Zibor.Engine.Routines;
using Zibor.Engine.Runtime;
using Zibor.Engine.Storage;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Menus;

#pragma warning disable CS8981 // the component keeps its short name
/// <summary>
/// The story: the text pages on this object and its shown children, one at a time over the panel
/// (the parent object), each fading in, staying up to <see cref="PageSeconds"/> or until a tap after
/// its fade in, and fading out. When the last page has gone the panel closes and "StoryDisplayed"
/// is stored, so a panel marked <see cref="hideIfDisplayed"/> is not shown again. A page with a
/// canvas group on its object fades as a whole, its picture with its text.
/// </summary>
public class story : Component
#pragma warning restore CS8981
{
    public const string StoryDisplayedKey = "StoryDisplayed";

    /// <summary>The longest a page stays, counted from the start of its fade in.</summary>
    public const float PageSeconds = 10f;

    public float switchingTime = 0.8f;
    public bool hideIfDisplayed = true;
    public List<UIText> storyTextList = [];

    private float t;
    private bool canPassStory;

    /// <summary>Seconds since the current page began to fade in.</summary>
    public float PageTime => t;

    /// <summary>The page shown now (null before the first and after the last).</summary>
    public UIText? CurrentPage { get; private set; }

    public static bool WasDisplayed() => Preferences.GetInt(StoryDisplayedKey, 0) != 0;

    public void SaveStoryDisplayer() => Preferences.SetInt(StoryDisplayedKey, 1);

    public void CanClickToPassStory() => canPassStory = true;

    protected override void OnEnable()
    {
        if (WasDisplayed() && hideIfDisplayed)
        {
            Panel.SetActive(false);
            return;
        }

        StartCoroutine(StoryRoutine());
    }

    protected override void Update()
    {
        var input = GameRuntime.Current.Input;

        // The keys and the pad's A turn the page as the tap does.
        var released = input.PointerReleasedThisFrame || input.GetKeyUp(Key.Space) || input.GetKeyUp(Key.Enter) || input.GetButtonDown(GamepadButton.A);
        if (released && canPassStory)
        {
            t = PageSeconds;
        }
    }

    private GameObject Panel => Transform.Parent?.GameObject ?? GameObject;

    private IEnumerator StoryRoutine()
    {
        storyTextList = [.. GetComponentsInChildren<UIText>()];
        foreach (var page in storyTextList)
        {
            SetOpacity(page, 0f);
        }

        // On the first start the language and terms panels come first; the story waits for them.
        while (UIMenuMother.IsAnyUIElementsActive() || FindObjectOfType<Zibor.Game.Language.languagePanelController>() is not null)
        {
            yield return null;
        }

        foreach (var page in storyTextList)
        {
            CurrentPage = page;
            t = 0f;
            canPassStory = false;
            Tween.Alpha(page.GameObject, 1f, switchingTime).SetOnComplete(CanClickToPassStory);
            while (t < PageSeconds)
            {
                t += GameRuntime.Current.Clock.DeltaTime;
                yield return null;
            }

            canPassStory = false;
            Tween.Alpha(page.GameObject, 0f, switchingTime);
            yield return new WaitForSeconds(switchingTime);
        }

        CurrentPage = null;
        Panel.SetActive(false);
        SaveStoryDisplayer();
    }

    private static void SetOpacity(UIText page, float alpha)
    {
        if (page.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else
        {
            page.Opacity = alpha;
        }
    }
}
