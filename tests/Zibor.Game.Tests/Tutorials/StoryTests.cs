using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Tutorials;

/// <summary>The story panel: its pages in turn, the tap that skips a page, and the once-only rule across launches.</summary>
public sealed class StoryTests
{
    private const float Switch = StoryParts.SwitchingTime;
    private readonly MemoryPreferences _store = new();

    private HeadlessHost Launch(Action<story>? setUp = null)
    {
        var host = new HeadlessHost(new BuildList().Add("menu", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            UIRect.Of(canvas).Stretch();
            var s = StoryParts.Build(canvas.Transform);
            setUp?.Invoke(s);
        }), preferences: _store);
        host.Start(0);
        host.Step();
        return host;
    }

    private static story Story => GameObject.FindObjectOfType<story>(includeInactive: true)!;

    private static float Opacity(UIText page) => page.GetComponent<CanvasGroup>()!.Alpha;

    private static void Release(HeadlessHost host) => host.Tap(new System.Numerics.Vector2(960, 540));

    [Fact]
    public void Pages_come_in_turn_a_tap_skips_only_a_page_that_has_faded_in_and_the_end_is_remembered()
    {
        using (var host = Launch())
        {
            var pages = Story.storyTextList;
            Assert.Equal(["StoryPage1", "StoryPage2", "StoryPage3", "StoryPage4"], pages.Select(p => p.Name));
            Assert.All(pages.Skip(1), p => Assert.Equal(0f, Opacity(p)));

            // A tap during the fade in does nothing.
            host.RunFor(Switch / 2f);
            Release(host);
            host.RunFor(Switch);
            Assert.Same(pages[0], Story.CurrentPage);
            Assert.Equal(1f, Opacity(pages[0]));
            Assert.InRange(Story.PageTime, Switch, 3f);

            // After it, the tap ends the page: it fades out and the next one comes.
            Release(host);
            host.RunFor(Switch + 0.1f);
            Assert.Equal(0f, Opacity(pages[0]));
            Assert.Same(pages[1], Story.CurrentPage);

            // Untouched, a page lasts ten seconds from its fade in, then the fade out and the pause.
            host.RunFor(story.PageSeconds - 0.3f);
            Assert.Same(pages[1], Story.CurrentPage);
            host.RunFor(Switch + 0.5f);
            Assert.Same(pages[2], Story.CurrentPage);
            Assert.False(story.WasDisplayed());

            host.RunFor(2 * (story.PageSeconds + Switch) + 0.5f);
            Assert.False(Story.Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal(1, _store.GetInt(story.StoryDisplayedKey));
        }

        // Launched again: the panel hides the moment it is shown.
        using (var host = Launch())
        {
            Assert.False(Story.Transform.Parent!.GameObject.ActiveSelf);
            Assert.Null(Story.CurrentPage);
        }

        // A panel without the once-only mark plays it again.
        using (var host = Launch(s => s.hideIfDisplayed = false))
        {
            Assert.True(Story.Transform.Parent!.GameObject.ActiveSelf);
            Assert.NotNull(Story.CurrentPage);
        }
    }

    [Fact]
    public void Hidden_while_it_plays_the_story_is_not_remembered_and_with_no_page_it_closes_at_once()
    {
        using (var host = Launch())
        {
            host.RunFor(3f);
            Story.Transform.Parent!.GameObject.SetActive(false);
            host.RunFor(60f);
            Assert.False(story.WasDisplayed());
        }

        using (var host = Launch(s =>
        {
            foreach (var page in s.GetComponentsInChildren<UIText>())
            {
                page.GameObject.SetActive(false);
            }
        }))
        {
            host.Step();
            Assert.False(Story.Transform.Parent!.GameObject.ActiveSelf);
            Assert.True(story.WasDisplayed());
        }
    }
}
