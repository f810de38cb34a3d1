using System.Text.Json;
using VexaEngine;
using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>Analytics on the desktop: every call becomes one JSON line in a log file.</summary>
internal sealed class DesktopAnalytics : DesktopService
{
    readonly string logPath;
    bool debugMode;

    public DesktopAnalytics(string logPath, bool debugMode) : base(AndroidHelper.AnalyticsClassName)
    {
        this.logPath = logPath;
        this.debugMode = debugMode;
        OnVoid("startSession", Args(Int), a => Write("startSession", ("types", a[0].AsInt())));
        OnVoid("startAllSessions", None, _ => Write("startAllSessions"));
        OnVoid("endSession", None, _ => Write("endSession"));
        OnVoid("sendEvent", Args(Str, Str), a => Write("sendEvent", ("action", a[0].AsString()), ("label", a[1].AsString())));
        OnVoid("sendEvent", Args(Str, Str, Str, Long), a => Write("sendEvent",
            ("category", a[0].AsString()), ("action", a[1].AsString()), ("label", a[2].AsString()), ("value", a[3].AsLong())));
        OnVoid("sendEventByMap", Args(Str, Obj), a => Write("sendEventByMap", ("event", a[0].AsString()), ("data", MapOf(a[1]))));
        OnVoid("sendScreenEvent", Args(Str), a => Write("sendScreenEvent", ("screen", a[0].AsString())));
        OnVoid("setSubAppName", Args(Str), a => Write("setSubAppName", ("name", a[0].AsString())));
        OnVoid("setDebugMode", Args(Bool), a => { debugMode = a[0].AsBool(); Write("setDebugMode", ("debug", debugMode)); });
        On("getDebugMode", None, Bool, _ => NativeValue.Of(debugMode));
        OnVoid("setUserProperties", Args(Str, Str), a => Write("setUserProperties", ("key", a[0].AsString()), ("value", a[1].AsString())));
    }

    static Dictionary<string, string>? MapOf(NativeValue v) => v.AsObject()?.Payload switch
    {
        Dictionary<string, string> map => map,
        null when v.AsObject() == null => null,
        _ => throw new NativeCallException("sendEventByMap expects a java.util.HashMap"),
    };

    // Analytics must never stop the game: a log that cannot be written is reported, not thrown.
    void Write(string call, params (string Key, object? Value)[] fields)
    {
        var line = new Dictionary<string, object?> { ["time"] = DateTime.UtcNow.ToString("o"), ["call"] = call };
        foreach (var (key, value) in fields) line[key] = value;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            File.AppendAllText(logPath, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop native: analytics log {logPath}: {e.Message}");
        }
    }
}
