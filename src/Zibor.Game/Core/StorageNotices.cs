using System.Runtime.CompilerServices;
using Zibor.Engine.Storage;
using Zibor.Game.Language;

namespace Zibor.Game.Core;

/// <summary>
/// What the player should hear about the saved state — it cannot be saved (read-only), the disk is
/// full, another program holds it, it was damaged and moved aside, another copy of the game uses
/// it — each told once per store, in the player's language. A menu asks for what is new when it
/// opens and shows it; the game goes on either way.
/// </summary>
public sealed class StorageNotices
{
    // Most pressing first: the first is the one to show when there is room for one.
    private static readonly (StoreProblems Problem, string Key)[] Notices =
    [
        (StoreProblems.InUseElsewhere, "storageInUse"),
        (StoreProblems.DiskFull, "storageDiskFull"),
        (StoreProblems.ReadOnly, "storageReadOnly"),
        (StoreProblems.Locked, "storageLocked"),
        (StoreProblems.MovedAside, "storageMovedAside"),
    ];

    // One record per store object, gone with it: a new store (a new run of the game) tells again.
    private static readonly ConditionalWeakTable<IPreferences, StorageNotices> ByStore = new();

    private readonly IPreferences _store;
    private StoreProblems _told;

    private StorageNotices(IPreferences store) => _store = store;

    /// <summary>The translation keys of every notice there is.</summary>
    public static IReadOnlyList<string> AllKeys { get; } = [.. Notices.Select(n => n.Key)];

    /// <summary>The notices of the store in use.</summary>
    public static StorageNotices Current => For(Preferences.Store);

    public static StorageNotices For(IPreferences store) => ByStore.GetValue(store, static s => new StorageNotices(s));

    /// <summary>The translation keys of the problems not told yet, most pressing first; each is handed out once.</summary>
    public IReadOnlyList<string> TakeNewKeys()
    {
        var fresh = _store.Problems & ~_told;
        _told |= fresh;
        return [.. Notices.Where(n => fresh.HasFlag(n.Problem)).Select(n => n.Key)];
    }

    /// <summary>The texts of <see cref="TakeNewKeys"/> in the player's language, for a menu to show.</summary>
    public IReadOnlyList<string> TakeNewTexts() => [.. TakeNewKeys().Select(DATADDOL.Text)];
}
