using VexaEngine.Lua;
using System.Collections;
using System.Globalization;
using Hub.Platform;
using VexaEngine;

/// <summary>
/// The one place the core and the scripts reach the device's native services. Owns the bridge
/// objects, creates each on first use, and receives the native answers as named messages on
/// its scene object "[PluginManager]".
/// </summary>
[LuaBind]
public partial class PluginManager : SingletonComponent<PluginManager>
{
    /// <summary>The one facade (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new PluginManager Instance => SingletonComponent<PluginManager>.Instance;

    public const string ObjectName = "[PluginManager]";
    public const string AdUnlockNoNetwork = "Ad_Unlock_NoNetwork";
    public const string AdLoadProblem = "Ads_loading_problem";

    public enum RequestRewardAdStatus
    {
        RequestRewardAdStatusNone = 0,
        RequestRewardAdStatusRewarding = 1,
        RequestRewardAdStatusCrossing = 2,
        RequestRewardAdStatusFailed = 3,
        RequestInterstitialReward = 4,
    }

    [LuaMember]
    public bool supportLocalization { get; set; }
    /// <summary>Texts of the two localisation tables; when unset they load from the built-in resources by name.</summary>
    public string? english;
    public string? chinese;
    Dictionary<string, string> _localization = new();
    string _currentLang = "";
    [LuaMember]
    public bool autoShowBanner { get; set; } = true;
    [LuaMember]
    public int showBannerSceneIdx { get; set; } = 1;

    MoreGameManagerScript? m_moreGamePage;
    bool m_newsblastIsShow;
    NewsBlastScript? m_newsBlast;
    bool m_isShowRate;
    RateToolScript? m_rateTool;

    [LuaMember]
    public Action<string>? OnBlowFailed { get; set; }
    [LuaMember]
    public Action<int>? OnBlowing { get; set; }
    [LuaMember]
    public Action? OnBlowSuccessfully { get; set; }

    Action<string>? _OnNetworkSuccess;
    Action<string>? _OnUserSuccess;
    [LuaMember]
    public Action<string>? OnRestoreUserSuccess { get; set; }
    [LuaMember]
    public Action<string>? OnRestoreUserFail { get; set; }

    InternalSDKManagerScript? m_internalSDk;
    AdsManagerScript? m_adsPlugin;

    [LuaMember]
    public event Action<AdType>? OnAdsShowHandler;
    [LuaMember]
    public event Action<AdType, string>? OnAdsShowWithAdIdHandler;
    [LuaMember]
    public event Action<AdType>? OnAdsRemoveHandler;
    [LuaMember]
    public event Action<AdType>? OnAdsWillRemoveHandler;
    [LuaMember]
    public event Action<string, int, bool>? OnAdsRewardHandler;
    [LuaMember]
    public Action<string, int, bool>? OnAdsRewardAction { get; set; }
    [LuaMember]
    public Action<bool>? OnInterstitialRewardAction { get; set; }
    [LuaMember]
    public event Action<AdType>? OnAdsShowTimeoutHandler;

    readonly Dictionary<AdType, bool> m_adsShowedKV = new();
    FrameTask? m_TestShowInterstitial;
    RequestRewardAdStatus _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
    bool _isCanRequestingReward = true;

    [LuaMember]
    public event Action? OnImageSaveSuccessed;
    [LuaMember]
    public event Action? OnImageSaveFailed;
    [LuaMember]
    public event Action? OnShareDidSuccessed;
    [LuaMember]
    public event Action? OnShareDidFailed;
    [LuaMember]
    public Action<string>? OnPickImageFromAlbum { get; set; }
    /// <summary>Receives the picked image decoded as a texture, or null when there is none.</summary>
    [LuaMember]
    public Action<object?>? OnPickTextureFromAlbum { get; set; }

    ShareControllerScript? m_sharePlugin;
    AnalyticsSDKScript? m_analyticsPlugin;
    [LuaMember]
    public Action<bool, string>? OnPermissionAction { get; set; }
    RuntimePermissionScript? m_permissiom;
    [LuaMember]
    public Action<bool>? OnUpgradeAction { get; set; }

    /// <summary>The global listener pause: all game audio stops while a full-screen ad shows.</summary>
    public static readonly Action<bool> ListenerPause = paused => AudioListener.Pause = paused;

    /// <summary>Pauses or resumes all game audio around full-screen ads (tests record it).</summary>
    public static Action<bool> PauseGameAudio { get; set; } = ListenerPause;

    /// <summary>Reads a text of the built-in resource store by name; null when absent (tests replace it).</summary>
    public static Func<string, string?> LoadTextResource { get; set; } = BuiltInText;

    /// <summary>Decodes picked image bytes into a texture; null when they are no picture.</summary>
    public static Func<byte[], object?> DecodeTexture { get; set; } = bytes =>
    {
        var t = new Texture2D(2, 2, TextureFormat.ARGB32, mipmaps: false);
        if (t.LoadImage(bytes)) return t;
        t.Dispose();
        return null;
    };

    static string? BuiltInText(string name) => Resources.Load<TextAsset>(name)?.Text;

    /// <summary>Runs for the instance that becomes the manager; a second one has already destroyed its own object.</summary>
    protected override void OnInit()
    {
        SceneObject.Name = ObjectName;
        SceneObject.KeepAcrossLoads = true;
        if (autoShowBanner) StartTask(ShowBannerWhenSceneReached());
        if (NativeBridge.IsAttached) _ = internalSDk;
        var en = CultureInfo.GetCultureInfo("en");
        CultureInfo.DefaultThreadCurrentCulture = en;
        CultureInfo.DefaultThreadCurrentUICulture = en;
        CultureInfo.CurrentCulture = en;
        CultureInfo.CurrentUICulture = en;
    }

