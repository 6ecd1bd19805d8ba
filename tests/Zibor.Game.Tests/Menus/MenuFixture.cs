using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Input;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Menus;
using Zibor.Game.Scenes;
using Zibor.Game.Tests.Run;

namespace Zibor.Game.Tests.Menus;

/// <summary>
/// The game's real build list in a headless host, with the statics of the run and the menus emptied
/// before and after; clicks land on a button's centre, keys are pressed and released a frame apart.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(BuildList? buildList = null, IPreferences? preferences = null, params string[] settings)
    {
        ClearStatics();
        // The menus' diagnostic lines are part of what these tests read; the data object would quiet them.
        var args = settings.Prepend("debugLog=true").Select(s => "--set=" + s).ToArray();
        Host = new HeadlessHost(buildList ?? GameScenes.CreateBuildList(), preferences: preferences,
            settings: BuildSettings.Defaults(args));
    }

    public HeadlessHost Host { get; }

    public string Scene => Host.ActiveScene.Name;

    /// <summary>A store in which the language is chosen, the terms are accepted and the story was seen.</summary>
    public static MemoryPreferences Accepted()
    {
        var store = new MemoryPreferences();
        store.SetString(PrivacyDataPolicyScript.PolicyKey, PrivacyDataPolicyScript.Accepted);
        store.SetString(Zibor.Game.Language.DATADDOL.LanguagePreference, "english");
        store.SetInt(story.StoryDisplayedKey, 1);
        return store;
    }

    /// <summary>Everything a real level registers, as well as the menus' singletons (emptied by the shared fixtures).</summary>
    public static void ClearStatics() => Zibor.Game.Lifetime.GameStatics.Reset();

    /// <summary>Turns the story's pages until it has closed (it shows once, on the first visit of the menu).</summary>
    /// <param name="byTaps">Tap the pages on; otherwise wait for the story to play out (no input at all).</param>
    public void PassStory(bool byTaps = true)
    {
        for (var i = 0; i < 200 && GameObject.Find("StoryPanel") is not null; i++)
        {
            Host.RunFor(0.5f);
            if (!byTaps)
            {
                continue;
            }

            // A tap on the story itself: while it fades out it still takes the tap, so nothing
            // reaches the menu under it.
            if (GameObject.Find("StoryPanel") is { } panel)
            {
                Host.Tap(UIRect.Of(panel).Rect.Center);
            }
        }

        Assert.Null(GameObject.Find("StoryPanel"));
    }

    public MenuFixture Start(string scene)
    {
        Host.Start(scene);
        Host.Step();
        return this;
    }

    /// <summary>The active object of that name, anywhere in the loaded scenes.</summary>
    public static GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    public static UIButton Button(string name) => Object(name).GetComponent<UIButton>()!;

    /// <summary>A click (press and release) at the centre of the named object.</summary>
    public void Click(string name) => Click(Object(name));

    public void Click(GameObject go)
    {
        Host.Tap(UIRect.Of(go).Rect.Center);
        Host.Step();
    }

    /// <summary>A key down for one frame, then up; the release frame is where back and submit act.</summary>
    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ClearStatics();
    }
}
