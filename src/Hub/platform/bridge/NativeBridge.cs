namespace Hub.Platform;

/// <summary>
/// Which native layer is attached. With none, every script method stays off the native side and
/// answers its fixed default; a device (or the desktop player) attaches its layer at start-up.
/// </summary>
public static class NativeBridge
{
    public static INativeBridge? Current { get; private set; }

    public static bool IsAttached => Current != null;

    /// <summary>Attaches a layer (null detaches). Cached native objects belong to the old layer and are dropped.</summary>
    public static void Attach(INativeBridge? bridge)
    {
        Current = bridge;
        AndroidHelper.ClearCache();
    }

    /// <summary>The attached layer, for code that has already passed the gate.</summary>
    internal static INativeBridge Require()
        => Current ?? throw new InvalidOperationException("no native layer is attached");
}
