namespace Hub.Packages;

/// <summary>
/// The native and analytics services the package flows call, in one place so that a desktop run
/// and the tests can answer them. By default they go to the platform scripts.
/// </summary>
public static class PackageServices
{
    static readonly InternalSDKManagerScript Internal = new();
    static readonly AnalyticsSDKScript Analytics = new();

    public static Func<bool> IsInChina = DefaultIsInChina;
    public static Func<string> GetMainAppUrls = DefaultGetMainAppUrls;
    public static Action<string> Toast = DefaultToast;
    public static Action<string, Dictionary<string, string>> SendEvent = DefaultSendEvent;

    /// <summary>The application identifier; a build whose identifier ends in ".hw" uses the Huawei branch of the server.</summary>
    public static string ApplicationIdentifier = AppConst.appKey;

    public static bool IsHuaweiBuild
    {
        get
        {
            int dot = ApplicationIdentifier.LastIndexOf('.');
            return dot >= 0 && ApplicationIdentifier[dot..] == ".hw";
        }
    }

    static bool DefaultIsInChina() => Internal.isInCN();
    static string DefaultGetMainAppUrls() => Internal.getMainAppUrls();
    static void DefaultToast(string text) => Internal.makeToast(text);
    static void DefaultSendEvent(string name, Dictionary<string, string> data) => Analytics.SendEvent(name, data);

    internal static void Reset()
    {
        IsInChina = DefaultIsInChina;
        GetMainAppUrls = DefaultGetMainAppUrls;
        Toast = DefaultToast;
        SendEvent = DefaultSendEvent;
        ApplicationIdentifier = AppConst.appKey;
    }
}
