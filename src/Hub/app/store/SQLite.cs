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

    /// <summary>Opens the database file, creating it (and its folder) when missing.</summary>
    [LuaMember]
    public void Open()
    {
        if (_connection != null)
            throw new InvalidOperationException("SQLite>>> db is already open: " + DbPath);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(_directory);
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = DbPath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // No pooling: closing the store must really release the file.
                Pooling = false,
            };
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            // Opening does not read the file; reading the schema makes a corrupt file fail here, with its path.
            using (var probe = connection.CreateCommand())
            {
                probe.CommandText = "PRAGMA schema_version";
                probe.ExecuteScalar();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            throw new SQLiteOpenException(DbPath, e);
        }
        _connection = connection;
    }

    /// <summary>Closes the connection; later operations fail until <see cref="Open"/> is called again.</summary>
    [LuaMember]
    public void CloseDB()
    {
        _connection?.Dispose();
        _connection = null;
    }

    [LuaMember]
    public void CreateTable(string tableName)
    {
        Execute("CREATE TABLE IF NOT EXISTS " + QuoteTable(tableName) + " (\"id\" INTEGER PRIMARY KEY, \"key\" TEXT, \"value\" TEXT)");
    }

    /// <summary>Deletes every row of the table; the table itself stays.</summary>
    [LuaMember]
    public void DeleteTable(string tableName)
    {
        CreateTable(tableName);
        Execute("DELETE FROM " + QuoteTable(tableName));
    }

    [LuaMember]
    public bool ContainKey(string tableName, string key)
    {
        CreateTable(tableName);
        return CountKey(tableName, key) > 0;
    }

    public void SetValue(string tableName, string key, string? value)
    {
        if (ContainKey(tableName, key))
            Execute("UPDATE " + QuoteTable(tableName) + " SET \"value\" = $value WHERE \"key\" = $key", key, value);
        else
            Execute("INSERT INTO " + QuoteTable(tableName) + " (\"key\", \"value\") VALUES ($key, $value)", key, value);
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
        CreateTable(tableName);
        Execute("DELETE FROM " + QuoteTable(tableName) + " WHERE \"key\" = $key", key);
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

    void Execute(string sql)
    {
        using var command = Command(sql, null, null, false);
        command.ExecuteNonQuery();
    }

    void Execute(string sql, string key)
    {
        using var command = Command(sql, Key(key), null, false);
        command.ExecuteNonQuery();
    }

    void Execute(string sql, string key, string? value)
    {
        using var command = Command(sql, Key(key), value, true);
        command.ExecuteNonQuery();
    }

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
