namespace Hub.Platform;

/// <summary>The value kinds that cross the native bridge, as arguments or results.</summary>
public enum NativeType { Void, String, Bool, Int, Float, Long, Object }
