using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// One native class of the desktop layer. Methods are resolved by name and argument types, the way
/// a device resolves them; a call that matches none is refused. Methods the desktop cannot honour
/// yet answer the zero value of their type, and say so once in the log.
/// </summary>
internal abstract class DesktopService(string className)
{
    readonly Dictionary<string, (NativeType Result, Func<NativeValue[], NativeValue> Run)> methods = new();
    readonly HashSet<string> reportedUnbuilt = new();

    public string ClassName { get; } = className;

    /// <summary>The scene object that answers go to, as registered by the scripts.</summary>
    public string? Receiver { get; protected set; }

    protected void On(string method, NativeType[] args, NativeType result, Func<NativeValue[], NativeValue> run)
        => methods[Key(method, args)] = (result, run);

    protected void OnVoid(string method, NativeType[] args, Action<NativeValue[]> run)
        => On(method, args, NativeType.Void, a => { run(a); return NativeValue.Void; });

    protected void Unbuilt(string method, NativeType[] args, NativeType result)
    {
        var key = Key(method, args);
        methods[key] = (result, _ =>
        {
            if (reportedUnbuilt.Add(key)) Log.Info($"desktop native: {ClassName}.{key} is not available on the desktop yet");
            return NativeValue.DefaultOf(result);
        });
    }

    // Short names that do not clash with System.String, System.Object and System.Void.
    protected const NativeType NoResult = NativeType.Void;
    protected const NativeType Str = NativeType.String;
    protected const NativeType Obj = NativeType.Object;

    protected static NativeType[] None => [];
    protected static NativeType[] Args(params NativeType[] types) => types;

    public NativeValue Invoke(string method, NativeType result, NativeValue[] args)
    {
        var key = Key(method, args.Select(a => a.Type).ToArray());
        if (!methods.TryGetValue(key, out var m))
            throw new NativeCallException($"{ClassName} has no method {key}");
        if (m.Result != result)
            throw new NativeCallException($"{ClassName}.{key} returns {m.Result}, not {result}");
        return m.Run(args);
    }

    /// <summary>Sends an answer the way a device does: later, on the main thread, to the registered receiver.</summary>
    protected void Answer(string method, string arg)
    {
        var receiver = Receiver;
        if (string.IsNullOrEmpty(receiver))
        {
            Log.Warning($"desktop native: {ClassName} has no receiver for {method}");
            return;
        }
        MainThread.Post(() => NativeMessages.Send(receiver, method, arg));
    }

    static string Key(string method, NativeType[] args) => method + "(" + string.Join(",", args) + ")";
}
