/*
 * Checks by reflection that each service class offers the members its callers use, without running
 * the services' work. Each test names a class and chains calls on AccessPoint, which throws at the
 * first member that is absent or has another shape. ServiceFact skips a test while its class
 * cannot be found, whereas a plain Fact always runs. The last two tests turn the checker on a
 * sample service and on wrong shapes, to show that it passes and fails where it should.
 */
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>
/// How the launch, the return to the main app and the utilities reach each service, and the
/// members they rely on. Each service's owner fills in the behaviour; these checks hold them to
/// the names and shapes the callers use.
/// </summary>
public sealed class ServiceAccessPointTests : HostTest
{
    /// <summary>
    /// The name appears twice on purpose: the attribute uses it to decide on skipping, the
    /// AccessPoint to find the type, so both must change together. Types are compared for equality,
    /// so an OnProgress of type Action&lt;double&gt; would fail.
    /// </summary>
    [ServiceFact("AppUpdateAndDownloader")]
    public void Update_manager()
        => new AccessPoint("AppUpdateAndDownloader")
            .IsSingletonComponent(isInitedIsMethod: false)
            .Value("OnProgress", false, typeof(Action<float>))
            .Value("OnComplete", false, typeof(Action<string>))
            .Value("OnNoUpdate", false, typeof(Action))
            .Value("OnFail", false, typeof(Action<string>))
            .Method("InitGame", false, typeof(void))
            .Method("InitSubApp", false, typeof(void))
            .Method("UpdateGame", false, typeof(void), typeof(string), typeof(int))
            .Method("CancelDownload", false, typeof(void));

    /// <summary>
    /// A null stands for any type, but the number of parameters still counts: LoadAsset must take
    /// three. The cast in DisposeAll makes the null one parameter of any type; a bare null would be
    /// taken as the whole params array.
    /// </summary>
    [ServiceFact("AssetBundleManager")]
    public void Asset_bundle_manager()
        => new AccessPoint("AssetBundleManager")
            .IsSingletonComponent(isInitedIsMethod: true)
            .Method("LoadAsset", false, null, typeof(string), null, null)
            .Method("DisposeAll", false, null, (Type?)null);

    [ServiceFact("ResManager")]
    public void Resource_manager()
        => new AccessPoint("ResManager")
            .IsSingletonComponent(isInitedIsMethod: true)
            .Method("DisposeAll", false, null, typeof(bool));

    /// <summary>
    /// Only the static string is required; the class need not be a component.
    /// </summary>
    [ServiceFact("PathUtil")]
    public void Packaged_assets_address()
        => new AccessPoint("PathUtil").Value("streamingAssetPath", true, typeof(string));

    /// <summary>
    /// CallFunction must have two parameters, the second of any type. A params array there counts
    /// as one parameter and fits.
    /// </summary>
    [ServiceFact("LuaManager")]
    public void Lua_host()
        => new AccessPoint("LuaManager")
            .IsSingletonComponent(isInitedIsMethod: false)
            .Method("Close", false, typeof(void))
            .Method("CallFunction", false, null, typeof(string), null)
            .Method("LuaGC", false, typeof(void));

    /// <summary>
    /// The overload without an argument is used, so IsInited is not required and the check that
    /// asking creates nothing is not made. Member moves on to the declared type of the field or
    /// property, so the methods must be found on that type, not just on the object it holds at run
    /// time. With two SendEvent overloads, each Method call needs one that fits.
    /// </summary>
    [ServiceFact("PluginManager")]
    public void Platform_services_facade()
        => new AccessPoint("PluginManager")
            .IsSingletonComponent()
            .Method("AddNetworkCheckCallBack", false, typeof(void), typeof(Action<string>))
            .Value("netAvailable", true, typeof(bool))
            .Method("RemoveAllAds", false, typeof(void))
            .Method("CanShowAdOnResume", false, typeof(bool))
            .Method("CheckScreenAdIsShowed", false, typeof(bool))
            .Value("showBannerSceneIdx", false, typeof(int))
            .Member("analyticsPlugin", a => a
                .Method("SendEvent", false, typeof(void), typeof(string), typeof(Dictionary<string, string>))
                .Method("SendEvent", false, typeof(void), typeof(string), typeof(string))
                .Method("SendScreenEvent", false, typeof(void), typeof(string)))
            .Member("internalSDk", s => s
                .Method("isTestMode", false, typeof(bool))
                .Method("popAlertDialog", false, typeof(void), typeof(string))
                .Method("isTablet", false, typeof(bool))
                .Method("hasNotch", false, typeof(bool)))
            .Member("adsPlugin", a => a.Method("ShowAd", false, typeof(bool), (Type?)null));

