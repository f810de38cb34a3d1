namespace Hub.Platform;

/// <summary>Typed calls on a native object through the attached layer.</summary>
public static class NativeCalls
{
    public static void Call(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.Void, args);

    /// <summary>A null text from the native side reads as empty, the same as its default.</summary>
    public static string CallString(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.String, args).AsString() ?? "";

    /// <summary>For the few callers that tell a null text from an empty one.</summary>
    public static string? CallNullableString(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.String, args).AsString();

    public static bool CallBool(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.Bool, args).AsBool();

    public static int CallInt(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.Int, args).AsInt();

    public static float CallFloat(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.Float, args).AsFloat();

    public static long CallLong(this NativeObject obj, string method, params NativeValue[] args)
        => NativeBridge.Require().Call(obj, method, NativeType.Long, args).AsLong();
}
