/// <summary>The store's database file could not be opened or created; <see cref="Path"/> names it.</summary>
public sealed class SQLiteOpenException : IOException
{
    public SQLiteOpenException(string path, Exception inner)
        : base("SQLite>>> cannot open db " + path + ": " + inner.Message, inner)
    {
        Path = path;
    }

    public string Path { get; }
}
