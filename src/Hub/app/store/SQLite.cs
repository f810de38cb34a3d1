using VexaEngine.Lua;
using System.Globalization;
using Microsoft.Data.Sqlite;
using VexaEngine;

/// <summary>
/// The app's key-value store: one table of text keys and text values per namespace, in
/// "data.db" under the persistent data directory. Every statement runs on its own and commits
/// on its own, so nothing needs flushing when the app ends.
/// </summary>
[LuaBind]
public sealed partial class SQLite
{
    static SQLite? m_instance;

    SqliteConnection? _connection;

    /// <summary>The one store; the first use opens the database.</summary>
    [LuaMember]
    public static SQLite Instance
    {
        get
        {
            if (m_instance == null)
            {
                var store = new SQLite(AppPaths.PersistentData);
                store.Open();
                VexaEngine.Log.Info("SQLite>>> open db" + store.DbPath);
                m_instance = store;
            }
            return m_instance;
        }
    }

    internal SQLite(string directory)
    {
        _directory = directory;
    }

    readonly string _directory;

    /// <summary>The database file this store opens.</summary>
    public string DbPath => _directory + "/data.db";

    /// <summary>Whether the connection is open now.</summary>
    public bool IsOpen => _connection != null;

    /// <summary>
    /// Opens the database file, creating it (and its folder) when missing. A file that is not a
    /// readable database is reported with its path, moved aside (kept for the user, never deleted)
    /// and replaced by a fresh store, so one damaged file does not stop the app on every start.
    /// </summary>
    [LuaMember]
    public void Open()
    {
        if (_connection != null)
            throw new InvalidOperationException("SQLite>>> db is already open: " + DbPath);
        try { Directory.CreateDirectory(_directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SQLiteOpenException(DbPath, e);
        }
        SqliteConnection connection;
        try { connection = Connect(); }
        catch (SqliteException e) when (IsUnreadableFile(e) && Exists(DbPath))
        {
            var aside = MoveAside(e);
            VexaEngine.Log.Error("SQLite>>> db " + DbPath + " cannot be read (" + e.Message + "); kept as " + aside + ", starting a fresh store");
            try { connection = Connect(); }
            catch (SqliteException again) { throw new SQLiteOpenException(DbPath, again); }
        }
        catch (SqliteException e) { throw new SQLiteOpenException(DbPath, e); }
        _connection = connection;
        if (IsReadOnly)
            VexaEngine.Log.Error("SQLite>>> db " + DbPath + " is read-only: values set from now on are not kept");
    }

    /// <summary>Whether the open database refuses writes (a read-only file or medium).</summary>
    public bool IsReadOnly => _connection != null && SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1;

    SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DbPath,
            // A file nobody may write is opened read-only, whoever runs the app.
            Mode = MarkedReadOnly(DbPath) ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing the store must really release the file.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Opening does not read the file; reading the schema makes a damaged file fail here.
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master";
            probe.ExecuteScalar();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Not a database, damaged, or not openable at all; a busy or locked file is left alone.
    static bool IsUnreadableFile(SqliteException e) => (e.SqliteErrorCode & 0xff) is 11 or 14 or 26;

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static bool MarkedReadOnly(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return false;
        const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        return (File.GetUnixFileMode(path) & anyWrite) == 0;
    }

    /// <summary>
    /// Renames the unreadable file, and the journal files that belong to it (a fresh database
    /// would otherwise replay them), to one free name beside it; returns the new path.
    /// </summary>
    string MoveAside(SqliteException cause)
    {
        var stamp = Util.Clock().ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = DbPath + ".unreadable-" + stamp;
        for (int n = 1; Exists(aside) || SidecarNames.Any(x => Exists(aside + x)); n++)
            aside = DbPath + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(DbPath)) Directory.Move(DbPath, aside);
            else File.Move(DbPath, aside);
            foreach (var suffix in SidecarNames)
                if (File.Exists(DbPath + suffix)) File.Move(DbPath + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SQLiteOpenException(DbPath, new IOException(cause.Message + "; it cannot be moved aside either: " + e.Message, e));
        }
        return aside;
    }

    static readonly string[] SidecarNames = ["-journal", "-wal", "-shm"];

