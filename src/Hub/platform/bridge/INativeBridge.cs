namespace Hub.Platform;

/// <summary>
/// The one way down to the device's native classes: classes by their exact names, their static
/// objects, methods by exact name with typed arguments and results. Failures surface as exceptions
/// (usually <see cref="NativeCallException"/>); nothing here swallows them.
/// </summary>
public interface INativeBridge
{
    /// <summary>The object in a static field of a class ("instance" for the service singletons); null when unset.</summary>
    NativeObject? GetStatic(string className, string field);

    /// <summary>The app's current activity, fetched anew on every call.</summary>
    NativeObject? CurrentActivity();

    NativeObject NewObject(string className, params NativeValue[] args);

    NativeMethodId GetMethod(NativeObject target, string name, string signature);

    /// <summary>Calls a method by name; <paramref name="result"/> is the type the caller expects back.</summary>
    NativeValue Call(NativeObject target, string method, NativeType result, params NativeValue[] args);

    /// <summary>Calls a method found by <see cref="GetMethod"/>.</summary>
    NativeValue Call(NativeObject target, NativeMethodId method, NativeType result, params NativeValue[] args);

    /// <summary>Gives back a reference the caller no longer needs.</summary>
    void Release(NativeObject obj);
}
