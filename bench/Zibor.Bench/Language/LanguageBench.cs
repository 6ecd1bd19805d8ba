/*
 * Measures language switching and start-up with a slow or unreachable server, both on the scene
 * that Scenes describes. Switches starts one host and times 200 changes of language on it.
 * FirstFrame makes a new host for each kind of server and times its start and one step. The data
 * object is reached through a static field that outlives a host, so FirstFrame clears it before
 * and after its run. The language files are looked up once and their folder is passed to both.
 */
using System.Diagnostics;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Hosting;
using Zibor.Engine.Scenes;
using Zibor.Engine.UI;
using Zibor.Game;
using Zibor.Game.Language;
using Zibor.Game.Scenes;

namespace Zibor.Bench.Language;

/// <summary>
/// Switching language on a loaded level scene (with the language panel over it), and the first
/// frame of a launch whose server answers late or not at all.
/// </summary>
internal static class LanguageBench
{
    public static void Run(BenchTable table)
    {
        var folder = FindLanguages();
        var logging = Log.Enabled;
        try
        {
            Switches(table, folder);
            FirstFrame(table, folder, "a server answering after 5 s", host =>
                host.Http.Respond("http://game.test/" + ServerControlScript.ScriptName, 200, "{}", delay: TimeSpan.FromSeconds(5)), "http://game.test/");
            // Nothing listens on the discard port of the loopback: refused at once, or silence.
            FirstFrame(table, folder, "an unreachable server", _ => { }, "http://127.0.0.1:9/", realNetwork: true);
        }
        finally
        {
            // In the finally block, so the flag returns to its earlier value even when a
            // measurement throws.
            Log.Enabled = logging;
        }
    }

    private static void Switches(BenchTable table, string folder)
    {
        using var host = new HeadlessHost(Scenes(folder), settings: BuildSettings.Defaults());
        host.Start(0);
        host.Step(2);
        // Read only after the start and two steps, since the scene's builder creates the data
        // object.
        var data = DATADDOL.instance!;
        var tagged = host.Runtime.FindAllWithTag(DATADDOL.I18NTag).Count;
        var inverters = host.Runtime.FindObjectsOfType<LanguageInverser>(includeInactive: false).Count;

        // Warm the code and the file cache first.
        for (var i = 0; i < 50; i++)
        {
            // The last round, i = 49, leaves english set, so the first timed switch, to arabic, is
            // a real change; arabic and french then take turns, so the later ones are too.
            data.SwitchLangTo(i % 2 == 0 ? "arabic" : "english");
        }

        var times = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var watch = Stopwatch.StartNew();
            data.SwitchLangTo(i % 2 == 0 ? "arabic" : "french");
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        table.Add($"language: switch on day 1's level with the panel ({tagged} texts, {inverters} inverters), median of 200", times[times.Count / 2], "ms", "≤ 2");
        table.Add("language: the same, slowest of 200", times[^1], "ms", "");
    }

    private static void FirstFrame(BenchTable table, string folder, string server, Action<HeadlessHost> answer, string address, bool realNetwork = false)
    {
        DATADDOL.instance = null;
        using var host = new HeadlessHost(Scenes(folder, address), realNetwork: realNetwork, settings: BuildSettings.Defaults());
        // The canned answer has to be in place before the start, which is when the scene's request
        // can go out.
        answer(host);
        var watch = Stopwatch.StartNew();
        host.Start(0);
        host.Step();
        watch.Stop();
        // Read after the watch stops; a count above zero in the row shows that the first frame
        // came without waiting for the answer.
        var pending = host.Runtime.Web.PendingCount;
        table.Add($"language: start and first frame with {server} ({pending} request still out)", watch.Elapsed.TotalMilliseconds, "ms", "not held");
        DATADDOL.instance = null;
    }

    /// <summary>Scene 0: the data object, day 1's level, and the language panel on a canvas of its own.</summary>
    private static BuildList Scenes(string folder, string address = "") => new BuildList().Add("Bench", () =>
    {
        // The server check is added first because the data component's setup below stores a
        // reference to it.
        var go = new GameObject(DataObject.ObjectName);
        var check = go.AddComponent<ServerControlScript>();
        go.AddComponent<DATADDOL>(d =>
        {
            d.languagesFolder = folder;
            d.serverUrlLink = address;
            d.serverScript = check;
        });
        LevelScene.Build(1);
        var canvas = new GameObject("PanelCanvas");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 50);
        UIRect.Of(canvas).Stretch();
        LanguagePanelParts.Build(canvas.Transform);
    });

    private static string FindLanguages()
    {
        // Climbs from the bench's output folder to the root of the drive. A folder counts only if
        // it holds english.json, so an assets/languages without that file is passed over and the
        // climb goes on.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "languages");
            if (File.Exists(Path.Combine(candidate, "english.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("assets/languages not found beside the bench or above it");
    }
}
