/*
 * Fuzzes the game's file and data loaders. Targets reads good samples once and pairs each with an
 * action that feeds bytes to one loader; Run then draws inputs from a Mutator, mixes in noise, and
 * sorts each outcome into accepted, refused or failed. Most actions write the input to a work
 * folder under the name the loader expects and then use the loaded result, so an error that shows
 * only on use counts too. Run owns that folder and deletes it at the end.
 */
using System.Diagnostics;
using System.Text;
using Zibor.Desktop;
using Zibor.Engine.Configuration;
using Zibor.Engine.Data;
using Zibor.Engine.Hosting;
using Zibor.Engine.Storage;
using Zibor.Game;
using Zibor.Game.Language;
using Zibor.Game.Levels;
using Zibor.Game.Results;
using Zibor.Game.Run;

namespace Zibor.LoaderFuzz;

/// <summary>One loader under fuzzing: good inputs to start from, the one error type it may raise, and how to feed it.</summary>
/// <param name="AllowedError">The loader's own error type, or null for a loader that must never throw.</param>
/// <param name="TestInputs">How many inputs the tests feed it (the tool feeds it for a time).</param>
public sealed record FuzzTarget(string Name, IReadOnlyList<byte[]> Seeds, Type? AllowedError, Action<byte[], string, Mutator> Feed, int TestInputs = 1500);

/// <summary>
/// Holds the bytes that were fed along with the error, so that a failure can be looked into after
/// the run.
/// </summary>
public sealed record FuzzFailure(Exception Error, byte[] Input);

public sealed class FuzzReport(string name)
{
    public string Name { get; } = name;

    /// <summary>
    /// Counts every input, refused and failed ones included: accepted inputs are Runs − Refused −
    /// Failures.Count. Run also uses it to decide when noise is due.
    /// </summary>
    public int Runs { get; set; }

    /// <summary>Inputs the loader refused with its own error type.</summary>
    public int Refused { get; set; }

    public List<FuzzFailure> Failures { get; } = [];
}

/// <summary>Feeds every loader of the game mutated and random inputs; only the loader's own error type may come out.</summary>
public static class LoaderFuzz
{
    public static IReadOnlyList<FuzzTarget> Targets(string assetsFolder)
    {
        var courses = Path.Combine(assetsFolder, "courses");
        // The days file lies in the same folder but has another shape and its own target below, so
        // it is kept out of the section seeds.
        var sections = Directory.GetFiles(courses, "*.json").Where(f => Path.GetFileName(f) != CourseLibrary.DaysFileName).Select(File.ReadAllBytes).ToList();
        var records = new SCRSaveInfo();
        for (var n = 0; n < SCRSaveInfo.DayCount; n++)
        {
            // Gives each day different values, with levels going 0, 1, 2, 3, 0 and scores 0, 100,
            // 200, so the seed is more than a list of defaults.
            records.scoreLvlList.Add(new ScoreLevelCalculator(n) { CurrentXLevel = n % 4, BestScore = n * 100 });
        }

        var (storeFile, storeLog) = CrashedStore();
        return
        [
            // Each input opens a store on disk: fewer of them in the tests.
            new("store file", [storeFile], null, (input, folder, unusedMutator) => OpenStore(folder, input, null), TestInputs: 300),
            new("store log", [storeLog], null, (input, folder, unusedMutator) => OpenStore(folder, storeFile, input), TestInputs: 300),
            new("settings", [File.ReadAllBytes(Path.Combine(assetsFolder, BuildSettings.FileName)), Utf8("{\"currVersion\": \"2.0\", // note\n \"analyticsEnabled\": false,}")], null, (input, folder, unusedMutator) =>
            {
                var path = Write(folder, BuildSettings.FileName, input);
                var settings = Settings.Load(BuildSettings.Schema, path, [], new Dictionary<string, string>());
                // Loading is only half the test: describing the settings and reading a URL must
                // not throw either, whatever values came through.
                _ = settings.Describe();
                _ = settings.GetUrl(BuildSettings.GameDataUrl);
            }),
            new("desktop preferences", [Utf8("{\n  \"fullscreen\": true\n}\n"), Utf8("{\"fullscreen\": false, \"window\": [1, 2]}")], null, (input, folder, unusedMutator) =>
            {
                Write(folder, DesktopPreferences.FileName, input);
                var preferences = DesktopPreferences.Load(folder);
                // Flipping the value and saving exercises writing over a damaged file as well as
                // reading it.
                preferences.Fullscreen = !preferences.Fullscreen;
                preferences.Save();
            }),
            new("course section", sections, typeof(CourseDataException), (input, folder, unusedMutator) =>
            {
                Write(folder, "fuzzed.json", input);
                // A new library for each input, so nothing an earlier one loaded can answer for
                // this one.
                _ = new CourseLibrary(folder).LoadSection("fuzzed");
            }),
            new("course days", [File.ReadAllBytes(Path.Combine(courses, CourseLibrary.DaysFileName))], typeof(CourseDataException), (input, folder, unusedMutator) =>
            {
                Write(folder, CourseLibrary.DaysFileName, input);
                _ = new CourseLibrary(folder).LoadDays();
            }),
            new("record list", [Utf8(records.ToJson()), Utf8("{\"scoreLvlList\":[{\"lvlName\":\"#\"},null]}")], null, (input, unusedFolder, mutator) =>
            {
                using var host = new HeadlessHost();
                // 0xFF never occurs in valid UTF-8, so inputs starting with it are swapped for
                // text from the mutator. Other bytes are decoded, and broken sequences become
                // U+FFFD instead of throwing. The length is checked first because an input can be
                // empty.
                var text = input.Length > 0 && input[0] == 0xFF ? mutator.NextText() : Encoding.UTF8.GetString(input);
                host.Preferences.SetString(SCRSaveInfo.PreferenceKey.VALUE, text);
                var list = SCRSaveInfo.LoadStored();
                // Days count from 1 here, though the records above are built from 0. Each day must
                // give a record even if the stored list is short or holds a null, as the second
                // seed does.
                for (var day = 1; day <= SCRSaveInfo.DayCount; day++)
                {
                    _ = list.GetSCR(day).CurrentScore;
                }

                list.Save();
            }),
            new("translations", [.. Directory.GetFiles(Path.Combine(assetsFolder, "languages"), "*.json").Select(File.ReadAllBytes)], null, (input, folder, unusedMutator) =>
            {
                Write(folder, "fuzzed.json", input);
                var table = Translations.Load("fuzzed", folder);
                _ = table.GetKey("english");
                _ = table.GetKey("arabic");
            }),
            new("server game data", [Utf8(GameDataSample)], typeof(UntrustedJsonException), (input, _, _) =>
            {
                var data = UntrustedJson.Deserialize<JSONGameResults>(input, "game data from the server", 256 * 1024);
                // Reading Count makes a null list fail here, since a NullReferenceException is not
                // the error this target allows.
                _ = data.lvlLockInfos.Count;
            }),
        ];
    }

