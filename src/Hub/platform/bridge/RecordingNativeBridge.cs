namespace Hub.Platform;

/// <summary>
/// A native layer for tests: records every step in order and answers from a script. Unscripted
/// calls answer the zero value of the requested type; static fields and the activity answer a
/// fresh handle of the class.
/// </summary>
public sealed class RecordingNativeBridge : INativeBridge
{
    readonly List<NativeCall> calls = new();
    readonly Dictionary<(string Class, string Method), Func<NativeCall, NativeValue>> answers = new();

    public const string ActivityClass = "activity";

    public IReadOnlyList<NativeCall> Calls => calls;

    /// <summary>Only the method calls (by name or by looked-up id), which is what most checks want.</summary>
    public IReadOnlyList<NativeCall> MethodCalls => calls.Where(c => c.Kind == NativeCallKind.Call).ToList();

    /// <summary>Raised for a call before it is answered; a test can throw here to play a failing device.</summary>
    public Action<NativeCall>? OnCall { get; set; }

    public RecordingNativeBridge Returns(string className, string method, NativeValue value)
        => Returns(className, method, _ => value);

    public RecordingNativeBridge Returns(string className, string method, Func<NativeCall, NativeValue> answer)
    {
        answers[(className, method)] = answer;
        return this;
    }

    public void Clear() => calls.Clear();

    public NativeObject? GetStatic(string className, string field)
    {
        var obj = new NativeObject(className);
        Record(new NativeCall(NativeCallKind.GetStatic, className, field, null, NativeType.Object, [], obj));
        return obj;
    }

    public NativeObject? CurrentActivity()
    {
        var obj = new NativeObject(ActivityClass);
        Record(new NativeCall(NativeCallKind.CurrentActivity, ActivityClass, "", null, NativeType.Object, [], obj));
        return obj;
    }

    public NativeObject NewObject(string className, params NativeValue[] args)
    {
        var obj = new NativeObject(className);
        Record(new NativeCall(NativeCallKind.NewObject, className, "<init>", null, NativeType.Object, args, obj));
        return obj;
    }

    public NativeMethodId GetMethod(NativeObject target, string name, string signature)
    {
        Record(new NativeCall(NativeCallKind.GetMethod, target.ClassName, name, signature, NativeType.Void, [], target));
        return new NativeMethodId(target.ClassName, name, signature);
    }

    public NativeValue Call(NativeObject target, string method, NativeType result, params NativeValue[] args)
        => Answer(new NativeCall(NativeCallKind.Call, target.ClassName, method, null, result, args, target));

    public NativeValue Call(NativeObject target, NativeMethodId method, NativeType result, params NativeValue[] args)
        => Answer(new NativeCall(NativeCallKind.Call, target.ClassName, method.Name, method.Signature, result, args, target));

    public void Release(NativeObject obj)
        => Record(new NativeCall(NativeCallKind.Release, obj.ClassName, "", null, NativeType.Void, [], obj));

    NativeValue Answer(NativeCall call)
    {
        Record(call);
        var value = answers.TryGetValue((call.ClassName, call.Member), out var answer)
            ? answer(call)
            : NativeValue.DefaultOf(call.Result);
        if (value.Type != call.Result)
            throw new NativeCallException($"{call.ClassName}.{call.Member} answers {value.Type}, caller expects {call.Result}");
        return value;
    }

    void Record(NativeCall call)
    {
        calls.Add(call);
        OnCall?.Invoke(call);
    }
}
