/*
 * Sends random named messages to the plugin manager's scene object and reports a failure if an
 * exception is logged. Setup finds the handlers by reflection and fills unset callbacks with
 * delegates that do nothing. GenerateText writes the message name, a newline and the payload, and
 * RunText splits the text at the first newline again, so the two must agree on that form. Both
 * need the list of messages, so Setup goes first.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>
/// The native layer's answers: a named message with a text (mostly JSON) sent to the scene object
/// "[PluginManager]", as the phone's side sends them. Every handler is reached, with every callback
/// of the manager set, and none may let an exception out or log one.
/// </summary>
public sealed class NativePayloadTarget : JsonTarget
{
    public override string Name => "native-payloads";
    public override string What => "native answer messages to [PluginManager] (their JSON payloads)";

    HeadlessHost? host;
    SceneObject? receiver;
    string[] messages = [];

    static readonly string[] Fields = ["path", "adType", "type", "state", "volume", "error", "code", "status", "reward", "amount", "name", "url", "msg", "result", "placement", "rewardName", "rewardAmount"];

    public override void Setup()
    {
        host = new HeadlessHost();
        AppPaths.PersistentData = Directory.CreateTempSubdirectory("vexa-fuzz-native-").FullName;
        var pm = PluginManager.Instance;
        receiver = pm.SceneObject;
        // A handler is a public void method with one string, declared by the class itself;
        // IsSpecialName leaves out property setters, which have the same shape. Reflection
        // promises no order, so the names are sorted to keep a given draw on a given message.
        messages = typeof(PluginManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string) && !m.IsSpecialName && m.Name != "SetLanguage")
            .Select(m => m.Name).Order(StringComparer.Ordinal).ToArray();
        // Every callback the scripts could set is set, so that the handlers go all the way.
        foreach (var e in typeof(PluginManager).GetEvents(BindingFlags.Public | BindingFlags.Instance))
            if (Nothing(e.EventHandlerType!) is { } d) e.AddEventHandler(pm, d);
        // Delegate fields are filled only while null. The backing field of an event set just above
        // is no longer null, so it is passed over here.
        foreach (var f in typeof(PluginManager).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(pm) == null && Nothing(f.FieldType) is { } d) f.SetValue(pm, d);
        foreach (var p in typeof(PluginManager).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.CanWrite && p.GetValue(pm) == null && Nothing(p.PropertyType) is { } d) p.SetValue(pm, d);
    }

    /// <summary>A delegate of the type that does nothing (and answers the default).</summary>
    static Delegate? Nothing(Type t)
    {
        // The bare Delegate and MulticastDelegate types have no Invoke, so null is returned and
        // the callers skip the member. For a delegate from string to int, the result takes a
        // string and answers 0.
        var invoke = t.GetMethod("Invoke");
        if (invoke == null) return null;
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(t, body, ps).Compile();
    }

    protected override string GenerateText(FuzzRandom r)
    {
        var message = r.Pick(messages);
        string payload;
        if (r.Chance(0.1)) payload = r.Pick(new[] { "", "true", "false", "0", "1", "null", "[]", "not json", "{", "2724" });
        else
        {
            var sb = new StringBuilder("{");
            // Distinct keeps a key from appearing twice; with no draws the payload is {}.
            var fields = Enumerable.Range(0, r.Int(0, 6)).Select(_ => r.Pick(Fields)).Distinct().ToList();
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Quote(fields[i])).Append(':').Append(Value(r, fields[i]));
            }
            payload = sb.Append('}').ToString();
        }
        return message + "\n" + payload;
    }

    /// <summary>
    /// The first arm turns number texts such as 007 or NaN, which JSON does not allow bare, into 1.
    /// Draw 4 gives a path only for the path field and otherwise falls to the last arm, a quoted
    /// word, as draw 7 does.
    /// </summary>
    static string Value(FuzzRandom r, string field) => r.Int(8) switch
    {
        0 => r.NumberText() is var n && double.TryParse(n, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _) && !n.Contains(' ') && n.Length > 0 && n != "NaN" && n != "Infinity" && !n.StartsWith("0x") && !n.StartsWith("007") ? n : "1",
        1 => Quote(r.NumberText()),
        2 => r.Chance(0.5) ? "true" : "false",
        3 => "null",
        4 when field == "path" => Quote(r.Pick(new[] { "/dev/zero", "/tmp", "/nonexistent/pic.png", "//tmp//x.png", "", "../../etc/passwd" })),
        5 => "[" + r.Int(-5, 5) + "]",
        6 => "{\"nested\":" + r.Int(100) + "}",
        _ => Quote(r.Word()),
    };

    protected override Outcome RunText(string text, bool wellFormed)
    {
        int nl = text.IndexOf('\n');
        var message = nl < 0 ? text : text[..nl];
        var payload = nl < 0 ? "" : text[(nl + 1)..];
        // Damage may have hit the name, so an unknown one is mapped to one of the list by
        // remainder, and the payload still reaches a handler.
        if (Array.IndexOf(messages, message) < 0) message = messages[Math.Abs(message.GetHashCode(StringComparison.Ordinal)) % messages.Length];
        using var logs = Log.Capture();
        receiver!.SendNamedMessage(message, payload);
        // The frame runs before the logs are read, so an exception logged during it counts too.
        host!.RunFrames(1);
        var thrown = logs.Entries.FirstOrDefault(e => e.Level == LogLevel.Exception);
        if (thrown.Message != null) return Outcome.Broken($"{message}: an exception was logged: {thrown.Message.Split('\n')[0]}");
        bool refused = logs.Entries.Any(e => e.Message.Contains("payload refused", StringComparison.Ordinal));
        return refused ? Outcome.Refuse("payload refused") : Outcome.Accept("handled");
    }
}
