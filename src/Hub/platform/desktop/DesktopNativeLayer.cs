using System.Globalization;

namespace Hub.Platform.Desktop;

/// <summary>
/// The desktop player's native layer, behind the same class and method names a phone's native
/// side has. Strings and maps are managed objects here; releasing them is a no-op.
/// </summary>
public sealed class DesktopNativeLayer : INativeBridge
{
    public const string AnalyticsLogName = "analytics.log";

    readonly Dictionary<string, DesktopService> services = new();
    readonly DesktopActivity activity;

    /// <param name="networkProbe">How the machine's network is looked at; the real interfaces when null.</param>
    /// <param name="analyticsLog">Where analytics lines go; the persistent data folder when null.</param>
    public DesktopNativeLayer(DesktopNativeSettings settings, Func<bool>? networkProbe = null, string? analyticsLog = null)
    {
        Settings = settings;
        var probe = networkProbe ?? DesktopStartupNotice.MachineHasNetwork;
        var ads = new DesktopAds(settings);
        Dialogs = new DesktopDialogs(settings);
        Ads = ads;
        // The data folder as it is when asked: the player (and tests) set it after making the layer.
        var internals = new DesktopInternalServices(settings, probe, Dialogs, static () => VexaEngine.AppPaths.PersistentData);
        Pages = internals.Pages;
        Microphone = internals.Microphone;
        Add(internals);
        Add(ads);
        Add(new DesktopStartupNotice(ads, probe));
        Add(new DesktopAnalytics(analyticsLog ?? Path.Combine(VexaEngine.AppPaths.PersistentData, AnalyticsLogName), settings.TestMode));
        Add(new DesktopPermissions());
        Add(new DesktopMoreGames(internals.Pages));
        activity = new DesktopActivity(() => QuitRequested);
    }

    public DesktopNativeSettings Settings { get; }

    internal DesktopDialogs Dialogs { get; }
    internal DesktopAds Ads { get; }
    internal DesktopPages Pages { get; }
    internal DesktopMicrophone Microphone { get; }

    /// <summary>Raised when the scripts quit the game; the player closes its window.</summary>
    public event Action? QuitRequested;

    /// <summary>The last answer of the scripts to whether interstitials may show.</summary>
    public bool CanShowInterstitial => activity.CanShowAd;

    void Add(DesktopService s) => services.Add(s.ClassName, s);

    public NativeObject? GetStatic(string className, string field)
    {
        if (!services.TryGetValue(className, out var service))
            throw new NativeCallException($"no native class {className}");
        if (field != AndroidHelper.InstanceField)
            throw new NativeCallException($"{className} has no static field {field}");
        return new NativeObject(className, service);
    }

    public NativeObject? CurrentActivity() => new(DesktopActivity.ActivityClassName, activity);

    public NativeObject NewObject(string className, params NativeValue[] args)
    {
        if (className == AndroidHelper.HashMapClassName && args.Length == 0)
            return new NativeObject(className, new Dictionary<string, string>());
        if (className == AndroidHelper.StringClassName && args.Length == 1 && args[0].Type == NativeType.String)
            return new NativeObject(className, args[0].AsString());
        throw new NativeCallException($"cannot make {className}({string.Join(", ", args.Select(a => a.Type))})");
    }

    public NativeMethodId GetMethod(NativeObject target, string name, string signature)
    {
        if (target.ClassName == AndroidHelper.HashMapClassName && name == AndroidHelper.PutMethod && signature == AndroidHelper.PutSignature)
            return new NativeMethodId(target.ClassName, name, signature);
        throw new NativeCallException($"{target.ClassName} has no method {name} {signature}");
    }

    public NativeValue Call(NativeObject target, string method, NativeType result, params NativeValue[] args)
    {
        if (target.Payload is DesktopService service) return service.Invoke(method, result, args);
        throw new NativeCallException($"{target.ClassName} has no method {method}");
    }

    public NativeValue Call(NativeObject target, NativeMethodId method, NativeType result, params NativeValue[] args)
    {
        if (method.Name == AndroidHelper.PutMethod && target.Payload is Dictionary<string, string> map
            && result == NativeType.Object && args.Length == 2)
        {
            var key = TextOf(args[0]);
            map.TryGetValue(key, out var previous);
            map[key] = TextOf(args[1]);
            return NativeValue.Of(previous == null ? null : new NativeObject(AndroidHelper.StringClassName, previous));
        }
        throw new NativeCallException($"{target.ClassName} cannot call {method.Name} {method.Signature}");
    }

    public void Release(NativeObject obj) { }

    static string TextOf(NativeValue v) => v.AsObject()?.Payload as string
        ?? throw new NativeCallException("put expects two java.lang.String objects");

    /// <summary>The settings from the player's settings file, then the layer over them.</summary>
    public static DesktopNativeLayer FromSettingsFile(string? path = null)
        => new(DesktopNativeSettings.Load(path ?? DesktopNativeSettings.DefaultPath));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"desktop native layer ({services.Count} classes)");
}
