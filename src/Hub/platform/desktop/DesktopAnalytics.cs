/*
 * Turns calls made by native method name into lines of a log file. The constructor registers a
 * handler per method name and parameter list; a handler unpacks its arguments and hands them to
 * Write as named fields. Write has Line build the JSON text, then appends it to the file at
 * logPath. The debug flag is the state that changes between calls.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using VexaEngine;
using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>Analytics on the desktop: every call becomes one JSON line in a log file.</summary>
internal sealed class DesktopAnalytics : DesktopService
{
    readonly string logPath;
    /// <summary>
    /// Starts from the constructor's argument and is changed by setDebugMode. It is only stored and
    /// reported back: lines are written whether it is true or false.
    /// </summary>
    bool debugMode;

    public DesktopAnalytics(string logPath, bool debugMode) : base(AndroidHelper.AnalyticsClassName)
    {
        this.logPath = logPath;
        this.debugMode = debugMode;
        OnVoid("startSession", Args(Int), a => Write("startSession", ("types", a[0].AsInt())));
        OnVoid("startAllSessions", None, _ => Write("startAllSessions"));
        OnVoid("endSession", None, _ => Write("endSession"));
        OnVoid("sendEvent", Args(Str, Str), a => Write("sendEvent", ("action", a[0].AsString()), ("label", a[1].AsString())));
        // Same name as the handler above, told apart by its parameter list, so the fields in the
        // log show which form was called.
        OnVoid("sendEvent", Args(Str, Str, Str, Long), a => Write("sendEvent",
            ("category", a[0].AsString()), ("action", a[1].AsString()), ("label", a[2].AsString()), ("value", a[3].AsLong())));
        OnVoid("sendEventByMap", Args(Str, Obj), a => Write("sendEventByMap", ("event", a[0].AsString()), ("data", MapOf(a[1]))));
        OnVoid("sendScreenEvent", Args(Str), a => Write("sendScreenEvent", ("screen", a[0].AsString())));
        OnVoid("setSubAppName", Args(Str), a => Write("setSubAppName", ("name", a[0].AsString())));
        // The flag is set before Write, so the line records the new value.
        OnVoid("setDebugMode", Args(Bool), a => { debugMode = a[0].AsBool(); Write("setDebugMode", ("debug", debugMode)); });
        On("getDebugMode", None, Bool, _ => NativeValue.Of(debugMode));
        OnVoid("setUserProperties", Args(Str, Str), a => Write("setUserProperties", ("key", a[0].AsString()), ("value", a[1].AsString())));
    }

    /// <summary>
    /// A null object gives null, logged as "data":null. An object whose payload is null or another
    /// type throws, and since this runs before Write, no line is logged for that call.
    /// </summary>
    static Dictionary<string, string>? MapOf(NativeValue v) => v.AsObject()?.Payload switch
    {
        Dictionary<string, string> map => map,
        null when v.AsObject() == null => null,
        _ => throw new NativeCallException("sendEventByMap expects a java.util.HashMap"),
    };

    // Analytics must never stop the game: a log that cannot be written is reported, not thrown.
    void Write(string call, params (string Key, object? Value)[] fields)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            // The writer does not indent and escapes line breaks inside strings, so the "\n" added
            // here is the only one and each record stays on one line.
            File.AppendAllText(logPath, Line(call, fields) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop native: analytics log {logPath}: {e.Message}");
        }
    }

    // One JSON object per call, written by hand: the reflection serializer's first use costs a launch
    // tens of milliseconds for a line of a few known kinds of value.
    static string Line(string call, (string Key, object? Value)[] fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it into the buffer, so the text must be read after this
        // block ends.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o"));
            w.WriteString("call", call);
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case null: w.WriteNullValue(); break;
                    case string text: w.WriteStringValue(text); break;
                    case bool flag: w.WriteBooleanValue(flag); break;
                    case int number: w.WriteNumberValue(number); break;
                    case long number: w.WriteNumberValue(number); break;
                    // Nested in its own object, so a map key such as "time" cannot clash with the
                    // record's own.
                    case Dictionary<string, string> map:
                        w.WriteStartObject();
                        foreach (var (k, v) in map) w.WriteString(k, v);
                        w.WriteEndObject();
                        break;
                    // Write's catch does not cover this exception, so a handler passing a new kind
                    // of value needs a case above.
                    default: throw new InvalidOperationException("analytics field " + key + " of an unexpected kind: " + value.GetType().Name);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
