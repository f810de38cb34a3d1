using Hub.Platform;

namespace Hub.Tests.App;

/// <summary>A recording native layer attached for one test; detached again on dispose.</summary>
public sealed class AttachedNativeLayer : IDisposable
{
    public RecordingNativeBridge Native { get; } = new();

    public AttachedNativeLayer() => NativeBridge.Attach(Native);

    public void Dispose() => NativeBridge.Attach(null);

    /// <summary>Method calls on one native class, as "method(arg, arg)" with text arguments shown plainly.</summary>
    public List<string> CallsOn(string className)
        => Native.MethodCalls.Where(c => c.ClassName == className)
            .Select(c => c.Member + "(" + string.Join(", ", c.Args.Select(Show)) + ")").ToList();

    /// <summary>Each analytics event sent with a map, with the pairs put into that map.</summary>
    public List<(string Event, List<(string Key, string Value)> Pairs)> MapEvents()
    {
        var events = new List<(string, List<(string, string)>)>();
        var pairs = new List<(string, string)>();
        var texts = new List<string>();
        foreach (var c in Native.Calls)
        {
            if (c.Kind == NativeCallKind.NewObject && c.ClassName == AndroidHelper.HashMapClassName) { pairs = new(); texts.Clear(); }
            else if (c.Kind == NativeCallKind.NewObject && c.ClassName == AndroidHelper.StringClassName) texts.Add(c.Args[0].AsString() ?? "");
            else if (c.Kind == NativeCallKind.Call && c.Member == AndroidHelper.PutMethod) { pairs.Add((texts[^2], texts[^1])); }
            else if (c.Kind == NativeCallKind.Call && c.Member == "sendEventByMap") events.Add((c.Args[0].AsString() ?? "", pairs));
        }
        return events;
    }

    /// <summary>The same, each as "event{key=value, ...}".</summary>
    public List<string> MapEventTexts()
        => MapEvents().Select(e => e.Event + "{" + string.Join(", ", e.Pairs.Select(p => p.Key + "=" + p.Value)) + "}").ToList();

    static string Show(NativeValue v) => v.Type == NativeType.String ? v.AsString() ?? "null" : v.ToString();
}
