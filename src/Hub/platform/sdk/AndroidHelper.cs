using Hub.Platform;

/// <summary>
/// The native class names, one cached service object per class, the current activity and the
/// string map conversion. Objects are fetched on first use and kept without locking (main thread only).
/// </summary>
public static class AndroidHelper
{
    public const string InternalClassName = "com.common.android.InternalInterfaceManager";
    public const string AdsClassName = "com.common.android.ads.AdsManager";
    public const string AnalyticsClassName = "com.common.android.analyticscenter.AnalyticsManager";
    public const string PermissionClassName = "com.common.android.permission.PermissionHelper";
    public const string MoreGamesClassName = "com.common.android.moregame.MoreGames";
    public const string VornSDKClassName = "com.common.android.utils.VornSDK";
    public const string InstanceField = "instance";

    public const string HashMapClassName = "java.util.HashMap";
    public const string StringClassName = "java.lang.String";
    public const string PutMethod = "put";
    public const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    static NativeObject? internalJavaObj;
    static NativeObject? adsManagerJavaObj;
    static NativeObject? analyticsManagerJavaObj;
    static NativeObject? permissonManagerJavaObj;
    static NativeObject? moregameManagerJavaObj;

    public static NativeObject InternalJavaObj => internalJavaObj ??= Instance(InternalClassName);
    public static NativeObject AdsManagerJavaObj => adsManagerJavaObj ??= Instance(AdsClassName);
    public static NativeObject AnalyticsManagerJavaObj => analyticsManagerJavaObj ??= Instance(AnalyticsClassName);
    public static NativeObject PermissonManagerJavaObj => permissonManagerJavaObj ??= Instance(PermissionClassName);
    public static NativeObject MoregameManagerJavaObj => moregameManagerJavaObj ??= Instance(MoreGamesClassName);

    /// <summary>The static "instance" of a native class; a class without one is a fault of the native side.</summary>
    public static NativeObject Instance(string className)
        => NativeBridge.Require().GetStatic(className, InstanceField)
           ?? throw new NativeCallException($"{className} has no static {InstanceField}");

    /// <summary>The current activity, fetched anew each time (it changes when the app is recreated).</summary>
    public static NativeObject getObj()
        => NativeBridge.Require().CurrentActivity()
           ?? throw new NativeCallException("no current activity");

    /// <summary>A new native HashMap holding the pairs of <paramref name="dic"/>, in its enumeration order.</summary>
    public static NativeObject javaMapFromDic(Dictionary<string, string>? dic) => MapFromDic(dic);

    // Shared with the analytics adapter, which keeps its own entry point to the same conversion.
    internal static NativeObject MapFromDic(Dictionary<string, string>? dic)
    {
        var bridge = NativeBridge.Require();
        var map = bridge.NewObject(HashMapClassName);
        var put = bridge.GetMethod(map, PutMethod, PutSignature);
        if (dic == null) return map;
        foreach (var (key, value) in dic)
        {
            var k = bridge.NewObject(StringClassName, NativeValue.Of(key));
            var v = bridge.NewObject(StringClassName, NativeValue.Of(value));
            bridge.Call(map, put, NativeType.Object, NativeValue.Of(k), NativeValue.Of(v));
            bridge.Release(k);
            bridge.Release(v);
        }
        return map;
    }

    internal static void ClearCache()
        => internalJavaObj = adsManagerJavaObj = analyticsManagerJavaObj = permissonManagerJavaObj = moregameManagerJavaObj = null;
}
