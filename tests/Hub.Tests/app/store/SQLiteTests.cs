/*
 * Tests the key-value store against a real database file in a temporary folder. Values go in
 * through SQLite.Instance and are often read back by the separate sqlite3 program, which sees only
 * what has been committed to the file. The store opens on the first use of Instance, so anything
 * that should affect the opening, such as a damaged file, a log capture or another folder, must be
 * set up before that. ResetInstance lets a test go through the opening a second time.
 */
using VexaEngine;

namespace Hub.Tests.App;

public sealed class SQLiteTests : IDisposable
{
    readonly TempPersistentData data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Columns come back joined by a bar and rows by line breaks. The last line break is trimmed,
    /// so one row compares as plain text and an empty result as "".
    /// </summary>
    static string Cli(string db, string sql) => Tool.Run("sqlite3", "-batch", "-separator", "|", db, sql).TrimEnd('\n');

    [Fact]
    public void First_use_opens_data_db_in_the_persistent_folder_and_logs_it()
    {
        // Capture must start before the first use of Instance, since the opening writes the line.
        // The second use below must not add another.
        using var log = Log.Capture();
        var store = SQLite.Instance;
        Assert.Same(store, SQLite.Instance);
        Assert.True(File.Exists(data.DbPath));
        Assert.Equal(new[] { "SQLite>>> open db" + data.DbPath }, log.Messages(LogLevel.Info).Where(m => m.StartsWith("SQLite")));
    }

    [Fact]
    public void Tables_have_exactly_id_key_value_and_sqlite3_reads_rows_back_while_the_store_stays_open()
    {
        SQLite.Instance.SetValue("mainapp", "update_status", "done");
        SQLite.Instance.SetValue("mainapp", "install_app_abc", 7);

        // Columns in order: cid|name|type|notnull|default|pk
        Assert.Equal("0|id|INTEGER|0||1\n1|key|TEXT|0||0\n2|value|TEXT|0||0", Cli(data.DbPath, "PRAGMA table_info(\"mainapp\");"));
        // No flush, no close: each statement has committed on its own.
        Assert.Equal("1|update_status|done\n2|install_app_abc|7", Cli(data.DbPath, "SELECT id, key, value FROM mainapp ORDER BY id;"));
    }

