/*
 * Checks the game controller's life across scenes, its stored day records, its star counts, its
 * turn-taking of food pictures and its bursts. Most tests prepare the preferences or scenes first
 * and then add the controller, because it reads and repairs the records as it wakes. State is then
 * read through GameController.instance or back out of the store. The controller keeps part of its
 * state in statics, so each test has to begin and end with a reset.
 */
using System.Numerics;
using Zibor.Engine.Configuration;
using Zibor.Engine.Core;
using Zibor.Engine.Diagnostics;
using Zibor.Engine.Rendering;
using Zibor.Engine.Runtime;
using Zibor.Engine.Scenes;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Levels;
using Zibor.Game.Lifetime;
using Zibor.Game.Run;

namespace Zibor.Game.Tests.Run;

public sealed class GameControllerTests : IDisposable
{
    /// <summary>
    /// The key of the day records in the preferences, used here to plant a stored list and to read
    /// back what the controller wrote.
    /// </summary>
    private static readonly string RecordsKey = SCRSaveInfo.PreferenceKey.VALUE;

    /// <summary>
    /// xUnit creates an instance for each test but statics outlive it, so the reset runs here as
    /// well as in Dispose.
    /// </summary>
    public GameControllerTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Blank pictures are enough, since the tests use only their number, order and identity.
    /// </summary>
    private static List<Sprite> Pictures(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Sprite("food" + i, new Texture("food" + i, 8, 8)))];

    /// <summary>
    /// The marker shares the controller's object, so counting markers tells whether the whole
    /// object went or just the component.
    /// </summary>
    private static void ControllerScene(int pictures) =>
        new GameObject("GameController").AddComponent<GameController>(c => c.sprList = Pictures(pictures))
            .GameObject.AddComponent<Marker>();

    [Fact]
    public void A_later_scenes_copy_removes_itself_with_its_object_and_the_first_controller_keeps_its_state()
    {
        // The scenes differ in picture count, 3 and 5, so the surviving list shows whose state was
        // kept.
        using var run = new RunFixture(new BuildList()
            .Add("first", () => ControllerScene(3))
            .Add("second", () => ControllerScene(5)));
        run.Host.Start("first");
        var first = GameController.instance!;
        // Two pictures drawn move the cursor to 2, a value that a fresh controller would not have.
        first.GetNextFoodSprite();
        first.GetNextFoodSprite();
        first.usedStars = new EncryptedValue(4);
        first.canUseStar = false;
        GameController.startedPlaying = true;
        var records = first.scrSaveInf;

        run.Host.Runtime.Scenes.Load(1);
        run.Host.Step(2);

        Assert.Equal("second", run.Host.ActiveScene.Name);
        var all = GameObject.FindObjectsOfType<GameController>();
        Assert.Same(first, Assert.Single(all));
        Assert.Same(first, GameController.instance);
        Assert.Same(first.GameObject, Assert.Single(GameObject.FindObjectsOfType<Marker>()).GameObject);
        Assert.Equal(2, first.randomizeri);
        Assert.Equal(3, first.sprList.Count);
        Assert.Equal(4, first.usedStars.ToInt());
        Assert.False(first.canUseStar);
        Assert.True(GameController.startedPlaying);
        Assert.Same(records, first.scrSaveInf);
        Assert.Single(PushClient.Starts); // started once, by the first
    }

    [Fact]
    public void A_first_start_writes_a_fresh_list_of_32_records()
    {
        using var run = new RunFixture();
        ControllerScene(1);

        // No frame is stepped before this read: the list is already in the store once the
        // component has been added.
        var stored = SCRSaveInfo.FromJson(run.Host.Preferences.GetString(RecordsKey));
        Assert.Equal(SCRSaveInfo.DayCount, stored.scoreLvlList.Count);
        Assert.Equal(1, GameController.instance!.GetSavedDayData(1).Level);
        Assert.Equal(0, GameController.instance.GetSavedDayData(10).CurrentXLevel);
    }

    [Fact]
    public void A_whole_stored_list_is_read_as_it_is()
    {
        var store = new MemoryPreferences();
        var saved = new SCRSaveInfo();
        // Days are asked for from 1 but records are stored from 0, so the 7 put in record 0 is
        // what GetSavedDayData(1) returns.
        saved.scoreLvlList.AddRange(Enumerable.Range(0, SCRSaveInfo.DayCount).Select(n => new ScoreLevelCalculator(n) { CurrentXLevel = n == 0 ? 7 : 0 }));
        store.SetString(RecordsKey, saved.ToJson());
        using var run = new RunFixture(preferences: store);
        ControllerScene(1);

        Assert.Equal(7, GameController.instance!.GetSavedDayData(1).CurrentXLevel);
        Assert.Equal(saved.ToJson(), store.GetString(RecordsKey));
        // A whole list needs no repair, so no copy may be set aside.
        Assert.False(store.HasKey(new EncryptedValueString(GameController.UnreadableRecordsName).VALUE));
    }

    [Theory]
    [InlineData("{\"scoreLvlList\": [{\"lvlName\": \"#\", \"lvlXLevel\": \"~\"}]}", 1)]
    [InlineData("{\"scoreLvlList\": [{\"lvlName\": \"#\", \"lvlXLevel\": \"~\"}, null, {\"lvlName\": \"=\"}]}", 2)]
    [InlineData("{\"scoreLvlList\": []}", 0)]
    [InlineData("{\"scoreLvlList\": null}", 0)]
    [InlineData("{}", 0)]
    public void A_short_empty_or_null_list_is_kept_aside_and_made_whole_keeping_its_records(string stored, int readable)
    {
        var store = new MemoryPreferences();
        // Stored before the controller exists, since it reads the list on waking. In the second
        // case the null entry is not counted, so three entries give 2 readable records.
        store.SetString(RecordsKey, stored);
        using var run = new RunFixture(preferences: store);
        ControllerScene(1);

        // The damaged text is kept character for character, so nothing in it is lost when the main
        // key is rewritten.
        Assert.Equal(stored, store.GetString(new EncryptedValueString(GameController.UnreadableRecordsName).VALUE));
        Assert.True(run.Host.LogSink.Contains($"it holds {readable} readable records of the 32", LogLevel.Error));
        var records = SCRSaveInfo.FromJson(store.GetString(RecordsKey)).scoreLvlList;
        // The numbers 0 to 31 in order show that the gaps were filled without moving or doubling a
        // record.
        Assert.Equal(Enumerable.Range(0, SCRSaveInfo.DayCount), records.Select(r => r.CurrLevelCount));
        if (readable > 0)
        {
            Assert.Equal(7, records[0].CurrentXLevel);
        }

        // What the day earns now is kept.
        GameController.instance!.GetSavedDayData(3).CurrentXLevel = 2;
        // Reading the store after this call proves that a repaired list can still be saved to, and
        // not just read.
        GameController.instance.SaveScoreLvlInfo();
        Assert.Equal(2, SCRSaveInfo.FromJson(store.GetString(RecordsKey)).GetSCR(3).CurrentXLevel);
    }

    [Fact]
    public void A_second_unreadable_list_does_not_overwrite_the_first_one_kept()
    {
        var store = new MemoryPreferences();
        var first = new EncryptedValueString(GameController.UnreadableRecordsName).VALUE;
        // The 2 is added to the name before it is encoded into a key, so the second key is not the
        // first one with a digit behind it.
        var second = new EncryptedValueString(GameController.UnreadableRecordsName + "2").VALUE;
        store.SetString(first, "older damage");
        // This text is not valid JSON, so the list cannot be parsed at all, unlike the short lists
        // above.
        store.SetString(RecordsKey, "{{");
        using var run = new RunFixture(preferences: store);
        ControllerScene(1);

        Assert.Equal("older damage", store.GetString(first));
        Assert.Equal("{{", store.GetString(second));
    }

    [Fact]
    public void Reset_clears_the_run_and_its_stars_but_not_the_star_readiness_the_records_or_the_cursor()
    {
        using var run = new RunFixture();
        ControllerScene(3);
        var c = GameController.instance!;
        GameController.startedPlaying = GameController.finishedPlaying = true;
        c.SetStarsValue(new EncryptedValue(3));
        c.IncrementUsedStar();
        c.IncrementUsedStar();
        // Set away from its usual value, so that a reset which touched it would show.
        c.canUseStar = false;
        c.GetNextFoodSprite();
        var records = c.scrSaveInf;
        Assert.True(c.HasStars());
        Assert.Equal(2, c.getUsedStarBalanceEncr().ToInt());

        c.ResetValues();

        Assert.False(GameController.startedPlaying || GameController.finishedPlaying);
        Assert.Equal("0", c.getStarBalance());
        Assert.Equal(0, c.usedStars.ToInt());
        Assert.Equal(0, c.usedStarBalance.ToInt());
        Assert.False(c.canUseStar);
        Assert.Same(records, c.scrSaveInf);
        // The one picture drawn before the reset still counts, so the next dish takes the second
        // picture.
        Assert.Equal(1, c.randomizeri);
    }

    [Fact]
    public void Food_containers_take_the_pictures_in_turn_across_sections()
    {
        using var run = new RunFixture();
        ControllerScene(3);
        var pictures = GameController.instance!.sprList;
        var section = new CourseSection("turns", 30f,
        [
            new CoursePiece(CoursePieceKind.Food, 5f, 0f, Count: 2),
            new CoursePiece(CoursePieceKind.Food, 10f, 0f, Count: 2),
            new CoursePiece(CoursePieceKind.Food, 15f, 0f, Count: 2),
        ]);

        var root = CourseBuilder.BuildSection(section, new CourseArt([]));
        run.Host.Step(); // the containers hand the pictures out when they start
        // Hidden dishes are included because a group may not be shown until the hero nears it.
        var shown = root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => pictures.IndexOf(r.Sprite!)).ToArray();

        // The turn passes from dish to dish and on into the next group: the three pairs get 0 and
        // 1, 2 and 0, 1 and 2.
        Assert.Equal([0, 1, 2, 0, 1, 2], shown);
        Assert.All(root.Transform.Children.Where(c => c.GameObject.Name == "Food"), g => Assert.Equal(2, g.ChildCount));
    }

    [Fact]
    public void The_push_client_start_is_recorded_with_the_identifier_of_the_settings()
    {
        // The runtime is built by hand here because the identifier has to come in through the
        // settings, given as a command line would give it.
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            Settings = Settings.Load(BuildSettings.Schema, null, ["--set", "pushAppId=run-test-id"], new Dictionary<string, string>()),
        });
        new GameObject("GameController").AddComponent<GameController>();
        // A second controller must not start the client again, so one entry is expected below.
        new GameObject("copy").AddComponent<GameController>();
        runtime.RunFrame(1f / 60f);

        Assert.Equal(["run-test-id"], PushClient.Starts);
    }

    [Fact]
    public void Bursts_appear_raised_by_the_step_and_play()
    {
        using var run = new RunFixture();
        ControllerScene(1);
        var c = GameController.instance!;
        c.yStep = 0.5f;
        c.psFood = new Template("burst", () =>
        {
            var go = new GameObject("burst");
            // With play on awake off, IsPlaying can be true only if the controller started the
            // burst.
            go.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
            return go;
        });

        c.InstantiateFoodParticle(new Vector3(2f, 1f, 0f));
        // A missing template must be passed over without an exception; the single system found
        // below shows that nothing was created.
        c.InstantiateSukhraParticle(Vector3.Zero); // no template: nothing

        var ps = Assert.Single(GameObject.FindObjectsOfType<ParticleSystem>());
        // The height is the requested 1 plus the yStep of 0.5.
        Assert.Equal(new Vector3(2f, 1.5f, 0f), ps.Transform.Position);
        Assert.True(ps.IsPlaying);
    }

    private sealed class Marker : Component
    {
    }
}
