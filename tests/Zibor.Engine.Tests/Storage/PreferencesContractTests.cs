/*
 * Defines the behaviour shared by the preference stores and runs it against an in-memory and an
 * SQLite one. A derived class supplies Create and Reopen; tests write through the first and
 * usually pass their assertions to CheckNowAndReopened, which runs them before and after
 * reopening. Stores handed to Track are disposed when the test ends, before the SQLite class lets
 * go of its folder.
 */
using Zibor.Engine.Storage;

namespace Zibor.Engine.Tests.Storage;

/// <summary>
/// What every store must do. Each check runs on the store as written and again after
/// <see cref="Reopen"/>, which for the file store means closing it and opening the file anew.
/// </summary>
public abstract class PreferencesContractTests : IDisposable
{
    private readonly List<IDisposable> _open = [];

    protected abstract IPreferences Create();

    /// <summary>
    /// The store passed in may be closed by this call, so carry on with the returned one only.
    /// </summary>
    protected abstract IPreferences Reopen(IPreferences prefs);

    /// <summary>
    /// A tracked store may also have been closed by Reopen already, so its Dispose has to stand
    /// being called twice.
    /// </summary>
    protected T Track<T>(T item)
        where T : class
    {
        if (item is IDisposable disposable)
        {
            _open.Add(disposable);
        }

        return item;
    }

    public virtual void Dispose()
    {
        foreach (var item in _open)
        {
            item.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The check runs twice and so must only read. Running it first on the live store tells a wrong
    /// value in memory from one lost on the way to the file.
    /// </summary>
    private IPreferences CheckNowAndReopened(IPreferences prefs, Action<IPreferences> check)
    {
        check(prefs);
        var reopened = Reopen(prefs);
        check(reopened);
        return reopened;
    }

    [Fact]
    public void Values_come_back_with_their_type_and_missing_keys_give_the_default()
    {
        var prefs = Create();
        prefs.SetInt("coins", 1250);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("name", "Zibor");

        CheckNowAndReopened(prefs, p =>
        {
            Assert.Equal(1250, p.GetInt("coins"));
            Assert.Equal(0.75f, p.GetFloat("volume"));
            Assert.Equal("Zibor", p.GetString("name"));
            Assert.True(p.HasKey("coins"));
            Assert.False(p.HasKey("missing"));
            Assert.Equal(7, p.GetInt("missing", 7));
            Assert.Equal(0.5f, p.GetFloat("missing", 0.5f));
            Assert.Equal("none", p.GetString("missing", "none"));
            Assert.Equal("", p.GetString("missing"));
        });
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        var prefs = Create();
        prefs.SetString("level", "12");
        prefs.SetInt("best", 3);
        prefs.SetFloat("speed", 2.5f);
        prefs.SetString("retyped", "text first");
        // The last write decides both value and type: the earlier text under this key must be
        // gone, not kept beside the number.
        prefs.SetInt("retyped", 9);

        CheckNowAndReopened(prefs, p =>
        {
            // The text "12" would parse as a number, yet no conversion is made; a key of another
            // type reads like a missing one, though HasKey still reports it.
            Assert.Equal(-1, p.GetInt("level", -1));
            Assert.Equal(-1f, p.GetFloat("level", -1f));
            Assert.Equal("d", p.GetString("best", "d"));
            Assert.Equal(-1f, p.GetFloat("best", -1f));
            Assert.Equal(-1, p.GetInt("speed", -1));
            Assert.Equal("d", p.GetString("speed", "d"));
            Assert.Equal(9, p.GetInt("retyped"));
            Assert.Equal("d", p.GetString("retyped", "d"));
            Assert.True(p.HasKey("level"));
        });
    }

    [Fact]
    public void Edge_values_and_hostile_keys_round_trip_exactly()
    {
        float[] floats = [float.NaN, -0f, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, 1f / 3f];
        string[] texts = ["", "Ünïcødé ✓ 🎮", "line\nbreak\0nul", "'; DROP TABLE prefs; --", new string('x', 100_000)];
        var prefs = Create();
        for (var i = 0; i < floats.Length; i++)
        {
            prefs.SetFloat($"f{i}", floats[i]);
        }

        for (var i = 0; i < texts.Length; i++)
        {
            // Each text serves as key and as value, so quoting, zero characters, non-ASCII text
            // and great length are tried in both places.
            prefs.SetString(texts[i], texts[i]);
        }

        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);

        CheckNowAndReopened(prefs, p =>
        {
            for (var i = 0; i < floats.Length; i++)
            {
                // Bits are compared because -0 equals 0 as a number, and a lost sign would
                // otherwise go unnoticed.
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(p.GetFloat($"f{i}")));
            }

            foreach (var text in texts)
            {
                Assert.Equal(text, p.GetString(text, "missing"));
            }

            Assert.Equal(int.MinValue, p.GetInt("min"));
            Assert.Equal(int.MaxValue, p.GetInt("max"));
        });
    }