    /// <summary>Closes the connection; later operations fail until <see cref="Open"/> is called again.</summary>
    [LuaMember]
    public void CloseDB()
    {
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Makes the table of this name when it does not exist yet; a table that cannot be made is logged as an error.</summary>
    [LuaMember]
    public void CreateTable(string tableName)
    {
        if (!HasTable(tableName)) ReportFailedWrite(tableName, null, "the table cannot be created");
    }

    /// <summary>Deletes every row of the table; the table itself stays.</summary>
    [LuaMember]
    public void DeleteTable(string tableName)
    {
        if (!HasTable(tableName)) return;
        Write("DELETE FROM " + QuoteTable(tableName), tableName, null, null, false);
    }

    /// <summary>Whether the table holds a row of this key (the table is made when missing); a nil key is an error.</summary>
    [LuaMember]
    public bool ContainKey(string tableName, string key)
    {
        Key(key);
        return HasTable(tableName) && CountKey(tableName, key) > 0;
    }

    public void SetValue(string tableName, string key, string? value)
    {
        if (!HasTable(tableName)) { ReportFailedWrite(tableName, key, "the table cannot be created"); return; }
        if (CountKey(tableName, Key(key)) > 0)
            Write("UPDATE " + QuoteTable(tableName) + " SET \"value\" = $value WHERE \"key\" = $key", tableName, key, value, true);
        else
            Write("INSERT INTO " + QuoteTable(tableName) + " (\"key\", \"value\") VALUES ($key, $value)", tableName, key, value, true);
    }

    public void SetValue(string tableName, string key, int value) => SetValue(tableName, key, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string tableName, string key, long value) => SetValue(tableName, key, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string tableName, string key, float value) => SetValue(tableName, key, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string tableName, string key, double value) => SetValue(tableName, key, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string tableName, string key, bool value) => SetValue(tableName, key, value ? "1" : "0");

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent; null (and an error line) when the stored value is NULL.</summary>
    public string? GetValue(string tableName, string key, string? defaultValue)
    {
        if (!ContainKey(tableName, key))
            return defaultValue;
        var result = Scalar("SELECT \"value\" FROM " + QuoteTable(tableName) + " WHERE \"key\" = $key ORDER BY \"id\" LIMIT 1", key);
        if (result is null or DBNull)
        {
            VexaEngine.Log.Error("SQLITE>>" + tableName + "   Key:" + key + "   是Null数据");
            return null;
        }
        return Convert.ToString(result, CultureInfo.InvariantCulture);
    }

    public int GetValue(string tableName, string key, int defaultValue)
        => int.Parse(Typed(tableName, key, defaultValue.ToString(CultureInfo.InvariantCulture), "integer"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public long GetValue(string tableName, string key, long defaultValue)
        => long.Parse(Typed(tableName, key, defaultValue.ToString(CultureInfo.InvariantCulture), "64-bit integer"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public float GetValue(string tableName, string key, float defaultValue)
        => float.Parse(Typed(tableName, key, defaultValue.ToString(CultureInfo.InvariantCulture), "float"), NumberStyles.Float, CultureInfo.InvariantCulture);

    public double GetValue(string tableName, string key, double defaultValue)
        => double.Parse(Typed(tableName, key, defaultValue.ToString(CultureInfo.InvariantCulture), "double"), NumberStyles.Float, CultureInfo.InvariantCulture);

    public bool GetValue(string tableName, string key, bool defaultValue)
        => GetValue(tableName, key, defaultValue ? "1" : "0") == "1";

    /// <summary>Deletes every row with this key.</summary>
    [LuaMember]
    public void Delete(string tableName, string key)
    {
        Key(key);
        if (!HasTable(tableName)) return;
        Write("DELETE FROM " + QuoteTable(tableName) + " WHERE \"key\" = $key", tableName, key, null, false);
    }

    /// <summary>The table name as a quoted identifier, so no name can change the statement.</summary>
    internal static string QuoteTable(string tableName)
    {
        if (string.IsNullOrEmpty(tableName))
            throw new ArgumentException("SQLite>>> table name must not be empty", nameof(tableName));
        // SQLite reads statement text only up to a NUL, which would cut the quoted name short.
        if (tableName.Contains('\0'))
            throw new ArgumentException("SQLite>>> table name must not contain a NUL character", nameof(tableName));
        return "\"" + tableName.Replace("\"", "\"\"") + "\"";
    }

    string Typed(string tableName, string key, string defaultText, string typeName)
        => GetValue(tableName, key, defaultText)
           ?? throw new FormatException("SQLite>>> " + tableName + " key " + key + " holds NULL, not a " + typeName);

    long CountKey(string tableName, string key)
        => Convert.ToInt64(Scalar("SELECT COUNT(*) FROM " + QuoteTable(tableName) + " WHERE \"key\" = $key", key), CultureInfo.InvariantCulture);

    SqliteConnection Connection
        => _connection ?? throw new InvalidOperationException("SQLite>>> db is closed: " + DbPath);

    SqliteCommand Command(string sql, string? key, string? value, bool withValue)
    {
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        if (key != null)
            command.Parameters.AddWithValue("$key", key);
        if (withValue)
            command.Parameters.AddWithValue("$value", (object?)value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Creates the table when missing and answers whether it exists. A read-only store cannot
    /// create it; reads then find nothing, and writes are reported.
    /// </summary>
    bool HasTable(string tableName)
    {
        var quoted = QuoteTable(tableName);
        try
        {
            using var command = Command("CREATE TABLE IF NOT EXISTS " + quoted + " (\"id\" INTEGER PRIMARY KEY, \"key\" TEXT, \"value\" TEXT)", null, null, false);
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (IsReadOnlyError(e))
        {
            using var command = Command("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $key", tableName, null, false);
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
    }

    /// <summary>Runs a statement that changes the file; a store that cannot be written reports it and goes on.</summary>
    void Write(string sql, string tableName, string? key, string? value, bool withValue)
    {
        using var command = Command(sql, key, value, withValue);
        try { command.ExecuteNonQuery(); }
        catch (SqliteException e) when (IsReadOnlyError(e)) { ReportFailedWrite(tableName, key, e.Message); }
    }

    // SQLITE_READONLY and its extended codes: a read-only file, directory or medium.
    static bool IsReadOnlyError(SqliteException e) => (e.SqliteErrorCode & 0xff) == 8;

    void ReportFailedWrite(string tableName, string? key, string why)
        => VexaEngine.Log.Error("SQLite>>> cannot write " + tableName + (key == null ? "" : " key " + key) + " to " + DbPath + ": " + why);

    object? Scalar(string sql, string key)
    {
        using var command = Command(sql, Key(key), null, false);
        return command.ExecuteScalar();
    }

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key), "SQLite>>> key must not be null");

    /// <summary>Closes and forgets the one store, so the next use opens the database of the current persistent data directory.</summary>
    internal static void ResetInstance()
    {
        m_instance?.CloseDB();
        m_instance = null;
    }
}
