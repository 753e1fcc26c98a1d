using Microsoft.Data.Sqlite;

namespace FormDash.Server;

/// <summary>Copies of a SQLite board made with SQLite's own online backup: the copy is the board as it stood at one
/// moment, taken while servers go on writing (in write-ahead mode a reader never stops them), and it is written
/// beside its destination under another name and renamed into place only when whole, so a failed copy leaves no
/// half board. A copy holds the board's secrets (the key that signs tickets, the hashes of tokens): it is made
/// readable by its owner alone.</summary>
public static class SqliteCopies
{
    /// <summary>Copies the board in <paramref name="board"/> to the new file <paramref name="target"/>; answers its
    /// size in bytes.</summary>
    public static long Copy(string board, string target)
    {
        var partial = target + ".partial-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            // An empty file is an empty database: made first, so that it is the owner's alone from its first byte.
            using (File.Create(partial, 1, FileOptions.None)) { }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(partial, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using (var source = Open(board, SqliteOpenMode.ReadWrite))
            using (var copy = Open(partial, SqliteOpenMode.ReadWrite))
            {
                source.BackupDatabase(copy);
                using var whole = copy.CreateCommand();
                // The copy leaves write-ahead mode: one file, which a restore or a reader opens as it is.
                whole.CommandText = "PRAGMA journal_mode = DELETE";
                whole.ExecuteNonQuery();
            }
            SqliteConnection.ClearAllPools();
            File.Move(partial, target, overwrite: false);
            return new FileInfo(target).Length;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    /// <summary>Why <paramref name="file"/> is not a whole board, or null: a SQLite file that passes SQLite's quick
    /// check and holds the board's tables.</summary>
    public static string? Problem(string file)
    {
        if (!File.Exists(file)) return $"there is no file {file}";
        try
        {
            using var connection = Open(file, SqliteOpenMode.ReadOnly);
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() as string is not "ok" and var result) return $"{file} is damaged: {result}";
            }
            using var tables = connection.CreateCommand();
            tables.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('players', 'runs', 'best')";
            return Convert.ToInt64(tables.ExecuteScalar()) == 3 ? null : $"{file} is a SQLite file but not a board (it has no players, runs and best)";
        }
        catch (SqliteException e)
        {
            return $"{file} is not a SQLite board: {e.Message}";
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>Figures of a board's file: players, runs, verified runs.</summary>
    public static (long Players, long Runs, long Verified) Count(string file)
    {
        try
        {
            using var connection = Open(file, SqliteOpenMode.ReadOnly);
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT (SELECT COUNT(*) FROM players), (SELECT COUNT(*) FROM runs), (SELECT COUNT(*) FROM runs WHERE state = 'verified')";
            using var reader = count.ExecuteReader();
            reader.Read();
            return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>Puts the copy <paramref name="copy"/> in the place of the board <paramref name="board"/> (whose folder
    /// the caller holds alone). The board it replaces, if any, is kept beside it first, under
    /// <paramref name="replacedAs"/>; answers whether there was one.</summary>
    public static bool Restore(string copy, string board, string replacedAs)
    {
        var had = File.Exists(board);
        if (had) Copy(board, replacedAs);
        var incoming = board + ".restoring-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            Copy(copy, incoming);
            // The old board's journal would be played into the new file: it goes with the old board (whose copy above
            // holds what it had).
            foreach (var journal in new[] { board + "-wal", board + "-shm", board + "-journal" })
                if (File.Exists(journal)) File.Delete(journal);
            File.Move(incoming, board, overwrite: true);
        }
        finally
        {
            if (File.Exists(incoming)) File.Delete(incoming);
        }
        return had;
    }

    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());
        connection.Open();
        return connection;
    }
}