    [Fact]
    public void Deleted_keys_stay_deleted()
    {
        var prefs = Create();
        prefs.SetInt("keep", 1);
        prefs.SetInt("drop", 2);
        prefs.DeleteKey("drop");
        // Deleting a key that was never set must do nothing, and must not count as an error.
        prefs.DeleteKey("never-set");
        var reopened = CheckNowAndReopened(prefs, p =>
        {
            Assert.Equal(1, p.GetInt("keep"));
            Assert.False(p.HasKey("drop"));
        });

        // Opens the store once more so that, for the file store, DeleteAll has to clear values
        // loaded from disk and not just ones set in this session.
        var again = Reopen(reopened);
        again.DeleteAll();
        again.SetString("after", "clear");
        CheckNowAndReopened(again, p =>
        {
            Assert.False(p.HasKey("keep"));
            Assert.Equal("clear", p.GetString("after"));
            Assert.False(p.IsDegraded);
            Assert.Null(p.LastError);
        });
    }

    [Fact]
    public void A_transaction_keeps_its_changes_only_when_committed()
    {
        var prefs = Create();
        prefs.SetInt("coins", 100);
        prefs.SetInt("potions", 1);
        prefs.SetString("name", "Zibor");

        using (var buy = prefs.BeginTransaction())
        {
            prefs.SetInt("coins", 40);
            prefs.SetInt("potions", 2);
            // Changes can be read inside the transaction before it is committed.
            Assert.Equal(40, prefs.GetInt("coins"));
            buy.Commit();
        }

        // Dropped: every kind of change comes back, a nested transaction joins the outer one.
        using (var dropped = prefs.BeginTransaction())
        {
            prefs.SetInt("coins", 0);
            prefs.DeleteKey("name");
            // The inner Commit saves nothing by itself: the outer transaction ends without one, so
            // "new" disappears with the rest.
            using (var inner = prefs.BeginTransaction())
            {
                prefs.SetInt("new", 1);
                inner.Commit();
            }

            prefs.DeleteAll();
        }

        // An inner transaction dropped spoils the outer one's commit.
        using (var outer = prefs.BeginTransaction())
        {
            prefs.SetInt("potions", 9);
            // Disposed without Commit, this inner transaction dooms the whole: the outer Commit
            // that follows must not keep potions at 9 either.
            using (prefs.BeginTransaction())
            {
                prefs.SetInt("coins", 1);
            }

            outer.Commit();
        }

        CheckNowAndReopened(prefs, p =>
        {
            // These are the values of the first, committed transaction: coins 100 to 40, potions 1
            // to 2, name untouched. Rolling back is normal operation, so the store must not report
            // itself degraded.
            Assert.Equal((40, 2, "Zibor"), (p.GetInt("coins"), p.GetInt("potions"), p.GetString("name")));
            Assert.False(p.HasKey("new"));
            Assert.False(p.IsDegraded);
        });
    }
}

public sealed class MemoryPreferencesTests : PreferencesContractTests
{
    protected override IPreferences Create() => new MemoryPreferences();

    /// <summary>
    /// Nothing outlives the object, so the same instance is returned and the second check repeats
    /// the first.
    /// </summary>
    protected override IPreferences Reopen(IPreferences prefs) => prefs;
}

public sealed class SqlitePreferencesContractTests : PreferencesContractTests
{
    private readonly StoreFolder _folder = new();

    protected override IPreferences Create() => Track(new SqlitePreferences(_folder.StorePath));

    /// <summary>
    /// Closes the old store before opening the same path again, so the values seen afterwards must
    /// come from the file.
    /// </summary>
    protected override IPreferences Reopen(IPreferences prefs)
    {
        ((SqlitePreferences)prefs).Dispose();
        return Create();
    }

    public override void Dispose()
    {
        // The stores go first, since they hold the file inside the folder open.
        base.Dispose();
        _folder.Dispose();
    }
}
