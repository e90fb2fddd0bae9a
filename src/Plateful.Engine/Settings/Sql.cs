using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Plateful.Engine;

/// <summary>
/// SQLite calls made straight on a connection's handle. The library's own commands retry a busy database
/// for whole seconds; here a busy database fails after the connection's busy timeout, which the store keeps
/// to a few milliseconds so a write never stalls a frame.
/// </summary>
internal static class Sql
{
    public const int Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Corrupt = 11, Full = 13, CannotOpen = 14, NotADatabase = 26;
    /// <summary>Extended code of <see cref="ReadOnly"/>: the folder does not let SQLite create its journal files.</summary>
    public const int ReadOnlyDirectory = ReadOnly | 6 << 8;

    const int Row = 100, Done = 101;
    public const int IntegerType = 1, FloatType = 2, TextType = 3, BlobType = 4, NullType = 5;

    public static void Exec(SqliteConnection connection, string sql)
    {
        var db = connection.Handle!;
        int rc = raw.sqlite3_exec(db, sql);
        if (rc != 0) throw Failure(db, rc);
    }

    /// <summary>The first column of the first row as text ("" when there is none).</summary>
    public static string Scalar(SqliteConnection connection, string sql)
    {
        using var s = new Statement(connection, sql);
        return s.Step() ? s.Text(0) : "";
    }

    public static SqliteException Failure(sqlite3 db, int rc)
    {
        var message = raw.sqlite3_errmsg(db).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string();
        int extended = raw.sqlite3_extended_errcode(db);
        // The extended code carries the basic one in its low byte; keep them consistent if the handle moved on.
        if ((extended & 0xff) != (rc & 0xff)) extended = rc;
        return new SqliteException(message, rc & 0xff, extended);
    }

    /// <summary>One prepared statement; reusable through <see cref="Reset"/>.</summary>
    public sealed class Statement : IDisposable
    {
        readonly sqlite3 db;
        readonly sqlite3_stmt stmt;

        public Statement(SqliteConnection connection, string sql)
        {
            db = connection.Handle!;
            int rc = raw.sqlite3_prepare_v2(db, sql, out stmt);
            if (rc != 0)
            {
                var failure = Failure(db, rc);
                stmt?.Dispose();
                throw failure;
            }
        }

        public void Bind(int index, int value) => Check(raw.sqlite3_bind_int(stmt, index, value));

        public void Bind(int index, string value) =>
            // An empty span would bind NULL, so "" goes through the terminated form; others keep any NUL inside.
            Check(value.Length == 0 ? raw.sqlite3_bind_text(stmt, index, "") : raw.sqlite3_bind_text(stmt, index, Encoding.UTF8.GetBytes(value)));

        /// <summary>True when a row is ready, false when the statement has finished; throws on an error.</summary>
        public bool Step()
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc == Row) return true;
            if (rc == Done) return false;
            var failure = Failure(db, rc);
            raw.sqlite3_reset(stmt);
            throw failure;
        }

        public void Reset()
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }

        public int Type(int column) => raw.sqlite3_column_type(stmt, column);

        public long Int64(int column) => raw.sqlite3_column_int64(stmt, column);

        /// <summary>The column as text, exactly as stored (NULs inside included).</summary>
        public string Text(int column) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, column));

        void Check(int rc)
        {
            if (rc != 0) throw Failure(db, rc);
        }

        public void Dispose() => stmt.Dispose();
    }
}
