/*
 * Turns failures of the preferences file into a state the store can carry on from. When Flush
 * meets damage it closes the connection, then ReplaceDamaged queues the values in memory and has
 * MoveAside rename the file, so that Connect can start again. Other failures go through
 * ReportFailure, which uses Classify to set the problem flags and the error text. Logging happens
 * once per run of failures, until NoteRecovered ends that run.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Zibor.Engine.Diagnostics;

namespace Zibor.Engine.Storage;

// When the file fails: telling damage from a passing lock or a full disk, moving a damaged file aside, reporting once.
public partial class SqlitePreferences
{
    /// <summary>Moves the damaged file aside; every value in memory is then due for the fresh file.</summary>
    private bool ReplaceDamaged(string reason, int salvaged)
    {
        // Queued before the move, so the keys stay due even if the move fails. Keys already
        // pending as deletes stay in the set too.
        _pending.UnionWith(_values.Keys);
        // A fresh file has no rows to clear, so a pending clear is met by the replacement itself.
        _clearPending = false;
        var target = MoveAside(reason);
        if (target is null)
        {
            return false;
        }

        Problems |= StoreProblems.MovedAside;
        var kept = salvaged > 0 ? $", keeping the {salvaged} values that could still be read" : "";
        LastError = $"preferences store {FilePath} was damaged ({reason}) and was moved to {target}";
        Log.Error($"preferences store {FilePath} is damaged ({reason}); moved it to {target} and started a fresh one{kept}");
        return true;
    }

    private string? MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        // A second move within the same second would collide, so the name gains "-2", then "-3",
        // until neither the file nor a companion exists there.
        for (var n = 2; File.Exists(target) || Companions.Any(s => File.Exists(target + s)); n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.damaged-{stamp}-{n}");
        }

        try
        {
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, target);
            }

            // The companions take the same new base name, since SQLite pairs them with a database
            // by name; one left behind would sit beside the fresh file.
            foreach (var suffix in Companions)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"is damaged ({reason}) and cannot be moved aside", e);
            return null;
        }
    }

    private void ReportFailure(string what, Exception e)
    {
        var (problem, reason) = Classify(e);
        Problems |= problem;
        if (problem == StoreProblems.Locked)
        {
            // Persist returns early until this tick count is reached; a delay of 1 s adds exactly
            // Stopwatch.Frequency ticks.
            _retryAfter = Stopwatch.GetTimestamp() + (long)(LockRetryDelay.TotalSeconds * Stopwatch.Frequency);
        }

        LastError = $"preferences store {FilePath} {what}: {reason}";
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        Log.Error($"{LastError}; changes are kept in memory and saved once it can be written");
    }

    /// <summary>What a failure means for the player, and how to say it: a full disk is "disk full", whatever SQLite called it.</summary>
    private (StoreProblems Problem, string Reason) Classify(Exception e)
    {
        var message = e.Message.TrimEnd('.');
        // The mask drops the extended part: 266 & 0xFF is 10, SqliteIoError. Other exceptions get
        // -1, which matches no code below.
        var code = e is SqliteException sqlite ? sqlite.SqliteErrorCode & 0xFF : -1;
        // An I/O error alone doesn't prove a full disk, so the volume is checked as well.
        if (code == SqliteFull || IoFailures.IsDiskFull(e) || ((code == SqliteIoError || e is IOException) && IoFailures.IsVolumeFull(FilePath)))
        {
            return (StoreProblems.DiskFull, $"disk full ({message})");
        }

        if (code is SqliteBusy or SqliteLocked)
        {
            return (StoreProblems.Locked, $"locked by another program ({message})");
        }

        return (StoreProblems.ReadOnly, message);
    }

    private void NoteRecovered(int saved)
    {
        if (_failureLogged)
        {
            _failureLogged = false;
            Log.Warning($"preferences store {FilePath} can be written again; saved {saved} changes kept in memory");
        }
    }

    private void CloseConnection()
    {
        // Statements go before the connection they were prepared on. The null connection then
        // makes Persist reconnect, and a repeated call does nothing.
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private sealed class DamagedStoreException(string reason, Exception? inner = null) : Exception(reason, inner);
}
