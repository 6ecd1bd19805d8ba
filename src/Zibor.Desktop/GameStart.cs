using Zibor.Desktop.Audio;
using Zibor.Desktop.Gallery;
using Zibor.Engine.Analytics;
using Zibor.Engine.Audio;
using Zibor.Engine.Configuration;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game;
using Zibor.Game.Content;
using Zibor.Game.Run;
using Zibor.Game.Scenes;
using EngineTexture = Zibor.Engine.Rendering.Texture;

namespace Zibor.Desktop;

/// <summary>
/// The game up to its first scene, made on another core while the main thread opens the window (the
/// window and GL must stay on the main thread; building a scene touches neither): the sound device,
/// the store, the runtime, the persistent data object and the first scene. The pictures the scene
/// asks to have packed are noted and handed to the renderer once there is one.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly PreparedPictures _prepared;

    private GameStart(RaylibAudioBackend audio, GameRuntime runtime, PreparedPictures prepared)
    {
        Audio = audio;
        Runtime = runtime;
        _prepared = prepared;
    }

    public RaylibAudioBackend Audio { get; }

    public GameRuntime Runtime { get; }

    /// <summary>Starts making the game on the thread pool; <paramref name="renderer"/> answers once the window is open.</summary>
    public static Task<GameStart> Begin(DesktopOptions options, string dataFolder, Settings settings, Func<RaylibRenderer?> renderer) =>
        Task.Run(() => Make(options, dataFolder, settings, renderer));

    /// <summary>Waits for the game made by <paramref name="start"/> and lets it go (the window could not be opened).</summary>
    public static void Abandon(Task<GameStart> start)
    {
        try
        {
            start.GetAwaiter().GetResult().Dispose();
        }
#pragma warning disable CA1031 // The window's own failure is the one to report; this one is only logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Zibor.Engine.Diagnostics.Log.Exception("making the game while the window opened", e);
        }
    }

    /// <summary>The renderer takes over drawing, with the pictures the first scene asked to have packed.</summary>
    public void Attach(RaylibRenderer renderer)
    {
        Runtime.Renderer = renderer;
        renderer.Prepare(_prepared.Textures);
        _prepared.Textures.Clear();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Audio.Dispose();
    }

    private static GameStart Make(DesktopOptions options, string dataFolder, Settings settings, Func<RaylibRenderer?> renderer)
    {
        var buildList = GameScenes.CreateBuildList();
        if (options.Gallery)
        {
            buildList.Add(GalleryScene.Name, GalleryScene.Build);
        }

        var audio = new RaylibAudioBackend();
        GameRuntime? runtime = null;
        try
        {
            runtime = new GameRuntime(new RuntimeOptions
            {
                BuildList = buildList,
                Platform = new RaylibPlatform(renderer),
                // A preview plays with made-up coins and results: it must not touch the player's saves.
                Preferences = options.Preview is null ? SqlitePreferences.OpenDefault(dataFolder) : new MemoryPreferences(),
                Analytics = new AnalyticsClient(Path.Combine(dataFolder, "analytics.jsonl")),
                Settings = settings,
            });
            // The tutorials show the input the player is using (hand, keys or pad).
            Zibor.Game.Tutorials.LastInput.Watch(runtime);
            var prepared = new PreparedPictures();
            runtime.Renderer = prepared;
            AudioSystem.Of(runtime).Backend = audio;
            StartFirstScene(options, settings, runtime, buildList);
            return new GameStart(audio, runtime, prepared);
        }
        catch
        {
            runtime?.Dispose();
            audio.Dispose();
            throw;
        }
    }

    private static void StartFirstScene(DesktopOptions options, Settings settings, GameRuntime runtime, BuildList buildList)
    {
        // The persistent data object: translations, the server's game data (it survives every scene).
        // --verbose keeps the information lines it asks for after the data object's start.
        // An "-arabic" preview shows its window in Arabic unless a language was asked for.
        var language = options.Language ?? (options.Preview?.EndsWith("-arabic", StringComparison.Ordinal) == true ? "arabic" : null);
        DataObject.Create(settings, language).keepDebugLog |= options.Verbose;
        if (options.Map)
        {
            runtime.Start(GameScenes.LevelSelectionIndex);
        }
        else if (options.Preview == "share")
        {
            ShareParts.PrepareSampleResult();
            runtime.Start(GameScenes.LevelSelectionIndex);
            ShareParts.CountSampleLevel();
        }
        else if (options.Preview is { } preview)
        {
            buildList.Add("Preview", () => RecapStage.BuildPreview(
                preview.EndsWith("-arabic", StringComparison.Ordinal) ? "arabic" : "english",
                preview.StartsWith("upgrades", StringComparison.Ordinal),
                gift: preview == "gift"));
            runtime.Start(buildList.Count - 1);
        }
        else if (options.Endless)
        {
            EndlessScene.NextSeed = options.EndlessSeed;
            runtime.Start(buildList.IndexOf(GameScenes.VoluntaryFasting));
        }
        else if (options.Day is { } day)
        {
            runtime.Start(GameScenes.DayIndex(day));
        }
        else if (options.Gallery)
        {
            runtime.Start(buildList.IndexOf(GalleryScene.Name));
        }
        else
        {
            runtime.Start();
            if (options.ChestVideo)
            {
                Zibor.Game.Scenes.ChestPreview.Build();
            }
        }
    }

    /// <summary>Stands in for the renderer while the window opens: notes what a scene asks to have packed, draws nothing.</summary>
    private sealed class PreparedPictures : IFrameRenderer
    {
        public List<EngineTexture> Textures { get; } = [];

        public void DrawFrame(GameRuntime runtime)
        {
        }

        public void Prepare(IReadOnlyList<EngineTexture> textures) => Textures.AddRange(textures);
    }
}
