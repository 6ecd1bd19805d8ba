/*
 * Gives the language tests a headless game with its own settings, preferences and canned web
 * answers. The constructor prepares the host, Launch builds the first scene and runs a frame, and
 * Settle or Until keeps frames running while a request is open. Static game state is reset on both
 * sides of a world's life, so worlds are used one after another and disposed in between.
 */
using System.Diagnostics;
using System.Numerics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Hosting;
using Zibor.Engine.Net;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Engine.UI;
using Zibor.Game.Language;
using Zibor.Game.Scenes;

namespace Zibor.Game.Tests.Language;

/// <summary>
/// A small launch for the language tests: scene 0 holds the data object, a tagged title, a
/// left-aligned tagged text with an inverter and the language panel; scene 1 another tagged text.
/// </summary>
internal sealed class LanguageWorld : IDisposable
{
    public const string Server = "http://game.test/api/";
    public const string DataUrl = Server + ServerControlScript.ScriptName;

    private readonly IPreferences _store;

    public LanguageWorld(IPreferences? store = null, string? server = Server, bool withExt = false, string currVersion = "1.0.0", WebClientOptions? web = null, bool keepDebugLog = false)
    {
        // The data object is reached through a static instance, so anything left from an earlier
        // world must go before this one is built.
        Zibor.Game.Lifetime.GameStatics.Reset();
        // A store passed in by the caller outlives this world, which lets a test launch again with
        // what was saved.
        _store = store ?? new MemoryPreferences();
        var args = new List<string> { "--set", "currVersion=" + currVersion };
        // A null server leaves the address unset, and such a launch sends no request.
        if (server is not null)
        {
            args.AddRange(["--set", "gameDataUrl=" + server]);
        }

        if (withExt)
        {
            args.AddRange(["--set", "serverScriptExtension=true"]);
        }

        if (keepDebugLog)
        {
            args.AddRange(["--set", "debugLog=true"]);
        }

        var settings = Settings.Load(BuildSettings.Schema, null, args, new Dictionary<string, string>());
        var list = new BuildList()
            .Add("First", () => BuildFirst(settings))
            .Add("Second", BuildSecond);
        Host = new HeadlessHost(list, preferences: _store, web: web, settings: settings);
    }

    public HeadlessHost Host { get; }

    public IPreferences Store => _store;

    /// <summary>
    /// Null until the first scene has been built, so use it only after Launch.
    /// </summary>
    public DATADDOL Data => DATADDOL.instance!;

    /// <summary>Starts the launch and runs its first frame (the data object's start).</summary>
    public LanguageWorld Launch()
    {
        Host.Start();
        Host.Step();
        return this;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, letting the web worker answer in real time.</summary>
    public bool Until(Func<bool> done, double seconds = 10)
    {
        // The limit is in real time because answers come from a worker outside the frame loop; the
        // short sleep gives that worker room. A condition that already holds returns true without
        // running a frame.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Until no web request is pending, then one frame more so the routine resumes.</summary>
    public void Settle()
    {
        Assert.True(Until(() => Host.Runtime.Web.PendingCount == 0), "the web request did not end");
        Host.Step(2);
    }

    public static UIText TextOf(string name) => GameObject.Find(name)!.GetComponent<UIText>()!;

    /// <summary>
    /// Inactive objects count too, as the language panel is hidden once a language is confirmed.
    /// </summary>
    public static T Find<T>()
        where T : class => GameRuntime.Current.FindObjectOfType<T>(includeInactive: true)!;

    public void Dispose()
    {
        Host.Dispose();
        Zibor.Game.Lifetime.GameStatics.Reset();
    }

    private static void BuildFirst(Settings settings)
    {
        // The data object comes first: an inverter made before it would not mirror until its next
        // enable.
        DataObject.Create(settings);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        UIRect.Of(canvas).Stretch();
        Tagged(canvas, "GameOver", TextAnchor.MiddleCenter);
        var side = Tagged(canvas, "Restart", TextAnchor.UpperLeft);
        side.AddComponent<LanguageInverser>();
        LanguagePanelParts.Build(canvas.Transform);
    }

    private static void BuildSecond()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        UIRect.Of(canvas).Stretch();
        Tagged(canvas, "Back", TextAnchor.MiddleLeft);
        Tagged(canvas, "NoSuchKey", TextAnchor.MiddleCenter);
    }

    private static GameObject Tagged(GameObject parent, string key, TextAnchor alignment)
    {
        // The object's name is the translation key, and the tag is how the data object finds the
        // text.
        var go = new GameObject(key) { Tag = DATADDOL.I18NTag };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        UIRect.Of(go).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        go.AddComponent<UIText>(t =>
        {
            // This matches no translation, so a text that was never translated stands out.
            t.Text = "unset";
            t.Alignment = alignment;
        });
        return go;
    }
}