    /// <summary>
    /// The first parameter of both play methods is left open, while the flags and numbers after it
    /// are fixed.
    /// </summary>
    [ServiceFact("AudioManager")]
    public void Audio_manager()
        => new AccessPoint("AudioManager")
            .IsSingletonComponent(isInitedIsMethod: false)
            .Method("StopAll", false, typeof(void), typeof(bool))
            .Method("PlayBgMusic", false, null, null, typeof(bool))
            .Method("PlaySoundEffect", false, null, null, typeof(float), typeof(float));

    [ServiceFact("MCProgressBar")]
    public void Progress_bar()
        => new AccessPoint("MCProgressBar")
            .Value("_progress", false, typeof(float))
            .Value("_targetProgress", false, typeof(float))
            .Value("_progressSpeed", false, typeof(float));

    /// <summary>
    /// A plain Fact, as SQLite is also named by typeof and must exist for this to compile. One
    /// fitting overload of GetValue and SetValue is enough.
    /// </summary>
    [Fact]
    public void Key_value_store()
        => new AccessPoint("SQLite")
            .Value("Instance", true, typeof(SQLite))
            .Method("GetValue", false, typeof(string), typeof(string), typeof(string), typeof(string))
            .Method("SetValue", false, typeof(void), typeof(string), typeof(string), typeof(string))
            .Method("Delete", false, typeof(void), typeof(string), typeof(string));

    [Fact]
    public void Message_broadcaster()
        => new AccessPoint("Messenger").Method("Cleanup", true, typeof(void));

    /// <summary>
    /// ServiceTypes.Find passes over nested types, so the tests hand this type to AccessPoint
    /// directly. Instance and IsInited come from the base class, and UpdateGame can stay empty
    /// because only its signature is examined.
    /// </summary>
    public sealed class SampleService : SingletonComponent<SampleService>
    {
        public Action<float>? OnProgress;
        public void UpdateGame(string app, int version) { }
    }

    [Fact]
    public void A_singleton_service_of_the_right_shape_passes_and_is_not_created_by_the_check()
    {
        new AccessPoint(typeof(SampleService))
            .IsSingletonComponent(isInitedIsMethod: false)
            .Value("OnProgress", false, typeof(Action<float>))
            .Method("UpdateGame", false, typeof(void), typeof(string), typeof(int));
        // Asked once more after the whole chain, to show that the later checks did not create the
        // service either.
        Assert.False(SampleService.IsInited);
        // IsInited is a property here, so the search for a method of that name finds nothing and
        // the check fails before anything is invoked.
        Assert.Throws<Xunit.Sdk.TrueException>(() => new AccessPoint(typeof(SampleService)).IsSingletonComponent(isInitedIsMethod: true));
    }

    [Fact]
    public void A_member_of_another_shape_fails_the_check()
    {
        // Each line breaks one rule: Delete takes two strings and not an int, Instance is static
        // and not an instance member, and Messenger is not a component.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => new AccessPoint("SQLite").Method("Delete", false, typeof(void), typeof(int)));
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => new AccessPoint("SQLite").Value("Instance", false, typeof(SQLite)));
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => new AccessPoint("Messenger").IsSingletonComponent(isInitedIsMethod: false));
    }
}
