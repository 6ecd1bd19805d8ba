/*
 * Checks that an operation touching several keys never leaves a partial state in the SQLite file.
 * FileWatchingStore wraps the real preferences and routes each single-key write through Change,
 * which stores a snapshot of the file on both sides of the write. The test then requires every
 * snapshot to equal the file as it was before or after the whole operation. Setup has to finish
 * and Readings has to be cleared before the operation runs.
 */
using Microsoft.Data.Sqlite;
using Zibor.Engine.Core;
using Zibor.Engine.Storage;
using Zibor.Game.Core;
using Zibor.Game.Economy;

namespace Zibor.Game.Tests.Economy;

/// <summary>
/// Operations that change several keys, with the store file read at every change the game makes:
/// each reading is what a kill at that moment would leave, and must be all or nothing.
/// </summary>
public sealed class KillBetweenWritesTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("zibor-kill-");

    private string StorePath => Path.Combine(_folder.FullName, "prefs.db");

    /// <summary>
    /// Runs after the test method has disposed its game and store, so the database is closed by the
    /// time the folder goes.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string> Operations => new() { "carry green potions", "first layered write" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_kill_at_any_write_leaves_the_operation_whole_or_not_begun(string operation)
    {
        // Declared before the game, so it is disposed after it and is still open for anything the
        // game writes while closing.
        using var store = new FileWatchingStore(new SqlitePreferences(StorePath), StorePath);
        using var game = new TestGame(store);
        Action run;
        switch (operation)
        {
            case "carry green potions":
                new GameObject("green").AddComponent<WalletGreenPotion>();
                var carried = new GameObject("carried").AddComponent<WalletPotions>(w => w.isController = true);
                // Only captured here; it runs after the first file reading, so the wallets' own
                // setup writes stay outside the measured operation.
                run = () => carried.FillPotionStock(WalletPotions.PotionType.greenPotion);
                break;
            default:
                run = () => SaveAndLoadDataClass.SetInt(new EncryptedValueString("Testbalance"), new EncryptedValueString("Testpower"), new EncryptedValue(5));
                break;
        }

        var before = store.ReadFile();
        // Snapshots taken during setup match neither end state and would fail the comparison.
        store.Readings.Clear();
        run();
        var after = store.ReadFile();

        // Guards the check below: an operation that changed nothing would match trivially, and
        // Assert.All passes on an empty list.
        Assert.NotEqual(before, after);
        Assert.NotEmpty(store.Readings);
        // If an operation changes keys A and B, a snapshot with only A changed equals neither side
        // and fails.
        Assert.All(store.Readings, reading => Assert.True(reading.SequenceEqual(before) || reading.SequenceEqual(after), "a kill here would leave half of the operation"));
        if (operation == "carry green potions")
        {
            // The three green potions of a fresh install all move: none left in the wallet, three
            // carried.
            Assert.Equal((0, 3), (WalletGreenPotion.instance!.GetBalance().ToInt(), WalletPotions.instance!.potionTypeCount[WalletPotions.PotionType.greenPotion].ToInt()));
        }
    }

    /// <summary>Passes every call to the store, and before each change reads what its file holds.</summary>
    private sealed class FileWatchingStore(SqlitePreferences inner, string path) : IPreferences, IDisposable
    {
        public List<SortedDictionary<string, string>> Readings { get; } = [];

        public bool IsDegraded => inner.IsDegraded;

        public string? LastError => inner.LastError;

        public StoreProblems Problems => inner.Problems;

        /// <summary>
        /// Uses its own read-only, unpooled connection, so it sees what has been committed to the
        /// file and not what the store still holds open. Ordinal key order makes two readings
        /// comparable element by element.
        /// </summary>
        public SortedDictionary<string, string> ReadFile()
        {
            var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                // Values of different column types become culture-independent text, so equal
                // contents give equal strings.
                rows[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
            }

            return rows;
        }

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

        public bool HasKey(string key) => inner.HasKey(key);

        public void SetString(string key, string value) => Change(() => inner.SetString(key, value));

        public void SetInt(string key, int value) => Change(() => inner.SetInt(key, value));

        public void SetFloat(string key, float value) => Change(() => inner.SetFloat(key, value));

        public void DeleteKey(string key) => Change(() => inner.DeleteKey(key));

        public void DeleteAll() => Change(inner.DeleteAll);

        /// <summary>
        /// Handed out unwrapped: writes made through the transaction add no snapshots of their own.
        /// </summary>
        public IPreferencesTransaction BeginTransaction() => inner.BeginTransaction();

        public void Dispose() => inner.Dispose();

        /// <summary>
        /// Reads after the change as well as before, so the state left by the last write of an
        /// operation is also checked.
        /// </summary>
        private void Change(Action change)
        {
            Readings.Add(ReadFile());
            change();
            Readings.Add(ReadFile());
        }
    }
}
