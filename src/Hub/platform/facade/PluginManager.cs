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

    /// <summary>When true the alerts follow the system language; false (the default) keeps them in English.</summary>
    [LuaMember]
    public bool supportLocalization { get; set; }
    /// <summary>Texts of the two localisation tables; when unset they load from the built-in resources by name.</summary>
    public string? english;
    public string? chinese;
    Dictionary<string, string> _localization = new();
    string _currentLang = "";
    /// <summary>When true (the default) the banner ad is shown once a scene of build index `showBannerSceneIdx` or later is active; read when the manager starts.</summary>
    [LuaMember]
    public bool autoShowBanner { get; set; } = true;
    /// <summary>The first build index at which the banner shows by itself (1 by default).</summary>
    [LuaMember]
    public int showBannerSceneIdx { get; set; } = 1;

    MoreGameManagerScript? m_moreGamePage;
    bool m_newsblastIsShow;
    NewsBlastScript? m_newsBlast;
    bool m_isShowRate;
    RateToolScript? m_rateTool;

    /// <summary>Called with the error when the microphone check fails; the check then stops.</summary>
    [LuaMember]
    public Action<string>? OnBlowFailed { get; set; }
    /// <summary>Called with the microphone level while the check runs.</summary>
    [LuaMember]
    public Action<int>? OnBlowing { get; set; }
    /// <summary>Called when the player has blown hard enough into the microphone.</summary>
    [LuaMember]
    public Action? OnBlowSuccessfully { get; set; }

    Action<string>? _OnNetworkSuccess;
    Action<string>? _OnUserSuccess;
    /// <summary>Called with the restored user data when a restore by user id succeeds.</summary>
    [LuaMember]
    public Action<string>? OnRestoreUserSuccess { get; set; }
    /// <summary>Called with the native message when a restore by user id fails.</summary>
    [LuaMember]
    public Action<string>? OnRestoreUserFail { get; set; }

    InternalSDKManagerScript? m_internalSDk;
    AdsManagerScript? m_adsPlugin;

    /// <summary>Raised with the ad type when an ad comes up.</summary>
    [LuaMember]
    public event Action<AdType>? OnAdsShowHandler;
    /// <summary>Raised with the ad type and the ad's id when an ad comes up.</summary>
    [LuaMember]
    public event Action<AdType, string>? OnAdsShowWithAdIdHandler;
    /// <summary>Raised with the ad type after an ad has gone.</summary>
    [LuaMember]
    public event Action<AdType>? OnAdsRemoveHandler;
    /// <summary>Raised with the ad type when an ad is about to go (and again as it goes).</summary>
    [LuaMember]
    public event Action<AdType>? OnAdsWillRemoveHandler;
    /// <summary>Raised with the item name, amount and whether the ad was skipped, after the reward callback.</summary>
    [LuaMember]
    public event Action<string, int, bool>? OnAdsRewardHandler;
    /// <summary>The reward callback (item name, amount, skipped); a reward request's callback replaces it.</summary>
    [LuaMember]
    public Action<string, int, bool>? OnAdsRewardAction { get; set; }
    /// <summary>The interstitial reward callback; `ShowInterstitialRewardAd`'s callback replaces it.</summary>
    [LuaMember]
    public Action<bool>? OnInterstitialRewardAction { get; set; }
    /// <summary>Raised with the ad type when a rewarded or interstitial ad failed to play.</summary>
    [LuaMember]
    public event Action<AdType>? OnAdsShowTimeoutHandler;

    readonly Dictionary<AdType, bool> m_adsShowedKV = new();
    FrameTask? m_TestShowInterstitial;
    RequestRewardAdStatus _requestingRewardAdStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
    bool _isCanRequestingReward = true;

    /// <summary>Raised when a picture was saved to the album.</summary>
    [LuaMember]
    public event Action? OnImageSaveSuccessed;
    /// <summary>Raised when saving a picture to the album failed.</summary>
    [LuaMember]
    public event Action? OnImageSaveFailed;
    /// <summary>Raised when a share went through.</summary>
    [LuaMember]
    public event Action? OnShareDidSuccessed;
    /// <summary>Raised when a share failed or was cancelled.</summary>
    [LuaMember]
    public event Action? OnShareDidFailed;
    /// <summary>Called with the file path of the picture picked from the album (not called when the pick was cancelled).</summary>
    [LuaMember]
    public Action<string>? OnPickImageFromAlbum { get; set; }
    /// <summary>Receives the picked image decoded as a texture, or null when there is none.</summary>
    [LuaMember]
    public Action<object?>? OnPickTextureFromAlbum { get; set; }

    ShareControllerScript? m_sharePlugin;
    AnalyticsSDKScript? m_analyticsPlugin;
    /// <summary>Called with whether a permission was granted and the request code.</summary>
    [LuaMember]
    public Action<bool, string>? OnPermissionAction { get; set; }
    RuntimePermissionScript? m_permissiom;
    /// <summary>Called with whether a newer version of the app is needed, after `checkVersion`.</summary>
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
    /// <summary>The internal services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public InternalSDKManagerScript internalSDk
    {
        get
        {
            if (m_internalSDk == null) { m_internalSDk = new InternalSDKManagerScript(); m_internalSDk.setGameObjectNameForInternal(ObjectName); }
            return m_internalSDk;
        }
    }

    /// <summary>The ads services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public AdsManagerScript adsPlugin
    {
        get
        {
            if (m_adsPlugin == null) { m_adsPlugin = new AdsManagerScript(); m_adsPlugin.SetGameObjectName(ObjectName); }
            return m_adsPlugin;
        }
    }

    /// <summary>The more-games services (made on first use).</summary>
    [LuaMember]
    public MoreGameManagerScript moreGame => m_moreGamePage ??= new MoreGameManagerScript();

    /// <summary>The news page services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public NewsBlastScript newsBlast
    {
        get
        {
            if (m_newsBlast == null) { m_newsBlast = new NewsBlastScript(); m_newsBlast.SetGameObjectNameForNB(ObjectName); }
            return m_newsBlast;
        }
    }

    /// <summary>The rating services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public RateToolScript rateTool
    {
        get
        {
            if (m_rateTool == null) { m_rateTool = new RateToolScript(); m_rateTool.SetGameObjectNameForRT(ObjectName); }
            return m_rateTool;
        }
    }

    /// <summary>The share services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public ShareControllerScript sharePlugin
    {
        get
        {
            if (m_sharePlugin == null) { m_sharePlugin = new ShareControllerScript(); m_sharePlugin.SetGameObjectNameForShare(ObjectName); }
            return m_sharePlugin;
        }
    }

    /// <summary>The analytics services (made on first use).</summary>
    [LuaMember]
    public AnalyticsSDKScript analyticsPlugin => m_analyticsPlugin ??= new AnalyticsSDKScript();

    /// <summary>The runtime permission services (made on first use, answering to this manager).</summary>
    [LuaMember]
    public RuntimePermissionScript permissiom
    {
        get
        {
            if (m_permissiom == null) { m_permissiom = RuntimePermissionScript.getInstance(); m_permissiom.setGameObjectName(ObjectName); }
            return m_permissiom;
        }
    }

    /// <summary>Whether the news page is showing.</summary>
    [LuaMember]
    public bool newsblastIsShow => m_newsblastIsShow;
    /// <summary>Whether the store's rating page is showing.</summary>
    [LuaMember]
    public bool isShowRate => m_isShowRate;

    /// <summary>Whether the network is reachable.</summary>
    [LuaMember]
    public static bool netAvailable => Network.Reachability != NetworkReachability.NotReachable;
    /// <summary>Whether the network is reached through a local network (Wi-Fi or cable).</summary>
    [LuaMember]
    public static bool isWifi => Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The reward flow's state, for diagnostics and tests.</summary>
    public RequestRewardAdStatus RewardStatus => _requestingRewardAdStatus;

    /// <summary>Sets the function called once with the native message when the network is ready, and tells the native side the hub is ready.</summary>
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

    /// <summary>Sets the function called once with the user data when the native side has it ready.</summary>
    [LuaMember]
    public void AddUserDataCallBack(Action<string> onUserIsReady) => _OnUserSuccess = onUserIsReady;

    /// <summary>Always true.</summary>
    [LuaMember]
    public bool CanShowAdOnResume() => true;

    /// <summary>Whether an ad of this type is up.</summary>
    [LuaMember]
    public bool CheckAdIsShowed(AdType type) => m_adsShowedKV.TryGetValue(type, out var shown) && shown;

    /// <summary>Whether a full-screen ad (any type but the banner) is up.</summary>
    [LuaMember]
    public bool CheckScreenAdIsShowed()
    {
        foreach (var (type, shown) in m_adsShowedKV)
            if (shown && type != AdType.AdTypeBannerAds) return true;
        return false;
    }

    /// <summary>Takes every ad type away.</summary>
    [LuaMember]
    public void RemoveAllAds()
    {
        foreach (var t in new[] { AdType.AdTypeBannerAds, AdType.AdTypeCrossPromoAds, AdType.AdTypeInterstitialAds, AdType.AdTypeNativeAds, AdType.AdTypeRewardedAds })
            adsPlugin.RemoveAd(t);
    }

    /// <summary>Opens the native rating prompt.</summary>
    [LuaMember]
    public void RateUs() => internalSDk.rateUs();
    /// <summary>Whether the player has rated the app.</summary>
    [LuaMember]
    public bool HasRated() => rateTool.HasRated();
    /// <summary>Starts the microphone check; `OnBlowing`, `OnBlowSuccessfully` and `OnBlowFailed` hear it.</summary>
    [LuaMember]
    public void StartToCheckMicrophone() => internalSDk.startToCheckMicrophone();
    /// <summary>Stops the microphone check.</summary>
    [LuaMember]
    public void StopCheckingMicrophone() => internalSDk.stopCheckingMicrophone();
    /// <summary>Asks for the storage write permission (request code 100); `OnPermissionAction` hears the answer.</summary>
    [LuaMember]
    public void RequestPermission() => permissiom.requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage);

    /// <summary>Asks the native side to quit the app; nothing without a native layer.</summary>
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
