using VexaEngine.Lua;

// The scripts' forms of SetValue and GetValue. Lua has one number type and nil, so one form per
// operation dispatches on the Lua value itself: overloads chosen by the binding would read nil as
// false and narrow numbers.
public sealed partial class SQLite
{
    /// <summary>Stores text, a number, a boolean, or NULL for nil.</summary>
    [LuaMember(Name = "SetValue")]
    public void SetValueFromLua(string tableName, string key, object? value)
    {
        switch (value)
        {
            case null: SetValue(tableName, key, (string?)null); break;
            case string s: SetValue(tableName, key, s); break;
            case bool b: SetValue(tableName, key, b); break;
            case double d: SetValue(tableName, key, d); break;
            default: throw new ArgumentException("SQLite.SetValue: a value must be text, a number, a boolean or nil, not " + value.GetType().Name);
        }
    }

    /// <summary>The stored value read as the default's type (text for a nil default).</summary>
    [LuaMember(Name = "GetValue")]
    public object? GetValueFromLua(string tableName, string key, object? defaultValue) => defaultValue switch
    {
        null => GetValue(tableName, key, (string?)null),
        string s => GetValue(tableName, key, s),
        bool b => GetValue(tableName, key, b),
        double d => GetValue(tableName, key, d),
        _ => throw new ArgumentException("SQLite.GetValue: a default must be text, a number, a boolean or nil, not " + defaultValue.GetType().Name),
    };
}