    /// <summary>
    /// A quote inside a name must not end the identifier, and the keyword select must work as a
    /// name. The second case would drop mainapp if its text were run as SQL.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("x\" (id INTEGER); DROP TABLE \"mainapp")]
    [InlineData("\"")]
    [InlineData("select")]
    public void Table_names_are_taken_literally(string tableName)
    {
        var store = SQLite.Instance;
        store.SetValue("mainapp", "k", "kept");
        store.SetValue(tableName, "k", "v");

        Assert.Equal("v", store.GetValue(tableName, "k", "default"));
        Assert.Equal("kept", store.GetValue("mainapp", "k", "default"));
        var names = Cli(data.DbPath, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name;").Split('\n');
        // Exactly these two tables may exist. Both sides are sorted the same way, so the order
        // sqlite3 lists them in does not matter.
        Assert.Equal(new[] { "mainapp", tableName }.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Unusable_table_names_are_refused_before_any_statement(string tableName)
    {
        var e = Assert.Throws<ArgumentException>(() => SQLite.Instance.SetValue(tableName, "k", "v"));
        Assert.Contains("table name", e.Message);
        // The database has been opened but holds no table, so the refusal came before any CREATE.
        Assert.Equal("", Cli(data.DbPath, "SELECT name FROM sqlite_master;"));
    }

    [Fact]
    public void A_key_holding_sql_matches_only_itself()
    {
        var store = SQLite.Instance;
        // Pasted into a WHERE clause, this key would make the condition true for every row. The
        // two rows above would then be found, where false and the default are expected.
        const string sqlKey = "x' OR '1'='1";
        store.SetValue("t", "a", "1");
        store.SetValue("t", "b", "2");

        Assert.False(store.ContainKey("t", sqlKey));
        Assert.Equal("none", store.GetValue("t", sqlKey, "none"));
        store.SetValue("t", sqlKey, "3");
        // Pasted in, this would delete all three rows. As a plain key it matches none, so all
        // three are still listed below.
        store.Delete("t", "a' OR 1=1 --");

        Assert.Equal("a|1\nb|2\nx' OR '1'='1|3", Cli(data.DbPath, "SELECT key, value FROM t ORDER BY id;"));
        store.Delete("t", sqlKey);
        Assert.Equal("a|1\nb|2", Cli(data.DbPath, "SELECT key, value FROM t ORDER BY id;"));
    }

    [Fact]
    public void A_null_value_reads_back_as_null_with_the_error_line_and_typed_reads_fail()
    {
        var store = SQLite.Instance;
        store.SetValue("save", "level", (string?)null);
        // Started after the write, so the one expected error line comes from the read.
        using var log = Log.Capture();

        // The row exists, so the default does not apply; it is only for absent keys. The int read
        // below likewise throws and does not fall back to 5.
        Assert.Null(store.GetValue("save", "level", "default"));
        Assert.Equal(new[] { "SQLITE>>save   Key:level   是Null数据" }, log.Messages(LogLevel.Error));
        Assert.Throws<FormatException>(() => store.GetValue("save", "level", 5));
        Assert.Equal("1", Cli(data.DbPath, "SELECT count(*) FROM save WHERE value IS NULL;"));
    }

    [Fact]
    public void Typed_values_round_trip_and_are_stored_as_text()
    {
        var store = SQLite.Instance;
        store.SetValue("t", "int", int.MinValue);
        store.SetValue("t", "long", long.MaxValue);
        store.SetValue("t", "float", 0.1f);
        // Neither 0.1f nor a third is exact in the other number base, so the equal results below
        // need text with enough digits: up to 9 for a float and 17 for a double.
        store.SetValue("t", "double", -1.0 / 3.0);
        store.SetValue("t", "yes", true);
        store.SetValue("t", "no", false);
        store.SetValue("t", "text", "héllo 世界");

        // The type of the default selects the typed read: 0 for int, 0L for long, 0f for float and
        // 0.0 for double.
        Assert.Equal(int.MinValue, store.GetValue("t", "int", 0));
        Assert.Equal(long.MaxValue, store.GetValue("t", "long", 0L));
        Assert.Equal(0.1f, store.GetValue("t", "float", 0f));
        Assert.Equal(-1.0 / 3.0, store.GetValue("t", "double", 0.0));
        Assert.True(store.GetValue("t", "yes", false));
        // Each default is the opposite of the stored value, so a read that fell back to it would
        // be noticed.
        Assert.False(store.GetValue("t", "no", true));
        Assert.Equal("héllo 世界", store.GetValue("t", "text", ""));
        Assert.Equal("1", store.GetValue("t", "yes", ""));
        Assert.Equal("0", store.GetValue("t", "no", ""));
        // The subselects put four answers in one row. typeof confirms that the float and the bool
        // are held as text, not as numbers.
        Assert.Equal("-2147483648|9223372036854775807|text|text",
            Cli(data.DbPath, "SELECT (SELECT value FROM t WHERE key='int'), (SELECT value FROM t WHERE key='long'), typeof((SELECT value FROM t WHERE key='float')), typeof((SELECT value FROM t WHERE key='yes'));"));
    }

    /// <summary>
    /// Other text neither throws nor yields the default: "true" with a default of true still reads
    /// as false.
    /// </summary>
    [Theory]
    [InlineData("true", true, false)]
    [InlineData("1", false, true)]
    [InlineData("yes", true, false)]
    public void A_bool_is_true_only_for_the_text_1(string stored, bool defaultValue, bool expected)
    {
        SQLite.Instance.SetValue("t", "flag", stored);
        Assert.Equal(expected, SQLite.Instance.GetValue("t", "flag", defaultValue));
    }

    [Fact]
    public void Absent_keys_give_the_default_in_every_type_and_create_the_table()
    {
        var store = SQLite.Instance;
        Assert.Equal("d", store.GetValue("fresh", "k", "d"));
        Assert.Equal(-4, store.GetValue("fresh", "k", -4));
        // 1L << 40 is 1099511627776, too big for an int, and 1e300 is too big for a float, so a
        // default passed through a narrower type would come back changed.
        Assert.Equal(1L << 40, store.GetValue("fresh", "k", 1L << 40));
        Assert.Equal(2.5f, store.GetValue("fresh", "k", 2.5f));
        Assert.Equal(1e300, store.GetValue("fresh", "k", 1e300));
        Assert.True(store.GetValue("fresh", "k", true));
        // Reading alone creates the table, but it must not store the default as a row.
        Assert.Equal("fresh", Cli(data.DbPath, "SELECT name FROM sqlite_master WHERE type = 'table';"));
        Assert.Equal("0", Cli(data.DbPath, "SELECT count(*) FROM fresh;"));
    }

    [Fact]
    public void Text_that_is_not_a_number_raises_a_format_error()
    {
        SQLite.Instance.SetValue("t", "n", "twelve");
        // The default does not hide a stored value that cannot be parsed.
        Assert.Throws<FormatException>(() => SQLite.Instance.GetValue("t", "n", 0));
        Assert.Throws<FormatException>(() => SQLite.Instance.GetValue("t", "n", 0.0));
    }

    [Fact]
    public void Setting_a_key_again_updates_its_row_in_place()
    {
        var store = SQLite.Instance;
        store.SetValue("t", "k", "one");
        store.SetValue("t", "k", "two");
        Assert.Equal("1|k|two", Cli(data.DbPath, "SELECT id, key, value FROM t;"));
    }

    [Fact]
    public void DeleteTable_empties_the_table_but_keeps_it()
    {
        var store = SQLite.Instance;
        store.SetValue("t", "a", "1");
        store.SetValue("t", "b", "2");
        store.DeleteTable("t");

        Assert.False(store.ContainKey("t", "a"));
        Assert.False(store.ContainKey("t", "b"));
        // The table is still listed, with a count of 0, so only its rows were removed.
        Assert.Equal("t|0", Cli(data.DbPath, "SELECT name, (SELECT count(*) FROM t) FROM sqlite_master WHERE type = 'table';"));
    }

    [Fact]
    public void Two_tables_keep_the_same_key_apart()
    {
        var store = SQLite.Instance;
        store.SetValue("one", "k", "1");
        store.SetValue("two", "k", "2");
        store.Delete("one", "k");
        Assert.False(store.ContainKey("one", "k"));
        Assert.Equal("2", store.GetValue("two", "k", ""));
    }

    [Fact]
    public void A_closed_store_fails_until_opened_again_and_keeps_its_data()
    {
        var store = SQLite.Instance;
        store.SetValue("t", "k", "v");
        // Instance has already opened the store, and opening it twice is an error.
        Assert.Throws<InvalidOperationException>(() => store.Open());

        store.CloseDB();
        Assert.False(store.IsOpen);
        // A closed store does not reopen by itself on a read; Open has to be called, and the same
        // object then works again.
        Assert.Throws<InvalidOperationException>(() => store.GetValue("t", "k", ""));

        store.Open();
        Assert.Equal("v", store.GetValue("t", "k", ""));
    }

    /// <summary>
    /// Yields the same 4096 bytes on each call: 3, 10, 17 and so on, wrapping past 255, so i = 37
    /// gives 262 - 256 = 6. The start does not match the header of an SQLite file.
    /// </summary>
    static byte[] NotADatabase() => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Fact]
    public void A_corrupt_data_db_is_reported_kept_aside_and_replaced_by_a_fresh_store()
    {
        var junk = NotADatabase();
        File.WriteAllBytes(data.DbPath, junk);
        using var log = Log.Capture();

        var store = SQLite.Instance;
        store.SetValue("mainapp", "k", "v");

        var aside = Directory.GetFiles(data.Dir, "data.db.unreadable-*");
        // The damaged file must survive byte for byte under its new name, as it may be the user's
        // only copy.
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(aside)));
        // A single error line has to name the database, the place it was moved to and the cause.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(data.DbPath, error);
        Assert.Contains(aside[0], error);
        Assert.Contains("not a database", error);
        Assert.Equal("k|v", Cli(data.DbPath, "SELECT key, value FROM mainapp;"));
    }

