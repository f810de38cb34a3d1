namespace Hub.Platform;

/// <summary>A native call that cannot be made: missing class, method or static field, or a wrong type.</summary>
public sealed class NativeCallException(string message) : Exception(message);