    // Bridge accessors; "named" ones register this object as the receiver of their messages.
    [LuaMember]
    public InternalSDKManagerScript internalSDk
    {
        get
        {
            if (m_internalSDk == null) { m_internalSDk = new InternalSDKManagerScript(); m_internalSDk.setGameObjectNameForInternal(ObjectName); }
            return m_internalSDk;
        }
    }

    [LuaMember]
    public AdsManagerScript adsPlugin
    {
        get
        {
            if (m_adsPlugin == null) { m_adsPlugin = new AdsManagerScript(); m_adsPlugin.SetGameObjectName(ObjectName); }
            return m_adsPlugin;
        }
    }

    [LuaMember]
    public MoreGameManagerScript moreGame => m_moreGamePage ??= new MoreGameManagerScript();

    [LuaMember]
    public NewsBlastScript newsBlast
    {
        get
        {
            if (m_newsBlast == null) { m_newsBlast = new NewsBlastScript(); m_newsBlast.SetGameObjectNameForNB(ObjectName); }
            return m_newsBlast;
        }
    }

    [LuaMember]
    public RateToolScript rateTool
    {
        get
        {
            if (m_rateTool == null) { m_rateTool = new RateToolScript(); m_rateTool.SetGameObjectNameForRT(ObjectName); }
            return m_rateTool;
        }
    }

    [LuaMember]
    public ShareControllerScript sharePlugin
    {
        get
        {
            if (m_sharePlugin == null) { m_sharePlugin = new ShareControllerScript(); m_sharePlugin.SetGameObjectNameForShare(ObjectName); }
            return m_sharePlugin;
        }
    }

    [LuaMember]
    public AnalyticsSDKScript analyticsPlugin => m_analyticsPlugin ??= new AnalyticsSDKScript();

    [LuaMember]
    public RuntimePermissionScript permissiom
    {
        get
        {
            if (m_permissiom == null) { m_permissiom = RuntimePermissionScript.getInstance(); m_permissiom.setGameObjectName(ObjectName); }
            return m_permissiom;
        }
    }

    [LuaMember]
    public bool newsblastIsShow => m_newsblastIsShow;
    [LuaMember]
    public bool isShowRate => m_isShowRate;

    [LuaMember]
    public static bool netAvailable => Network.Reachability != NetworkReachability.NotReachable;
    [LuaMember]
    public static bool isWifi => Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The reward flow's state, for diagnostics and tests.</summary>
    public RequestRewardAdStatus RewardStatus => _requestingRewardAdStatus;

    [LuaMember]
    public void AddNetworkCheckCallBack(Action<string> onNetworkIsReady)
    {
        _OnNetworkSuccess = onNetworkIsReady;
        NotifyVexaIsReady();
    }

    public void NotifyVexaIsReady()
    {
        _ = adsPlugin;
        try
        {
            if (!NativeBridge.IsAttached) return;
            var sdk = AndroidHelper.Instance(AndroidHelper.VornSDKClassName);
            NativeBridge.Current!.Call(sdk, "vexaIsReady", NativeType.Void);
        }
        catch (Exception)
        {
            Log.Warning("Something is wrong while atempt to notify vexa is ready ");
        }
    }

    [LuaMember]
    public void AddUserDataCallBack(Action<string> onUserIsReady) => _OnUserSuccess = onUserIsReady;

    [LuaMember]
    public bool CanShowAdOnResume() => true;

    [LuaMember]
    public bool CheckAdIsShowed(AdType type) => m_adsShowedKV.TryGetValue(type, out var shown) && shown;

    [LuaMember]
    public bool CheckScreenAdIsShowed()
    {
        foreach (var (type, shown) in m_adsShowedKV)
            if (shown && type != AdType.AdTypeBannerAds) return true;
        return false;
    }

    [LuaMember]
    public void RemoveAllAds()
    {
        foreach (var t in new[] { AdType.AdTypeBannerAds, AdType.AdTypeCrossPromoAds, AdType.AdTypeInterstitialAds, AdType.AdTypeNativeAds, AdType.AdTypeRewardedAds })
            adsPlugin.RemoveAd(t);
    }

    [LuaMember]
    public void RateUs() => internalSDk.rateUs();
    [LuaMember]
    public bool HasRated() => rateTool.HasRated();
    [LuaMember]
    public void StartToCheckMicrophone() => internalSDk.startToCheckMicrophone();
    [LuaMember]
    public void StopCheckingMicrophone() => internalSDk.stopCheckingMicrophone();
    [LuaMember]
    public void RequestPermission() => permissiom.requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage);

    [LuaMember]
    public void QuitGame()
    {
        if (!NativeBridge.IsAttached) return;
        NativeBridge.Current!.Call(AndroidHelper.getObj(), "quitGame", NativeType.Void);
    }

    IEnumerator ShowBannerWhenSceneReached()
    {
        while (Scenes.ActiveScene.BuildIndex < showBannerSceneIdx)
            yield return new WaitSeconds(0.5f);
        adsPlugin.ShowAd(AdType.AdTypeBannerAds);
    }

    void Guarded(Action a, string prefix)
    {
        try { a(); }
        catch (Exception e) { Log.Error(prefix + e.Message); }
    }

    /// <summary>Calls each subscriber in its own guard, so one that throws keeps none of the others from running.</summary>
    static void Raise(Delegate? subscribers, string prefix, Action<Delegate> call)
    {
        if (subscribers == null) return;
        foreach (var one in subscribers.GetInvocationList())
        {
            try { call(one); }
            catch (Exception e) { Log.Error(prefix + e.Message); }
        }
    }
}