    [Fact]
    public void A_second_damaged_file_gets_its_own_name_beside_the_first()
    {
        File.WriteAllBytes(data.DbPath, NotADatabase());
        _ = SQLite.Instance;
        // Without the reset, Instance would return the store already open and never look at the
        // second damaged file, which here overwrites the fresh database.
        SQLite.ResetInstance();
        File.WriteAllBytes(data.DbPath, NotADatabase().Reverse().ToArray());
        _ = SQLite.Instance;

        Assert.Equal(2, Directory.GetFiles(data.Dir, "data.db.unreadable-*").Length);
    }

    [Fact]
    public void A_folder_in_the_place_of_data_db_is_moved_aside_with_what_it_holds()
    {
        // A folder at this path cannot be opened as a database. It is moved whole, hence the
        // search for directories below and the check of the note inside.
        Directory.CreateDirectory(data.DbPath);
        File.WriteAllText(Path.Combine(data.DbPath, "note.txt"), "mine");

        SQLite.Instance.SetValue("t", "k", "v");

        var aside = Assert.Single(Directory.GetDirectories(data.Dir, "data.db.unreadable-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "note.txt")));
        Assert.Equal("v", SQLite.Instance.GetValue("t", "k", ""));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_data_db_keeps_answering_reads_and_reports_every_write()
    {
        var store = SQLite.Instance;
        store.SetValue("mainapp", "kept", "yes");
        // The row is written while the file is still writable. The reset then makes the next use
        // of Instance open the file with its new mode.
        SQLite.ResetInstance();
        File.SetUnixFileMode(data.DbPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var log = Log.Capture();

        store = SQLite.Instance;
        Assert.True(store.IsReadOnly);
        Assert.Equal("yes", store.GetValue("mainapp", "kept", ""));
        // A read normally creates a missing table, which is impossible here. It must still give
        // the default, and the exact error list below shows that it logs nothing.
        Assert.Equal("d", store.GetValue("never_made", "k", "d"));
        Assert.False(store.ContainKey("never_made", "k"));
        // None of these five writes may throw; each leaves one error line, in call order.
        store.SetValue("mainapp", "kept", "no");
        store.SetValue("mainapp", "new", 1);
        store.Delete("mainapp", "kept");
        store.DeleteTable("mainapp");
        store.SetValue("never_made", "k", "v");

        Assert.Equal("yes", store.GetValue("mainapp", "kept", ""));
        var errors = log.Messages(LogLevel.Error).ToList();
        // The first error comes from the opening, so the write errors are counted from the second.
        Assert.Contains("read-only", errors[0]);
        // The text between the fixed prefix and the database path is compared, for example
        // "mainapp key kept to". DeleteTable has no key, so its line gives just "mainapp to".
        Assert.Equal(new[] { "mainapp key kept to", "mainapp key new to", "mainapp key kept to", "mainapp to", "never_made key k to" },
            errors.Skip(1).Select(e => e["SQLite>>> cannot write ".Length..e.IndexOf(data.DbPath, StringComparison.Ordinal)].Trim()));
        Assert.All(errors, e => Assert.Contains(data.DbPath, e));
        Assert.Equal("kept|yes", Cli(data.DbPath, "SELECT key, value FROM mainapp;"));
    }

    [Fact]
    public void A_data_db_that_cannot_be_created_raises_an_error_naming_its_path()
    {
        // A file stands where a parent folder is needed, so the data folder cannot be made below
        // it.
        var blocker = Path.Combine(data.Dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // Must be changed before Instance is first used, because the path is needed for the
        // opening.
        AppPaths.PersistentData = Path.Combine(blocker, "data");

        var e = Assert.Throws<SQLiteOpenException>(() => SQLite.Instance);
        Assert.Equal(blocker + "/data/data.db", e.Path);
        Assert.Contains(e.Path, e.Message);
    }
}