    /// <summary>Feeds <paramref name="target"/> until <paramref name="iterations"/> inputs or <paramref name="budget"/> have passed.</summary>
    public static FuzzReport Run(FuzzTarget target, int seed, int iterations, TimeSpan budget, string workFolder)
    {
        var report = new FuzzReport(target.Name);
        var mutator = new Mutator(seed, target.Seeds);
        var folder = Path.Combine(workFolder, "zibor-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        try
        {
            // Whichever limit is reached first ends the run. The clock is read only between
            // inputs, so a loader that hangs is not cut off.
            while (report.Runs < iterations && clock.Elapsed < budget)
            {
                var input = report.Runs % 50 == 0 ? Noise(mutator, report.Runs) : mutator.Next();
                report.Runs++;
                try
                {
                    target.Feed(input, folder, mutator);
                }
                catch (Exception e) when (target.AllowedError is { } allowed && allowed.IsInstanceOfType(e))
                {
                    // Subclasses of the allowed type count as refusals too. With a null
                    // AllowedError the filter never matches, and each exception falls through to
                    // the failures.
                    report.Refused++;
                }
                catch (Exception e)
                {
                    report.Failures.Add(new(e, input));
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return report;
    }

    /// <summary>A store and its write-ahead log as a crash leaves them: changes of many commits not yet checkpointed.</summary>
    private static (byte[] File, byte[] Log) CrashedStore()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zibor-fuzz-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, SqlitePreferences.DefaultFileName);
            using var store = new SqlitePreferences(path);
            for (var i = 0; i < 30; i++)
            {
                store.SetString($"key{i}", new string((char)('a' + i), 20 + (i * 7)));
                store.SetInt($"count{i}", i * 1000);
            }

            // The store must still be open here, because closing the last connection checkpoints
            // the log into the file and removes it. The returned arrays are filled before log and
            // store are disposed, and only then does the finally block delete the folder.
            var file = File.ReadAllBytes(path);
            // The store still holds the log open for writing, so this handle has to allow others
            // both to read and to write.
            using var log = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[log.Length];
            log.ReadExactly(bytes);
            return (file, bytes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Opens a store over the given file (and log), writes to it and closes it; damage is moved aside, never thrown.</summary>
    private static void OpenStore(string folder, byte[] file, byte[]? log)
    {
        // Clears what the previous input left, such as a log or a damaged file moved aside. An old
        // log beside a new file would make the outcome depend on the input before.
        foreach (var old in Directory.GetFiles(folder))
        {
            File.Delete(old);
        }

        var path = Write(folder, SqlitePreferences.DefaultFileName, file);
        if (log is not null)
        {
            Write(folder, SqlitePreferences.DefaultFileName + "-wal", log);
        }

        // The keys read, changed and deleted below are ones CrashedStore wrote, so they can be
        // there when the damage is slight. The transaction is disposed before the store, in
        // reverse order of declaration.
        using var store = new SqlitePreferences(path);
        _ = store.GetString("key3");
        store.SetInt("after", 1);
        using var purchase = store.BeginTransaction();
        store.SetInt("count1", 5);
        store.DeleteKey("key2");
        purchase.Commit();
    }

    private static string Write(string folder, string name, byte[] input)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, input);
        return path;
    }

    /// <summary>Now and then an input with nothing of a good one left: random bytes of every length.</summary>
    private static byte[] Noise(Mutator mutator, int run)
    {
        // Called on each 50th run, so the length grows by one each time: run 0 gives 0 bytes, run
        // 50 gives 1, run 14,950 gives 299, and run 15,000 starts again at 0.
        var bytes = new byte[(run / 50) % 300];
        new Random(run).NextBytes(bytes);
        // Multiples of 100 are pure noise; the runs between put as many bytes of a mutated input
        // in front. Run 150 gives up to 3 such bytes and then 3 random ones, which gets past
        // checks that look only at the start.
        return run % 100 == 0 ? bytes : [.. mutator.Next().Take(bytes.Length), .. bytes];
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private const string GameDataSample =
        "{\"versionCurr\":\"1.0.0\",\"versionCurrIos\":\"1.0.0\",\"adunitAdActive\":false,\"placementAdActive\":true," +
        "\"lvlLockInfos\":[{\"isUnlocked\":true,\"index\":0,\"dayName\":\"Day ONE\"},{\"isUnlocked\":false,\"index\":1,\"dayName\":\"Day TWO\"}]}";
}
